/*
 * Sleeps until moments 0.3 to 17.1 ms ahead, five times each, and checks that HostClock.Now has
 * reached the due time on return.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class HostClockTests
{
    [Theory]
    [InlineData(0.0003)]
    [InlineData(0.004)]
    [InlineData(0.0171)]
    public void A_sleep_until_a_moment_never_returns_before_it(double ahead)
    {
        for (int i = 0; i < 5; i++)
        {
            double due = HostClock.Now + ahead;
            HostClock.SleepUntil(due);
            Assert.True(HostClock.Now >= due, $"woke {(due - HostClock.Now) * 1000:F3} ms early");
        }
    }
}
