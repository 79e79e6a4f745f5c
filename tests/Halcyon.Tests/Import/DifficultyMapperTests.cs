/*
 * Checks the two steps of DifficultyMapper on charts built in memory. Map chooses which charts of
 * a song are played as EASY, NORMAL and HARD, going by their density. Fit then turns one chart
 * into the game's own song for one difficulty, or refuses it. Fit returns a pair: a song with no
 * reason, or a reason with no song. The music is taken to last 24 s throughout.
 */
using Halcyon.Catalogue.Import;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Tests.Import;

/// <summary>The charts of one song onto EASY, NORMAL and HARD, and each fitted under the rules every chart of the game keeps.</summary>
public sealed class DifficultyMapperTests
{
    /// <summary>A chart of <paramref name="perSecond"/> notes a second over 10 s from the fourth, lanes in turn.</summary>
    private static ImportedChart Chart(string name, double perSecond, double tempo = 120)
    {
        int count = (int)Math.Round(perSecond * 10);
        // The notes run from 4000 to 14000 ms with both ends included, hence the division by count
        // - 1: 30 notes lie 10000 / 29, about 345 ms, apart. Max keeps a chart of one note from
        // dividing by zero.
        var notes = Enumerable.Range(0, count).Select(i => new ImportedNote(4000 + i * 10000.0 / Math.Max(1, count - 1), i % 4, 0)).ToList();
        return new ImportedChart { Source = name, Audio = "audio.wav", Name = name, Tempo = tempo, Notes = notes };
    }

    /// <summary>
    /// A lone chart goes where its density belongs: 1 a second is EASY, 3.5 NORMAL, 7 HARD. Two
    /// charts keep their order but also their weight, so 6 and 7 become NORMAL and HARD, while 1
    /// and 1.5 become EASY and NORMAL. Of five, the two lightest are left out.
    /// </summary>
    public static TheoryData<double[], string> Sets => new()
    {
        // notes per second of each chart → the difficulty each lands on (E, N, H, or - left out), in the order given
        { new[] { 6.0, 1.0, 3.0 }, "H E N" },
        { new[] { 1.0, 2.0, 3.0, 4.0, 5.0 }, "- - E N H" },
        { new[] { 1.0 }, "E" },
        { new[] { 3.5 }, "N" },
        { new[] { 7.0 }, "H" },
        { new[] { 1.0, 1.5 }, "E N" },
        { new[] { 6.0, 7.0 }, "N H" },
        { new[] { 2.0, 7.0 }, "E H" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Charts_are_ordered_by_density_and_the_densest_three_played(double[] densities, string expected)
    {
        var charts = densities.Select((d, i) => Chart($"c{i}", d)).ToList();
        var map = DifficultyMapper.Map(charts);
        // A chart that was left out makes FirstOrDefault return an empty pair, whose null Value
        // gives "-"; otherwise the first letter of the difficulty is the slot.
        string Slot(ImportedChart c) => map.FirstOrDefault(m => m.Value == c) is { Value: not null } m ? m.Key.ToString()[..1] : "-";
        Assert.Equal(expected, string.Join(' ', charts.Select(Slot)));
    }

    [Fact]
    public void A_fitted_chart_plays_at_the_games_speed_on_the_players_side_and_keeps_the_rules()
    {
        var chart = Chart("normal", 3, tempo: 150);
        var (song, why) = DifficultyMapper.Fit(chart, Difficult.NORMAL, "song", 24);
        Assert.Null(why);
        Assert.Equal(ChartRules.Speed(Difficult.NORMAL, 150), song!.song.speed);
        // 3 notes a second over 10 s make 30, so none was lost in the fitting.
        Assert.Equal(30, song.song.playerNotes);
        Assert.All(song.song.notes, s => Assert.True(s.mustHitSection));
        // The finished song is put through the rules once more, apart from Fit's own answer; null
        // means no fault.
        Assert.Null(ChartRules.Fault(song.song, Difficult.NORMAL, 0));
    }

    /// <summary>
    /// The sound notes lie at 5000 ms, past the count-in and within the 24 s of music, so the rule
    /// named in the row is the one that should answer.
    /// </summary>
    public static TheoryData<ImportedNote[], Difficult, string> Refusals => new()
    {
        { new[] { new ImportedNote(1000, 0, 0), new ImportedNote(5000, 1, 0) }, Difficult.EASY, "before the count-in is over" },
        { new[] { new ImportedNote(-500, 0, 0), new ImportedNote(5000, 1, 0) }, Difficult.HARD, "a note at -500 ms" },
        { new[] { new ImportedNote(5000, 0, 0), new ImportedNote(40000, 1, 0) }, Difficult.HARD, "lies outside the music, which lasts 24 s" },
        { new[] { new ImportedNote(5000, 0, 0), new ImportedNote(5100, 0, 0) }, Difficult.HARD, "player lane 0: 5000 ms (hold 0) then 5100 ms" },
        { new[] { new ImportedNote(5000, 0, 0), new ImportedNote(5000, 1, 0), new ImportedNote(5000, 2, 0) }, Difficult.NORMAL, "a chord of 3 notes, more than 2" },
        { Array.Empty<ImportedNote>(), Difficult.EASY, "has no notes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_chart_that_breaks_the_games_rules_is_refused_with_the_rule(ImportedNote[] notes, Difficult diff, string reason)
    {
        var chart = new ImportedChart { Source = "x.osu", Audio = "a.wav", Tempo = 120, Notes = notes };
        var (song, why) = DifficultyMapper.Fit(chart, diff, "song", 24);
        Assert.Null(song);
        Assert.StartsWith("x.osu: ", why);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_hold_too_short_for_the_button_at_the_difficultys_speed_is_played_as_a_tap()
    {
        var chart = new ImportedChart { Source = "x.sm", Audio = "a.wav", Tempo = 120, Notes = new[] { new ImportedNote(4000, 0, 180), new ImportedNote(6000, 1, 900) } };
        var (song, _) = DifficultyMapper.Fit(chart, Difficult.EASY, "song", 24);
        var notes = song!.song.notes.SelectMany(s => s.sectionData).ToList();
        // The 180 ms hold comes out with length 0, a tap, and the chart is not refused for it; the
        // 900 ms hold keeps its length.
        Assert.Equal(new[] { 0f, 900f }, notes.Select(n => n.length));
    }
}
