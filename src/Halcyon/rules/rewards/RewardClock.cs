using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon;

/// <summary>
/// The reward screens' reading of stored moments against the player data's wall clock. A stored moment
/// ahead of the clock can only mean the clock was set back since it was written: it is written again as
/// now, so a wait never grows past its full length and nothing stays locked until the clock catches up,
/// while nothing is paid for the time that did not pass.
/// </summary>
public static class RewardClock
{
    public static DateTime Now => PlayerDataManager.Instance.Clock.Now;

    /// <summary>
    /// Seconds from the stored local moment <paramref name="stored"/> to now, never below 0; a moment in
    /// the future is replaced through <paramref name="store"/> by now. An unreadable text counts as long past.
    /// </summary>
    public static double SecondsSince(string stored, Action<string> store, DateTime now)
    {
        if (!DateText.TryParse(stored, out DateTime then))
            return (now - DateTime.MinValue).TotalSeconds;
        if (then <= now)
            return (now - then).TotalSeconds;
        store(DateText.Format(now));
        return 0;
    }
}
