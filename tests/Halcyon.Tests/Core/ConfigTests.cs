/*
 * Checks two lookups by their results: the star threshold for a star row and difficulty, and the
 * cached waits.
 */
using Halcyon;
using Halcyon.Database;
using Halcyon.Utils;

namespace Halcyon.Tests.Core;

public sealed class ConfigTests
{
    [Theory]
    [InlineData(0, Difficult.NORMAL, 0.35f)]
    [InlineData(3, (Difficult)7, 0.7f)]
    [InlineData(2, Difficult.HARD, 0.75f)]
    [InlineData(3, Difficult.HARD, 0.95f)]
    [InlineData(1, Difficult.EASY, 0.25f)]
    public void Star_thresholds_by_row_and_column(int stars, Difficult diff, float expected) =>
        Assert.Equal(expected, GameConfig.GetRateStarByDiff(stars, diff));

    /// <summary>
    /// 0.125 lies exactly halfway between hundredths, and the expected 0.12 rules out rounding
    /// halves up.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.092f, 0.09f)]
    [InlineData(0.501f, 0.5f)]
    public void Waits_are_cached_by_length_rounded_to_hundredths(float asked, float served)
    {
        Assert.Equal(served, Yielders.Get(asked).Seconds);
        Assert.Equal(served, Yielders.GetRealTime(asked).Seconds);
        Assert.Same(Yielders.Get(asked), Yielders.Get(served));
    }
}
