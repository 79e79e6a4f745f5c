namespace Halcyon;

/// <summary>The seven-day reward calendar's state, stored as JSON under "Data_Daily_Reward".</summary>
public sealed class DailyRewardData
{
    /// <summary>Day of the cycle, 1 to 7.</summary>
    public int DayIndex = 1;

    /// <summary>Unix seconds (UTC) from which the next reward can be taken.</summary>
    public long NextDay;

    /// <summary><see cref="NextDay"/> as date text; refreshed on every save.</summary>
    public string NextDayString = "";
}
