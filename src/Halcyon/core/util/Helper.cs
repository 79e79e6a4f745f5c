// Constant names are the stored keys and placements as other code spells them.
#pragma warning disable IDE1006

using System.Globalization;

namespace Halcyon.Utilities;

/// <summary>Time formatting, the new-day test, the random gold reward, and shared key names.</summary>
public static class Helper
{
    public const string DataTypeSkin = "DataTypeSkin";
    public const string DataEquipSkin = "DataEquipSkin";
    public const string DataNumberWatchVideo = "DataNumberWatchVideo";
    public const string GOLD = "GOLD";
    public const string video_shop_general = "video_shop_{0}";
    public const string SoundSetting = "SoundSetting";
    public const string MusicSetting = "MusicSetting";

    /// <summary>05:03:09, or 05H 03M 09S with <paramref name="isSpaceSpecial"/>; each number at least two digits.</summary>
    public static string FormatTime(int hours, int minute, int second, bool isSpaceSpecial) => isSpaceSpecial
        ? $"{TwoDigits(hours)}H {TwoDigits(minute)}M {TwoDigits(second)}S"
        : $"{TwoDigits(hours)}:{TwoDigits(minute)}:{TwoDigits(second)}";

    /// <summary>04:07 with <paramref name="isSpaceSpecial"/>, else 0407.</summary>
    public static string FormatTimeMerge(int minute, int second, bool isSpaceSpecial) =>
        TwoDigits(minute) + (isSpaceSpecial ? ":" : "") + TwoDigits(second);

    /// <summary>A whole number from 100 to 249.</summary>
    public static int GetRandomGoldReward() => GetRandomGoldReward(Random.Shared);

    public static int GetRandomGoldReward(Random random) => random.Next(100, 250);

    /// <summary>
    /// Whether a whole day has passed since midnight of the local day stored in <paramref name="stringTimeCheck"/>
    /// (a <see cref="DateText"/>); an empty or unreadable text counts as a new day. <paramref name="isUnbiasedTime"/> has no effect.
    /// </summary>
    public static bool CheckNewDay(string? stringTimeCheck, bool isUnbiasedTime) =>
        CheckNewDay(stringTimeCheck, isUnbiasedTime, SystemWallClock.Instance.Now);

    /// <summary><see cref="CheckNewDay(string?, bool)"/> against the given local time.</summary>
    public static bool CheckNewDay(string? stringTimeCheck, bool isUnbiasedTime, DateTime localNow)
    {
        if (!DateText.TryParse(stringTimeCheck, out DateTime stored))
            return true;
        return localNow - stored.Date >= TimeSpan.FromDays(1);
    }

    private static string TwoDigits(int value) => value.ToString("00", CultureInfo.InvariantCulture);
}
