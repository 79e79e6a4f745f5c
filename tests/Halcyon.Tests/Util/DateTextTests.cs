/*
 * Pins down how dates are stored as text: one fixed US-style format, written and read the same
 * under any device culture, with the extremes of the calendar held a week inside. The tests go
 * through Parse, which fails at once when a text that should be readable is not.
 */
using System.Globalization;
using Halcyon.Utilities;

namespace Halcyon.Tests.Util;

public class DateTextTests
{
    // Midnight of year one, held to the first moment the date rules reckon with: a week later, still long past.
    [Fact]
    public void The_default_reads_as_the_earliest_moment_the_rules_reckon_with() =>
        Assert.Equal(WallTime.EarliestStored, Parse(DateText.Default));

    /// <summary>
    /// The result is the limit itself, not the moment shifted by a week: 11:59:59 PM on January 7
    /// of year 1 is still before the limit and becomes midnight of January 8.
    /// </summary>
    [Theory]
    [InlineData("12/31/9999 11:59:59 PM", 9999, 12, 24)]
    [InlineData("1/1/0001 12:00:00 AM", 1, 1, 8)]
    [InlineData("1/7/1 11:59:59 PM", 1, 1, 8)]
    public void Moments_at_the_calendars_ends_are_held_a_week_inside_them(string text, int y, int mo, int d) =>
        Assert.Equal(new DateTime(y, mo, d), Parse(text));

    /// <summary>
    /// 12 AM reads as hour 0 and 12:30 PM as hour 12. Year 99 stays 99 and is not taken for 1999,
    /// and January 9 of year 1 lies just inside the limit, so it is kept.
    /// </summary>
    [Theory]
    [InlineData("3/4/2025 3:06:07 PM", 2025, 3, 4, 15, 6, 7)]
    [InlineData("12/31/2025 12:00:00 AM", 2025, 12, 31, 0, 0, 0)]
    [InlineData("12/31/2025 12:30:00 PM", 2025, 12, 31, 12, 30, 0)]
    [InlineData("1/9/0001 12:00:00 AM", 1, 1, 9, 0, 0, 0)]
    [InlineData("1/1/99 12:00:00 AM", 99, 1, 1, 0, 0, 0)]
    [InlineData("3/4/2025 3:06:07\u202FPM", 2025, 3, 4, 15, 6, 7)] // as ICU writes en-US
    public void Texts_read_as_written(string text, int y, int mo, int d, int h, int mi, int s) =>
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), Parse(text));

    /// <summary>
    /// Day-first and ISO texts are refused rather than guessed at, and so is a month 13 in the
    /// right layout. TryParse reports all this by returning false, without throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("04.03.2025 15:06:07")]
    [InlineData("2025-03-04T15:06:07")]
    [InlineData("13/40/2025 3:06:07 PM")]
    [InlineData("garbage")]
    public void Other_texts_do_not_parse(string text) => Assert.False(DateText.TryParse(text, out _));

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("th-TH")] // Buddhist calendar
    [InlineData("ar-SA")] // Hijri calendar
    public void The_text_does_not_follow_the_device_culture(string culture)
    {
        var moment = new DateTime(2025, 11, 23, 21, 4, 5);
        string written;
        DateTime read;
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Both writing and reading happen under the foreign culture. A Buddhist calendar would
            // write 2025 as 2568, so a format that followed the device would show up in the text
            // check below.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            written = DateText.Format(moment);
            read = Parse(written);
        }
        finally
        {
            // Restored even when parsing fails, so the culture does not leak into whatever runs
            // next on this thread.
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal("11/23/2025 9:04:05 PM", written);
        Assert.Equal(moment, read);
    }

    private static DateTime Parse(string text)
    {
        Assert.True(DateText.TryParse(text, out DateTime moment), text);
        return moment;
    }
}
