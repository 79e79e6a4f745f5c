/*
 * Covers the time helpers and the gold reward: texts for durations, the range of the random
 * reward, the check for a new day, and conversion between Unix seconds and DateTime. Moments are
 * handed in rather than read from the clock, and the reward uses a seeded Random, so the results
 * do not depend on when the tests run. The date cases share the DateText format for the stored
 * moment and for now.
 */
using Halcyon.Utilities;
using Halcyon.Utils;

namespace Halcyon.Tests.Util;

public class HelperTests
{
    /// <summary>
    /// Two digits are a minimum, not a limit: 100 hours stay "100" and are not turned into days.
    /// The flag chooses between colons and the letters H, M and S.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 9, false, "00:05:09")]
    [InlineData(5, 3, 9, true, "05H 03M 09S")]
    [InlineData(12, 0, 0, true, "12H 00M 00S")]
    [InlineData(100, 0, 0, false, "100:00:00")]
    [InlineData(23, 59, 59, false, "23:59:59")]
    public void FormatTime_writes_two_digits_at_least(int h, int m, int s, bool special, string expected) =>
        Assert.Equal(expected, Helper.FormatTime(h, m, s, special));

    [Theory]
    [InlineData(4, 7, true, "04:07")]
    [InlineData(4, 7, false, "0407")]
    [InlineData(120, 0, true, "120:00")]
    public void FormatTimeMerge_puts_the_colon_only_when_asked(int m, int s, bool special, string expected) =>
        Assert.Equal(expected, Helper.FormatTimeMerge(m, s, special));

    [Fact]
    public void Gold_reward_covers_100_to_249()
    {
        var random = new Random(7);
        var seen = Enumerable.Range(0, 20_000).Select(_ => Helper.GetRandomGoldReward(random)).ToHashSet();
        // 150 different values with a minimum of 100 and a maximum of 249 can only be every whole
        // number in that range. With 20,000 draws each comes up about 133 times, so none should be
        // missed.
        Assert.Equal(150, seen.Count);
        Assert.Equal(100, seen.Min());
        Assert.Equal(249, seen.Max());
    }

    /// <summary>
    /// Days count from the midnight of the stored date, not from the stored time. From 11:59 PM to
    /// 12:01 AM is only two minutes, yet the midnight of June 9 is over 24 hours back, so a new day
    /// has begun. Missing or unreadable text also counts as a new day.
    /// </summary>
    public static TheoryData<string?, string, bool> NewDayCases => new()
    {
        // stored text, local now, new day?
        { "6/9/2025 11:59:00 PM", "6/10/2025 12:01:00 AM", true },
        { "6/10/2025 12:01:00 AM", "6/10/2025 11:59:59 PM", false },
        { "6/10/2025 12:01:00 AM", "6/11/2025 12:00:00 AM", true },
        { "6/10/2025 3:00:00 PM", "6/10/2025 9:00:00 AM", false }, // stored later than now
        { DateText.Default, "6/10/2025 9:00:00 AM", true },
        { "", "6/10/2025 9:00:00 AM", true },
        { null, "6/10/2025 9:00:00 AM", true },
        { "not a date", "6/10/2025 9:00:00 AM", true },
    };

    [Theory, MemberData(nameof(NewDayCases))]
    public void CheckNewDay_counts_whole_days_from_the_stored_midnight(string? stored, string now, bool expected)
    {
        Assert.True(DateText.TryParse(now, out DateTime localNow));
        // Since now is passed in, the choice of clock must make no difference, so both settings
        // are held to the same answer.
        Assert.Equal(expected, Helper.CheckNewDay(stored, isUnbiasedTime: true, localNow));
        Assert.Equal(expected, Helper.CheckNewDay(stored, isUnbiasedTime: false, localNow));
    }

    public static TheoryData<long, DateTime> UnixCases => new()
    {
        { 0, new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { 86_400, new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc) },
        { 1_749_513_600, new DateTime(2025, 6, 10, 0, 0, 0, DateTimeKind.Utc) },
        { -1, new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc) },
    };

    [Theory, MemberData(nameof(UnixCases))]
    public void Unix_seconds_convert_both_ways(long seconds, DateTime moment)
    {
        Assert.Equal(moment, OskelHelper.ParseUnixTimestampNormal(seconds));
        Assert.Equal(seconds, OskelHelper.ToUnixTimestampNormal(moment));
        // The kind of the DateTime is ignored: marked as local, the same clock reading gives the
        // same seconds, with no shift for the time zone.
        Assert.Equal(seconds, OskelHelper.ToUnixTimestampNormal(DateTime.SpecifyKind(moment, DateTimeKind.Local)));
    }

    /// <summary>
    /// The fraction is cut off towards zero, so half a second before 1970 gives 0, where rounding
    /// down would give -1.
    /// </summary>
    [Theory]
    [InlineData(1_900, 1)]   // truncated, not rounded
    [InlineData(-500, 0)]    // towards zero
    public void Unix_seconds_are_truncated(int milliseconds, long expected) =>
        Assert.Equal(expected, OskelHelper.ToUnixTimestampNormal(new DateTime(1970, 1, 1).AddMilliseconds(milliseconds)));

    /// <summary>
    /// 400,000,000,000 seconds are more than 12,000 years, which from 1970 runs past year 9999.
    /// Adding that to a DateTime directly would throw, so the result has to be held to one of the
    /// two limits.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(400_000_000_000L)]
    public void Unix_seconds_out_of_range_are_held_to_the_calendar(long seconds)
    {
        DateTime moment = OskelHelper.ParseUnixTimestampNormal(seconds);
        Assert.True(moment == WallTime.Latest || moment == WallTime.EarliestStored, $"{moment:O}");
    }
}
