namespace Halcyon.Utils;

/// <summary>Unix timestamps in whole seconds.</summary>
public static class OskelHelper
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly long MinSeconds = -Epoch.Ticks / TimeSpan.TicksPerSecond;
    private static readonly long MaxSeconds = (DateTime.MaxValue.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>1970-01-01 00:00:00 UTC plus <paramref name="timestamp"/> seconds, held to the range the date rules reckon with (<see cref="Utilities.WallTime.Stored"/>).</summary>
    public static DateTime ParseUnixTimestampNormal(long timestamp) =>
        Utilities.WallTime.Stored(Epoch.AddTicks(Math.Clamp(timestamp, MinSeconds, MaxSeconds) * TimeSpan.TicksPerSecond));

    /// <summary>Whole seconds (truncated) from 1970-01-01 00:00:00 to <paramref name="value"/>, whose zone is not looked at.</summary>
    public static long ToUnixTimestampNormal(DateTime value) => (value.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;
}
