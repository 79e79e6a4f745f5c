using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// The window host's real clock: seconds since this process first read it, on the system's monotonic
/// clock (what <see cref="Stopwatch"/> reads), so moments stamped on other threads (keys, audio pulls) and
/// by other processes on the same machine (a test's key presses) can be placed on it exactly.
/// </summary>
public static class HostClock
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
}
