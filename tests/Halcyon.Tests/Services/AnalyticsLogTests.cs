/*
 * Drives AnalyticsLog against a temporary folder, an in-memory store and a clock that the tests
 * move by hand, then checks the written files, either as raw text or parsed back through
 * AnalyticsFile. The folder, store and clock belong to the test object and not to the log, so
 * opening a second log within one test stands for a restart of the game. Some tests read the
 * folder while the log is still open, so an event has to reach its file when it is logged and not
 * only on Dispose.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Services;
using Halcyon.Tests.PlayerData;

namespace Halcyon.Tests.Services;

/// <summary>The analytics files: one whole JSON line an event, sessions, the install id, retention.</summary>
public sealed class AnalyticsLogTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryKeyValueStore store = new();
    private readonly ManualClock clock = new();

    /// <summary>
    /// AnalyticsFile.Read joins the same subfolder to the data folder it is given, so tests write
    /// here but pass folder.Path when reading back.
    /// </summary>
    private string Dir => Path.Combine(folder.Path, ServiceLayer.AnalyticsFolder);

    /// <summary>
    /// A new log holds its events back until collection is enabled; passing false leaves it in that
    /// waiting state.
    /// </summary>
    private AnalyticsLog Open(bool enabled = true)
    {
        var log = new AnalyticsLog(Dir, store, clock);
        if (enabled) log.SetCollectionEnabled(true);
        return log;
    }

    [Fact]
    public void Each_event_is_one_line_with_its_time_session_install_and_typed_parameters()
    {
        using (var log = Open())
        {
            // The quotes and the line break must be escaped in the file: written raw, this one
            // event would take two lines and the count of 2 below would fail.
            log.LogEvent("ad_impression_lumen", AnalyticsParameter.Text("ad_source", "Halcyon \"House\"\n"),
                AnalyticsParameter.Number("value", 1), AnalyticsParameter.Number("small", 0.0004), AnalyticsParameter.Integer("count", 3));
            log.SetUserProperty("app_version", "20006");
        }
        var lines = File.ReadAllLines(Path.Combine(Dir, AnalyticsLog.FileName(clock.UtcNow)));
        Assert.Equal(2, lines.Length);
        // The raw text is compared because parsing would hide the form of a number: a Number of 1
        // is written 1.0, while an Integer of 3 stays 3.
        Assert.Contains("\"value\":1.0,", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"small\":0.0004,", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"count\":3}", lines[0], StringComparison.Ordinal);
        var events = AnalyticsFile.Read(folder.Path);
        Assert.Equal("Halcyon \"House\"\n", events[0].Text("ad_source"));
        Assert.Equal("user_property", events[1].Kind);
        Assert.Equal("20006", events[1].Line.GetProperty("value").GetString());
        Assert.Equal(clock.UtcNow, events[0].Line.GetProperty("time").GetDateTime().ToUniversalTime());
        // The install id in the line is the one kept in the store, so it outlives the log object.
        Assert.Equal(events[0].Line.GetProperty("install").GetString(), store.GetString(AnalyticsLog.InstanceIdKey));
        Assert.NotEqual(events[0].Line.GetProperty("id").GetString(), events[1].Line.GetProperty("id").GetString());
    }

    [Fact]
    public void A_new_session_begins_after_30_minutes_without_events_even_across_a_restart()
    {
        string Session(AnalyticsLog log, string name)
        {
            log.LogEvent(name);
            return log.SessionId!;
        }
        string a, b, c, d;
        using (var log = Open())
        {
            a = Session(log, "one");
            clock.UtcNow = clock.UtcNow.AddMinutes(29);
            b = Session(log, "two");
        }
        using (var log = Open())
        {
            // "three" comes 29 minutes after "two" but 58 after "one". It stays in the session
            // only because the gap is measured from the last event, and because that time survives
            // the first log's disposal.
            clock.UtcNow = clock.UtcNow.AddMinutes(29);
            c = Session(log, "three");
            clock.UtcNow = clock.UtcNow.AddMinutes(31);
            d = Session(log, "four");
        }
        Assert.Equal(a, b);
        Assert.Equal(a, c);
        Assert.NotEqual(c, d);
    }

    [Fact]
    public void Events_wait_until_collection_is_enabled_and_then_come_in_their_order()
    {
        using var log = Open(enabled: false);
        log.LogEvent("early");
        log.SetUserProperty("last_login", "161");
        // Both a missing folder and an empty one pass; only a file written too early fails.
        Assert.False(Directory.Exists(Dir) && Directory.GetFiles(Dir).Length > 0);
        log.SetCollectionEnabled(true);
        log.LogEvent("late");
        Assert.Equal(["early", "last_login", "late"], AnalyticsFile.Read(folder.Path).Select(e => e.Name));
    }

    [Fact]
    public void A_line_torn_by_a_crash_is_cut_off_and_files_older_than_30_days_are_removed()
    {
        Directory.CreateDirectory(Dir);
        var today = Path.Combine(Dir, AnalyticsLog.FileName(clock.UtcNow));
        // The second line stops inside a property name and has no line break. If the next event
        // were simply appended, it would join this fragment and AnalyticsFile.Read would throw on
        // the mixed line.
        File.WriteAllText(today, "{\"id\":\"a\",\"source\":\"analytics\",\"kind\":\"event\",\"name\":\"whole\"}\n{\"id\":\"b\",\"na");
        // Both files are created now, so only the date in the name can tell them apart: 31 days is
        // past the limit, 30 is still kept.
        var old = Path.Combine(Dir, AnalyticsLog.FileName(clock.UtcNow.AddDays(-31)));
        var kept = Path.Combine(Dir, AnalyticsLog.FileName(clock.UtcNow.AddDays(-30)));
        File.WriteAllText(old, "");
        File.WriteAllText(kept, "");
        using var capture = new LogCapture();
        using (var log = Open()) log.LogEvent("after");
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(kept));
        Assert.Equal(["whole", "after"], AnalyticsFile.Read(folder.Path).Select(e => e.Name));
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("partial line", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1969-12-31T23:00:00")]
    [InlineData("0001-01-01T00:00:00")]
    [InlineData("9999-12-31T23:59:59")]
    public void Events_are_written_with_their_ids_whatever_the_clock_says(string utc)
    {
        // With an offset other than zero, local time could fall outside what DateTime can hold at
        // the years 1 and 9999.
        clock.LocalOffset = TimeSpan.Zero;
        clock.UtcNow = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        using var capture = new LogCapture();
        using (var log = Open())
        {
            log.LogEvent("first");
            log.LogEvent("second");
        }

        var events = AnalyticsFile.Read(folder.Path);
        Assert.Equal(["first", "second"], events.Select(e => e.Name));
        // The clock stands still between the two events, so the ids cannot rest on the time alone.
        Assert.Equal(2, events.Select(e => e.Line.GetProperty("id").GetString()).Distinct().Count());
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("no line break at all")]
    [InlineData("a\nb")]
    public void The_end_of_the_last_whole_line_is_found_across_read_blocks(string tail)
    {
        // Lines, then a torn tail longer than a block of the backwards search, so it spans several.
        string lines = "{\"id\":\"1\"}\n{\"id\":\"2\"}\n";
        string torn = new string('t', 200_000);
        using var stream = new MemoryStream(System.Text.Encoding.ASCII.GetBytes(lines + torn + tail));
        // The two lines take 22 bytes. For "a\nb" the break is at index 1, so the answer is 22 +
        // 200000 + 1 + 1 = 200024; for a tail without a break it is 22, just after the second
        // line.
        long expected = tail.LastIndexOf('\n') is int at and >= 0 ? lines.Length + torn.Length + at + 1 : lines.Length;
        Assert.Equal(expected, AnalyticsLog.EndOfLastLine(stream, stream.Length));
        // With no line break anywhere the result is 0: nothing in the stream counts as a whole
        // line.
        Assert.Equal(0, AnalyticsLog.EndOfLastLine(new MemoryStream(System.Text.Encoding.ASCII.GetBytes(torn)), torn.Length));
    }

    [Fact]
    public void Events_of_a_new_UTC_day_go_to_that_day_s_file()
    {
        clock.UtcNow = new DateTime(2025, 6, 10, 23, 59, 59, DateTimeKind.Utc);
        using var log = Open();
        log.LogEvent("before");
        // Two seconds on is 00:00:01 of the next day, so the log that is already open has to
        // change files.
        clock.UtcNow = clock.UtcNow.AddSeconds(2);
        log.LogEvent("after");
        Assert.Equal(["events-2025-06-10.jsonl", "events-2025-06-11.jsonl"], Directory.GetFiles(Dir, "*.jsonl").Select(Path.GetFileName).Order());
    }

    public void Dispose() => folder.Dispose();
}
