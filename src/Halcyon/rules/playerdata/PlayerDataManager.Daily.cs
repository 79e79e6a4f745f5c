using System.Text.Json;
using Engine.Storage;
using Halcyon.PlayerData;
using Halcyon.Utilities;
using Halcyon.Utils;

namespace Halcyon.Tovo;

// Daily counters, reward timestamps, the new-day rule and the daily reward calendar. Timestamps
// travel as DateText; an unreadable stored one reads as its default and is not overwritten here.
public sealed partial class PlayerDataManager
{
    private const string FreeSpinKey = "FreeSpin";
    private const string TimeSpinFreeWheelKey = "TimeSpinFreeWheel";
    private const string NumberWatchVideoSpinKey = "NumberWatchVideoSpin";
    private const string NumberWatchDailyVideoKey = "NumberWatchDailyVideo";
    private const string TimeLoginSpinVideoKey = "TimeLoginSpinVideo";
    private const string NumberTakeIdleRewardKey = "NumberTakeIdleReward";
    private const string LastTimeTakeRewardKey = "LastTimeTakeReward";
    private const string UnpaidWheelSlotKey = "LuckyWheelUnpaidSlot";

    /// <summary>Free mashup plays used today.</summary>
    public int GetNumFreePlayMashupDaily() => Store.GetInt(PlayerDataKey.NUMBER_PLAY_EVERYONE_SINGS_ITS, 0);

    public void SetNumFreePlayMashupDaily(int num) => Store.SetInt(PlayerDataKey.NUMBER_PLAY_EVERYONE_SINGS_ITS, num);

    /// <summary>Whether the first free spin is still unspent: any stored value above 0.</summary>
    public bool GetFreeSpin() => Store.GetInt(FreeSpinKey, 1) > 0;

    public void SetFreeSpin(bool isFree) => WriteFlag(FreeSpinKey, isFree);

    /// <summary>Spins taken in total, free and video.</summary>
    public int GetNumberWatchVideoSpin() => Store.GetInt(NumberWatchVideoSpinKey, 0);

    public void SetNumberWatchVideoSpin(int count) => Store.SetInt(NumberWatchVideoSpinKey, count);

    /// <summary>Local time of the last free spin.</summary>
    public string GetTimeLoginSpinFreeWheel() => ReadDateText(TimeSpinFreeWheelKey);

    public void SetTimeLoginSpinFreeWheel(string time) => Store.SetString(TimeSpinFreeWheelKey, time);

    /// <summary>Local time the daily video spins were last refilled.</summary>
    public string GetTimeLoginSpinVideo() => ReadDateText(TimeLoginSpinVideoKey);

    public void SetTimeLoginSpinVideo(string time) => Store.SetString(TimeLoginSpinVideoKey, time);

    /// <summary>Video spins left today; the lucky wheel's daily allowance when never stored (not written).</summary>
    public int GetNumberWatchDailyVideo() =>
        Store.GetInt(NumberWatchDailyVideoKey, (numberSpinDaily ?? throw NotConfigured())());

    public void SetNumberWatchDailyVideo(int number) => Store.SetInt(NumberWatchDailyVideoKey, number);

    /// <summary>
    /// Spends a spin of the lucky wheel on <paramref name="slot"/>: the spin's counters and the slot it
    /// drew are written in one transaction, so a game that dies while the wheel turns still owes that slot.
    /// </summary>
    public void StartWheelSpin(int slot, bool free, DateTime now)
    {
        using var transaction = Store.BeginTransaction();
        if (free)
        {
            SetFreeSpin(false);
            SetTimeLoginSpinFreeWheel(DateText.Format(now));
        }
        else
            SetNumberWatchDailyVideo(Math.Max(0, GetNumberWatchDailyVideo() - 1));
        SetNumberWatchVideoSpin(GetNumberWatchVideoSpin() + 1);
        Store.SetInt(UnpaidWheelSlotKey, slot);
        transaction.Commit();
    }

    /// <summary>The slot a spin drew and has not paid yet (its game ended while the wheel turned), or null.</summary>
    public int? GetUnpaidWheelSlot() => Store.KindOf(UnpaidWheelSlotKey) == ValueKind.Int ? Store.GetInt(UnpaidWheelSlotKey) : null;

    /// <summary>Marks the unpaid spin paid; written with its gold (<see cref="Wallet.Earn"/>), it pays once whatever stops the game.</summary>
    public void MarkWheelSpinPaid() => Store.DeleteKey(UnpaidWheelSlotKey);

    /// <summary>The UTC midnight from which the next day counts.</summary>
    public string GetNextDayLogin() => ReadDateText(PlayerDataKey.NEXT_DAY_LOGIN);

    public void SetNextDayLogin(string time) => Store.SetString(PlayerDataKey.NEXT_DAY_LOGIN, time);

    /// <summary>Time rewards taken today plus one.</summary>
    public int GetNumberTakeIdleReward() => Store.GetInt(NumberTakeIdleRewardKey, 1);

    /// <summary>Raised after the time reward's count or its last moment is written.</summary>
    public event Action? OnChangeTimeReward;

    /// <summary>Stores the count of time rewards (the parameter is a count, not a time).</summary>
    public void SetNumberTakeIdleReward(int time)
    {
        Store.SetInt(NumberTakeIdleRewardKey, time);
        OnChangeTimeReward?.Invoke();
    }

    public void SetLastTimeTakeReward(string time)
    {
        Store.SetString(LastTimeTakeRewardKey, time);
        OnChangeTimeReward?.Invoke();
    }

    /// <summary>Local time of the last time reward; the first read stores and returns the current time.</summary>
    public string GetLastTimeTakeReward()
    {
        string text = Store.GetString(LastTimeTakeRewardKey, "");
        if (text.Length == 0)
        {
            text = DateText.Format(clock.Now);
            Store.SetString(LastTimeTakeRewardKey, text);
            return text;
        }
        if (DateText.TryParse(text, out _))
            return text;
        ReportUnreadable(LastTimeTakeRewardKey, $"not a date text (\"{text}\")");
        return DateText.Format(clock.Now);
    }

    /// <summary>
    /// The new-day rule, run once per launch: once UTC time reaches the stored next midnight, stores the
    /// following UTC midnight, restarts the time reward and the free mashup play, and reports true. A
    /// stored midnight beyond the coming one (a clock set back) is brought back to it: the day's resets
    /// come at the next midnight, not once the clock has caught up with the old date.
    /// </summary>
    public bool IsFirstLoginInNewDay()
    {
        DateText.TryParse(GetNextDayLogin(), out DateTime nextDay);
        DateTime utcNow = clock.UtcNow;
        DateTime coming = NextUtcMidnight(utcNow);
        if (nextDay > coming)
        {
            SetNextDayLogin(DateText.Format(coming));
            return false;
        }
        if (utcNow < nextDay)
            return false;

        SetNextDayLogin(DateText.Format(NextUtcMidnight(utcNow)));
        SetLastTimeTakeReward(DateText.Format(clock.Now));
        SetNumberTakeIdleReward(1);
        SetNumFreePlayMashupDaily(0);
        return true;
    }

    // ---- Daily reward calendar ----

    /// <summary>The calendar record; a new one (day 1) is saved when none is stored.</summary>
    public DailyRewardData GetDailyRewardData()
    {
        if (ReadRecord(PlayerDataKey.DATA_DAILY_REWARD, PlayerDataJson.Records.DailyRewardData, () => new DailyRewardData(), out var data) == Stored.Absent)
            SaveDailyRewardData(data);
        return data;
    }

    /// <summary>Refreshes <see cref="DailyRewardData.NextDayString"/> from <see cref="DailyRewardData.NextDay"/> and writes the record.</summary>
    public void SaveDailyRewardData(DailyRewardData data)
    {
        data.NextDayString = DateText.Format(OskelHelper.ParseUnixTimestampNormal(data.NextDay));
        WriteRecord(PlayerDataKey.DATA_DAILY_REWARD, data, PlayerDataJson.Records.DailyRewardData, () => new DailyRewardData());
    }

    /// <summary>
    /// Whether today's reward has been taken: now is before the record's next day. A next day beyond the
    /// coming UTC midnight can only come from a clock set back after a claim: it is brought back to that
    /// midnight, so today stays claimed and the calendar opens again at the next midnight, not days later.
    /// </summary>
    public bool IsReceivedDailyReward()
    {
        DateTime utcNow = clock.UtcNow;
        DailyRewardData data = GetDailyRewardData();
        long latest = OskelHelper.ToUnixTimestampNormal(NextUtcMidnight(utcNow));
        if (data.NextDay > latest)
        {
            data.NextDay = latest;
            SaveDailyRewardData(data);
        }
        return OskelHelper.ToUnixTimestampNormal(utcNow) < data.NextDay;
    }

    /// <summary>Marks today's reward taken: the next day of the seven-day cycle opens at the next UTC midnight.</summary>
    public void SetReceiveDailyReward()
    {
        DateTime midnight = NextUtcMidnight(clock.UtcNow);
        DailyRewardData data = GetDailyRewardData();
        data.DayIndex = data.DayIndex >= 7 ? 1 : data.DayIndex + 1;
        data.NextDay = OskelHelper.ToUnixTimestampNormal(midnight);
        SaveDailyRewardData(data);
    }

    private static DateTime NextUtcMidnight(DateTime utcNow) => utcNow.AddHours(24) - utcNow.TimeOfDay;

    private string ReadDateText(string key)
    {
        string text = Store.GetString(key, "");
        if (text.Length == 0)
            return DateText.Default;
        if (DateText.TryParse(text, out _))
            return text;
        ReportUnreadable(key, $"not a date text (\"{text}\")");
        return DateText.Default;
    }
}
