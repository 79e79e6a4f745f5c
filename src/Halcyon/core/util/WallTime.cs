namespace Halcyon.Utilities;

/// <summary>
/// The moments the date rules reckon with. Every reading of a clock and every stored moment is held
/// inside these bounds before any arithmetic, so a device set to the year 9999 or to year 1, or a save
/// holding such a date, never makes a date that cannot be represented: a week of room stays on each side.
/// </summary>
public static class WallTime
{
    /// <summary>The latest moment of either kind: a week before the calendar ends.</summary>
    public static readonly DateTime Latest = new(9999, 12, 24);

    /// <summary>
    /// The earliest clock reading: a day after 1970 began, so seconds since then and the event ids made
    /// from a reading are never negative, and a calendar never claimed (its next day at 1970) is open.
    /// </summary>
    public static readonly DateTime EarliestReading = new(1970, 1, 2);

    /// <summary>The earliest stored moment: a week after the calendar begins, below every clock reading, so "long past" stays long past.</summary>
    public static readonly DateTime EarliestStored = new(1, 1, 8);

    /// <summary>A clock's reading held to [<see cref="EarliestReading"/>, <see cref="Latest"/>], its kind kept.</summary>
    public static DateTime Reading(DateTime moment) => Held(moment, EarliestReading);

    /// <summary>A stored moment held to [<see cref="EarliestStored"/>, <see cref="Latest"/>], its kind kept.</summary>
    public static DateTime Stored(DateTime moment) => Held(moment, EarliestStored);

    /// <summary><paramref name="clock"/> with its readings held by <see cref="Reading"/>.</summary>
    public static IWallClock Held(IWallClock clock) => clock as HeldClock ?? new HeldClock(clock);

    private static DateTime Held(DateTime moment, DateTime earliest) =>
        moment < earliest ? DateTime.SpecifyKind(earliest, moment.Kind)
        : moment > Latest ? DateTime.SpecifyKind(Latest, moment.Kind)
        : moment;

    private sealed class HeldClock(IWallClock inner) : IWallClock
    {
        public DateTime Now => Reading(inner.Now);

        public DateTime UtcNow => Reading(inner.UtcNow);
    }
}
