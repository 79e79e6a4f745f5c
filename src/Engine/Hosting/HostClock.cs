using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// The window host's real clock: seconds since this process first read it, on the system's monotonic
/// clock (what <see cref="Stopwatch"/> reads), so moments stamped on other threads (keys, audio pulls) and
/// by other processes on the same machine (a test's key presses) can be placed on it exactly.
/// </summary>
public static partial class HostClock
{
    private static readonly long Origin = Stopwatch.GetTimestamp();

    /// <summary>Seconds since the origin, now.</summary>
    public static double Now => FromTicks(Stopwatch.GetTimestamp());

    /// <summary>The host moment of a <see cref="Stopwatch"/> timestamp.</summary>
    public static double FromTicks(long ticks) => (double)(ticks - Origin) / Stopwatch.Frequency;

    /// <summary>The <see cref="Stopwatch"/> timestamp of a host moment.</summary>
    public static long ToTicks(double seconds) => Origin + (long)Math.Round(seconds * Stopwatch.Frequency);

    /// <summary>A host moment as seconds of the system's monotonic clock (the same in every process of the machine).</summary>
    public static double ToMonotonicSeconds(double seconds) => (double)ToTicks(seconds) / Stopwatch.Frequency;

    /// <summary>
    /// Sleeps the calling thread until host moment <paramref name="due"/>, without spinning: on Linux to
    /// within the kernel's timer slack (tens of microseconds) through an absolute sleep on the monotonic
    /// clock, elsewhere to the millisecond.
    /// </summary>
    public static void SleepUntil(double due)
    {
        if (OperatingSystem.IsLinux())
        {
            long ticks = ToTicks(due);
            var ts = new TimeSpec
            {
                Seconds = ticks / Stopwatch.Frequency,
                Nanoseconds = ticks % Stopwatch.Frequency * 1_000_000_000 / Stopwatch.Frequency,
            };
            // Interrupted by a signal (EINTR) it returns early: sleep on to the same moment.
            while (clock_nanosleep(ClockMonotonic, TimerAbsolute, ref ts, IntPtr.Zero) == Eintr) { }
            return;
        }
        double left = due - Now;
        if (left > 0) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(left * 1000)));
    }

    private const int ClockMonotonic = 1, TimerAbsolute = 1, Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_nanosleep(int clock, int flags, ref TimeSpec request, IntPtr remain);
}
