namespace Halcyon.Utilities;

/// <summary>The wall clock behind daily rewards and day boundaries; tests supply a fixed one.</summary>
public interface IWallClock
{
    /// <summary>Local date and time of the device.</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

/// <summary>The device's own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}
