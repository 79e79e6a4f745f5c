/*
 * Covers the chart text format: reading, normalising, writing back, and refusing bad input with a
 * message that names the place. Parse works on a string and Load on a path, and both report faults
 * as ChartTextException. Normalising derives each section's note data, the player's note count and
 * the top score from the raw arrays. Whether a sound chart fits its music is a separate question,
 * answered by Unplayable with a reason or null.
 */
using Halcyon.Database;
using Halcyon.Tests.Music;

namespace Halcyon.Tests.Charts;

public class ChartTextTests
{
    /// <summary>
    /// Points into the repository's sources rather than the build output, so an edited golden file
    /// counts at once.
    /// </summary>
    private static string Golden(string name) => Path.Combine(MusicTestKit.RepoRoot(), "tests", "Halcyon.Tests", "Charts", "Golden", name);

    [Fact]
    public void NormalisesTheAuthoredChartToTheGoldenFile()
    {
        var chart = ChartText.Load(Golden("authored.json"));
        Assert.Equal(File.ReadAllText(Golden("normalised.json")), ChartText.Write(chart, withSectionData: true));
    }

    /// <summary>
    /// The middle text leaves the section data out, so equality shows that parsing derives it again
    /// in full.
    /// </summary>
    [Fact]
    public void WrittenTextReadsBackToTheSameChart()
    {
        var chart = ChartText.Load(Golden("authored.json"));
        string once = ChartText.Write(chart, withSectionData: true);
        Assert.Equal(once, ChartText.Write(ChartText.Parse(ChartText.Write(chart)), withSectionData: true));
    }

    /// <summary>
    /// The code modulo 4 is the lane, and codes 0 to 3 belong to the section's owner. With mustHit
    /// true, 5 is the opponent's lane 1; with mustHit false, 6 is the player's lane 2.
    /// </summary>
    [Theory]
    [InlineData(5, true, false, 1)]
    [InlineData(2, false, false, 2)]
    [InlineData(6, false, true, 2)]
    [InlineData(0, true, true, 0)]
    [InlineData(7, true, false, 3)]
    [InlineData(4, false, true, 0)]
    public void LaneCodeAndSectionGiveSideAndLane(int pos, bool mustHit, bool player, int lane)
    {
        var n = new SectionNotes(1000, pos, 0);
        Assert.Equal((player, lane), (n.IsPlayerNote(mustHit), n.Lane));
        // The same note sent through Normalise: a player note counts 1 and adds 600 points, an
        // opponent note adds nothing.
        var song = new Song { notes = [new Notes { mustHitSection = mustHit, sectionNotes = [[1000, pos, 0]] }] };
        ChartText.Normalise(song);
        Assert.Equal(player ? 1 : 0, song.playerNotes);
        Assert.Equal(song.playerNotes * 600, song.maxScore);
    }

    [Theory]
    [InlineData(175.9f, false)]
    [InlineData(176f, true)]
    public void HoldStartsAt176Milliseconds(float length, bool hold)
    {
        // The invariant culture keeps the decimal point; a decimal comma would split the length
        // into two array elements.
        string text = "{\"song\": {\"notes\": [{\"sectionNotes\": [[100, 1, " + length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]]}]}}";
        var chart = ChartText.Parse(text);
        Assert.Equal(hold, chart.song.notes[0].sectionData[0].IsHold);
    }

    /// <summary>
    /// Each expected text is only a part of the message, enough to fix the place and the fault.
    /// Indexes count from zero, so notes[1] is the second section.
    /// </summary>
    [Theory]
    [InlineData("{\"song\": {\"notes\": [", "malformed JSON")]
    [InlineData("{\"chart\": {}}", "member \"song\"")]
    [InlineData("{\"song\": {\"speed\": 1}}", "song.notes is missing")]
    [InlineData("{\"song\": {\"speed\": 0, \"notes\": []}}", "song.speed must be from 0.1 to 10, not 0")]
    [InlineData("{\"song\": {\"speed\": 1e-30, \"notes\": []}}", "song.speed must be from 0.1 to 10, not 1E-30")]
    [InlineData("{\"song\": {\"speed\": 0.01, \"notes\": []}}", "song.speed must be from 0.1 to 10")]
    [InlineData("{\"song\": {\"speed\": 10.5, \"notes\": []}}", "song.speed must be from 0.1 to 10")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[100, 1]]}], \"notes\": []}}", "song: the member \"notes\" appears twice")]
    [InlineData("{\"song\": {\"notes\": [{\"mustHitSection\": true, \"mustHitSection\": false}]}}", "notes[0]: the member \"mustHitSection\" appears twice")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[100, 8, 0]]}]}}", "notes[0].sectionNotes[0]: lane code 8 is outside 0-7")]
    [InlineData("{\"song\": {\"notes\": [{}, {\"sectionNotes\": [[100, -1, 0]]}]}}", "notes[1].sectionNotes[0]: lane code -1 is outside 0-7")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[100, 2.5, 0]]}]}}", "lane code 2.5")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[-0.5, 2, 0]]}]}}", "time -0.5 is negative")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[\"NaN\", 2, 0]]}]}}", "sectionNotes[0][0]: NaN is not a usable number")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[100, 2, 1e999]]}]}}", "sectionNotes[0][2]")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[100, 2, -10]]}]}}", "hold length -10 is negative")]
    [InlineData("{\"song\": {\"notes\": [{\"sectionNotes\": [[100]]}]}}", "a note must be an array")]
    [InlineData("{\"song\": {\"notes\": [{\"mustHitSection\": 1}]}}", "mustHitSection: expected true or false")]
    public void RejectsBrokenChartsNamingTheFault(string text, string expected)
    {
        // The second argument only labels the text in messages; no such file is read.
        var e = Assert.Throws<ChartTextException>(() => ChartText.Parse(text, "songs/x/hard.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("songs/x/hard.json: ", e.Message);
    }

    [Fact]
    public void AMissingFileIsAChartError()
    {
        using var tmp = new TempFolder();
        var e = Assert.Throws<ChartTextException>(() => ChartText.Load(Path.Combine(tmp.Path, "none.json")));
        Assert.Contains("none.json: missing", e.Message);
    }

    /// <summary>
    /// Opening the pipe would wait for a writer that never comes, so the refusal has to rest on the
    /// kind of file.
    /// </summary>
    [Fact]
    public void A_named_pipe_in_place_of_a_chart_is_refused_without_opening_it()
    {
        using var tmp = new TempFolder();
        string pipe = Path.Combine(tmp.Path, "easy.json");
        using (var make = System.Diagnostics.Process.Start("mkfifo", pipe)) make.WaitForExit();

        var e = Assert.Throws<ChartTextException>(() => ChartText.Load(pipe));

        Assert.Contains("is not a plain file", e.Message);
    }

    [Fact]
    public void A_chart_text_beyond_its_size_limit_is_refused_before_it_is_read()
    {
        using var tmp = new TempFolder();
        string big = Path.Combine(tmp.Path, "hard.json");
        // SetLength gives the file its size, one byte over the limit, without writing any content.
        using (var file = File.Create(big)) file.SetLength(ChartText.MaxBytes + 1);

        var e = Assert.Throws<ChartTextException>(() => ChartText.Load(big));

        Assert.Contains("more than the 16 MB", e.Message);
    }

    /// <summary>
    /// Columns are the notes, the music's length in seconds, the offset in ms, and part of the
    /// expected reason, or null for playable. A hold counts to its end: with 30 s of music, 39000 +
    /// 900 = 39900 ms is accepted and 39000 + 2000 = 41000 is not, so a chart may run somewhat past
    /// the music.
    /// </summary>
    public static TheoryData<string, double, float, string?> Playability => new()
    {
        { "[[1000, 0], [2000, 5]]", 30, 0, null },
        { "[[1000, 4]]", 30, 0, "has no notes for the player" },
        { "[[1000, 0], [3e38, 1]]", 30, 0, "a note at 3E+38 ms" },
        { "[[1000, 0], [39000, 1, 2000]]", 30, 0, "lies outside the music" },
        { "[[1000, 0], [39000, 1, 900]]", 30, 0, null },
        { "[[1000, 0]]", 30, -3e38f, "lies outside the music" },
        { "[[1000, 0]]", 30, 1500, null },
        { "[[1000, 0]]", 30, 3e38f, "lies outside the music" },
    };

    /// <summary>
    /// The one section belongs to the player, so codes 0 to 3 are the player's and a lone code 4
    /// leaves the player without notes.
    /// </summary>
    [Theory, MemberData(nameof(Playability))]
    public void A_chart_plays_only_with_player_notes_that_all_fall_within_the_music(string notes, double audioSeconds, float offset, string? expected)
    {
        var chart = ChartText.Parse($"{{\"song\": {{\"notes\": [{{\"mustHitSection\": true, \"sectionNotes\": {notes}}}]}}}}").song;

        string? why = ChartText.Unplayable(chart, audioSeconds, offset);

        if (expected == null) Assert.Null(why);
        else Assert.Contains(expected, why);
    }
}
