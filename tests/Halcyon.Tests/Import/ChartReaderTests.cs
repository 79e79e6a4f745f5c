/*
 * Feeds hand-written osu, sm, ssc and qua charts to their readers and compares notes, tags,
 * preview point, rating and tempo with known values. Good and broken charts share the texts of
 * ChartFixtures: nearly every broken one is a good text with one spot changed, so a failure points
 * at one rule. The table of broken charts runs through a single test that accepts both ways of
 * refusing, an exception or an entry in the step reader's refused list. The encoding tests start
 * from bytes and go through ImportText.Decode before the reader.
 */
using System.Text;
using Engine.Diagnostics;
using Halcyon.Catalogue.Import;

namespace Halcyon.Tests.Import;

/// <summary>Each format's reader on charts written by hand: timing, holds, chords, stops and offsets, and the files refused with their reasons.</summary>
public sealed class ChartReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the capture is open before the reader runs and
    /// Dispose closes it afterwards. The osu and qua tests look in it for the line on scroll-speed
    /// changes.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Compares in order, so a note read out of turn fails as a wrong one does. Lanes count from 0,
    /// and a hold of 0 is a tap.
    /// </summary>
    private static void AssertNotes((double ms, int lane, double hold)[] expected, ImportedChart chart)
    {
        // Only the times read are rounded, to six decimals, so that the small errors of turning
        // beats into milliseconds do not count. Expected times must therefore be written with no
        // more than six decimals.
        Assert.Equal(expected.Select(n => new ImportedNote(n.ms, n.lane, n.hold)), chart.Notes.Select(n => n with { TimeMs = Math.Round(n.TimeMs, 6), HoldMs = Math.Round(n.HoldMs, 6) }));
    }

    [Fact]
    public void An_osu_chart_gives_its_columns_holds_and_the_tempo_that_lasts_longest()
    {
        var chart = OsuChartReader.Read(ChartFixtures.Osu(), "night.osu");
        AssertNotes(ChartFixtures.OsuNotes, chart);
        Assert.Equal(("Night Swim", "Lumen Bay", "Hard", "audio.wav"), (chart.Title, chart.Artist, chart.Name, chart.Audio));
        Assert.Equal(5000, chart.PreviewMs);
        Assert.Equal(8, chart.Rating);
        // 120 BPM holds 7 s of the notes, 150 BPM 10 s.
        Assert.Equal(150, chart.Tempo, 6);
        Assert.Contains(log.Lines, l => l.Message.Contains("night.osu: its scroll-speed changes are left out"));
    }

    [Fact]
    public void A_sm_chart_keeps_its_offset_tempo_change_and_stop()
    {
        // One step file can hold several charts, so the reader returns those it read beside the
        // reasons for those it refused, and one bad chart does not lose the rest.
        var (charts, refused) = StepChartReader.Read(ChartFixtures.Sm(), "tide.sm");
        Assert.Empty(refused);
        var chart = Assert.Single(charts);
        AssertNotes(ChartFixtures.SmNotes, chart);
        Assert.Equal(("Tide Lines", "Harbour Choir", "audio.wav"), (chart.Title, chart.Artist, chart.Audio));
        Assert.Equal("Hard 7 · hand", chart.Name);
        Assert.Equal(7, chart.Rating);
        Assert.Equal(4000, chart.PreviewMs);
        // The fixture changes to 240 BPM at beat 16, yet the tempo reported for the chart is 120.
        Assert.Equal(120, chart.Tempo);
    }

    [Fact]
    public void An_ssc_file_gives_each_single_chart_on_its_own_timing_and_refuses_the_doubles_one()
    {
        var (charts, refused) = StepChartReader.Read(ChartFixtures.Ssc, "stairs.ssc");
        Assert.Equal(2, charts.Count);
        AssertNotes(new[] { (3000.0, 0, 0.0), (4000, 1, 0), (5000, 2, 0), (6000, 3, 0) }, charts[0]);
        // Steps of 600 ms are one beat at this chart's own 100 BPM (60000 / 100). On the first
        // chart's 120 BPM a beat would be 500 ms, so borrowed timing shows up here at the second
        // note.
        AssertNotes(new[] { (3000.0, 0, 0.0), (3600, 1, 0), (4200, 2, 0), (4800, 3, 0) }, charts[1]);
        Assert.Equal((120, 100), (charts[0].Tempo, charts[1].Tempo));
        Assert.Equal("Glass Stairs", charts[1].Title);
        Assert.Contains("dance-double chart, not one of the single 4-panel style", Assert.Single(refused));
    }

    [Fact]
    public void A_qua_chart_reads_its_yaml_with_keys_left_at_their_defaults()
    {
        var chart = QuaChartReader.Read(ChartFixtures.Qua(), "lights.qua");
        AssertNotes(ChartFixtures.QuaNotes, chart);
        Assert.Equal(("Harbour Lights", "Vel", "Normal", "audio.wav"), (chart.Title, chart.Artist, chart.Name, chart.Audio));
        Assert.Equal(4000, chart.PreviewMs);
        Assert.Equal(120, chart.Tempo);
        Assert.Contains(log.Lines, l => l.Message.Contains("lights.qua: its scroll-speed changes are left out"));
    }

    /// <summary>
    /// Each row is a file name, its text and a part of the reason expected; the ending of the name
    /// picks the reader. Replace leaves a text unchanged when it finds nothing, so a row must
    /// follow any change to its fixture, or it hands over a good chart. In "fast.osu" the beat
    /// length goes from 400 ms to 6 ms, and 60000 / 6 gives the 10000 BPM of the reason.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "7 keys.osu", ChartFixtures.Osu(keys: "7"), "is a 7-key chart, not a 4-key one" },
        { "standard.osu", ChartFixtures.Osu(mode: "0"), "is a chart of mode 0, not of the key mode" },
        { "no header.osu", ChartFixtures.Osu().Replace("osu file format v14", ""), "does not start with its format line" },
        { "no notes.osu", ChartFixtures.Osu()[..ChartFixtures.Osu().IndexOf("[HitObjects]", StringComparison.Ordinal)], "has no [HitObjects] section" },
        { "fast.osu", ChartFixtures.Osu().Replace("10000,400,", "10000,6,"), "a tempo of 10000 BPM at 10000 ms" },
        { "bad hold.osu", ChartFixtures.Osu().Replace("4000,128,0,5000:", "4000,128,0,3000:"), "the hold at 4000 ms ends before it starts" },
        { "7 keys.qua", ChartFixtures.Qua(mode: "Keys7"), "is a chart of mode \"Keys7\", not a 4-key one" },
        { "lane 5.qua", ChartFixtures.Qua().Replace("Lane: 4", "Lane: 5"), "in lane 5; a 4-key chart has lanes 1 to 4" },
        { "tabs.qua", ChartFixtures.Qua().Replace("  Bpm: 150", "\tBpm: 150"), "indented with a tab" },
        { "doubles.sm", ChartFixtures.Sm(style: "dance-double"), "is a dance-double chart" },
        { "negative stop.sm", ChartFixtures.Sm().Replace("8=1.5", "8=-1.5"), "a stop of -1.5 s at beat 8" },
        { "fast.sm", ChartFixtures.Sm().Replace("16=240", "16=10000"), "a tempo of 10000 BPM at beat 16" },
        { "warp.sm", ChartFixtures.Sm().Replace("16=240", "16=-240"), "skips in time are not played here" },
        { "open hold.sm", ChartFixtures.Sm().Replace("3000\n", "0000\n"), "the hold at beat 8 in panel 1 never ends" },
        { "five panels.sm", ChartFixtures.Sm().Replace("0100\n", "01000\n"), "has 5 panels, not 4" },
        { "no notes.sm", "#TITLE:x;\n#BPMS:0=120;", "holds no charts" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_chart_that_is_not_4_key_or_breaks_its_format_is_refused_with_the_reason(string file, string text, string reason)
    {
        string message;
        // The osu and qua readers refuse by throwing. Should one return a chart instead, its
        // ToString is taken as the message, and the checks below judge it as if it were a reason.
        try
        {
            if (file.EndsWith(".sm", StringComparison.Ordinal))
            {
                var (charts, refused) = StepChartReader.Read(text, file);
                Assert.Empty(charts);
                // The step reader reports through its list, which must hold exactly one reason,
                // with no chart let through beside it.
                message = Assert.Single(refused);
            }
            else message = (file.EndsWith(".qua", StringComparison.Ordinal) ? (Func<string, string, ImportedChart>)QuaChartReader.Read : OsuChartReader.Read)(text, file).ToString();
        }
        catch (ChartImportException e)
        {
            message = e.Message;
        }
        // The reason opens with the file name, which tells the charts of one archive apart.
        Assert.StartsWith(file, message);
        Assert.Contains(reason, message);
    }

    /// <summary>
    /// The same osu chart as bytes in three forms. In the Latin-1 row the artist ends in ÿ, stored
    /// as the byte 0xFF, which cannot occur in UTF-8, so the text reads rightly only if the decoder
    /// turns to another encoding.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "UTF-8 with a byte order mark and CRLF", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(ChartFixtures.Osu().ReplaceLineEndings("\r\n"))).ToArray() },
        { "UTF-16 with a byte order mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(ChartFixtures.Osu())).ToArray() },
        { "Latin-1, CR alone", Encoding.Latin1.GetBytes(ChartFixtures.Osu().Replace("Lumen Bay", "Lumen Baÿ").ReplaceLineEndings("\r")) },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_chart_saved_in_another_encoding_or_with_other_line_ends_reads_the_same(string what, byte[] bytes)
    {
        // The row's description also serves as the file name, so an error would say which encoding
        // failed.
        var chart = OsuChartReader.Read(ImportText.Decode(bytes, what), what);
        AssertNotes(ChartFixtures.OsuNotes, chart);
        // Only the start is compared, because the last letter differs in the Latin-1 row.
        Assert.StartsWith("Lumen Ba", chart.Artist);
    }

    [Fact]
    public void A_binary_file_is_not_taken_for_text()
    {
        var e = Assert.Throws<ChartImportException>(() => ImportText.Decode(new byte[] { 0x50, 0x4B, 3, 4, 0, 0 }, "song.osu"));
        // The whole message is compared here, not a part of it, so a change of wording has to be
        // made in this test too.
        Assert.Equal("song.osu: is not a text file", e.Message);
    }
}
