namespace Halcyon.Utilities;

/// <summary>The wall clock behind daily rewards and day boundaries; tests supply a fixed one.</summary>
public interface IWallClock
{
    /// <summary>Local date and time of the device.</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

/// <summary>The device's own clock, its readings held to the moments the date rules reckon with (<see cref="WallTime"/>).</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime Now => WallTime.Reading(DateTime.Now);

    public DateTime UtcNow => WallTime.Reading(DateTime.UtcNow);
}
