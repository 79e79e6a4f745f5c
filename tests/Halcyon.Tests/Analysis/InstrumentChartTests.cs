/*
 * Charts generated band music and checks note density, holds and gaps. SyntheticBand returns the
 * audio with a list of its hits, and that list is the truth the chart notes are compared with, to
 * within 30 ms. The last test instead cuts a break into a sung tune and measures loud stretches
 * through FeatureExtractor and LoudPassages.
 */
using Engine.Audio;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;

namespace Halcyon.Tests.Analysis;

/// <summary>Charts of music no voice leads, and of the breaks in sung music: density by difficulty, holds where a chord rings, no loud stretch left empty.</summary>
public class InstrumentChartTests
{
    private const double Seconds = 40;

    private static List<SectionNotes> NotesOf(Song s) => s.notes.SelectMany(sec => sec.sectionData).ToList();

    /// <summary>
    /// Builds the text shown when a density or hold check fails, with counts for the difficulties
    /// in the result.
    /// </summary>
    private static string Figures(AutoChartResult r) => string.Join("; ", r.Charts.Select(c =>
        $"{c.Key}: {NotesOf(c.Value.song).Count} notes, {c.Value.song.playerNotes} the player's, {NotesOf(c.Value.song).Count(n => n.IsHold)} holds"));

    public static TheoryData<string, double> Bands() => new()
    {
        { "drums and a held synth", 120 },
        { "busy riff", 165 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Music_without_a_voice_gets_the_density_of_its_beat_on_every_difficulty(string band, double bpm)
    {
        var (audio, hits) = band == "busy riff" ? SyntheticBand.BusyRiff(bpm, Seconds) : SyntheticBand.DrumsAndHeldSynth(bpm, Seconds);
        var result = AutoCharter.Chart(audio, "band");
        string figures = Figures(result);

        Assert.InRange(result.Tempo, bpm * 0.995, bpm * 1.005);
        var hard = NotesOf(result.Charts[Difficult.HARD].song);
        // every eighth the band plays is a HARD note, and each note is on one
        Assert.All(hard, n => Assert.Contains(hits, h => Math.Abs(h.Time - n.timeStart / 1000.0) < 0.03));
        // Hits before the earliest allowed note cannot be charted, so they are left out of the 90
        // percent.
        Assert.True(hard.Count >= 0.9 * hits.Count(h => h.Time >= Halcyon.Music.Composer.FirstNoteEarliest), figures);
        int Count(Difficult d) => NotesOf(result.Charts[d].song).Count;
        // For 100 HARD notes this allows 45 to 65 on NORMAL, and 25 to 42 on EASY below.
        Assert.InRange((double)Count(Difficult.NORMAL) / Count(Difficult.HARD), 0.45, 0.65);
        Assert.InRange((double)Count(Difficult.EASY) / Count(Difficult.HARD), 0.25, 0.42);
        foreach (var diff in new[] { Difficult.EASY, Difficult.NORMAL, Difficult.HARD })
            Assert.Null(Halcyon.Music.ChartRules.Fault(result.Charts[diff].song, diff, result.TimeOffsetMs));
        // the easier charts keep the chords on the beats, and with them more of the holds
        Assert.True(hard.Count(n => n.IsHold) <= hard.Count / 3, figures);
    }

    [Fact]
    public void A_chord_that_rings_under_the_drums_is_held_and_the_hits_are_taps()
    {
        var (audio, hits) = SyntheticBand.DrumsAndHeldSynth(120, Seconds);
        var hard = NotesOf(AutoCharter.Chart(audio, "band").Charts[Difficult.HARD].song);
        var held = hits.Where(h => h.Held && h.Time >= Halcyon.Music.Composer.FirstNoteEarliest).ToList();
        int holds = 0;
        foreach (var n in hard)
        {
            // The nearest hit tells whether the note stands for a chord or a drum.
            var hit = hits.MinBy(h => Math.Abs(h.Time - n.timeStart / 1000.0));
            // A drum note must be a tap; a chord charted as a tap passes here and only lowers the
            // count checked at the end.
            if (!hit.Held) Assert.False(n.IsHold, $"the drum hit at {hit.Time:0.00} s is a hold");
            else if (n.IsHold)
            {
                holds++;
                // the chord rings for two beats (1 s)
                Assert.InRange(n.length / 1000.0, 0.6, 1.05);
            }
        }
        Assert.True(holds >= 0.8 * held.Count, $"{holds} of {held.Count} held chords are holds");
    }

    [Fact]
    public void A_riff_struck_on_every_eighth_keeps_the_level_up_but_has_no_holds()
    {
        var (audio, _) = SyntheticBand.BusyRiff(165, Seconds);
        // At 165 beats a minute eighths are about 0.18 s apart.
        var hard = NotesOf(AutoCharter.Chart(audio, "riff").Charts[Difficult.HARD].song);
        Assert.DoesNotContain(hard, n => n.IsHold);
    }

    [Fact]
    public void A_loud_break_between_sung_lines_is_not_left_empty()
    {
        // the tune stops for eight bars in the middle while the band plays on
        const double bpm = 120, breakFrom = 14, breakTo = 30;
        // Drops tones from 14 s up to but not including 30 s: 16 s is eight bars of 2 s at 120.
        var tones = SyntheticSong.Tune(bpm, Seconds).Where(t => t.Time < breakFrom || t.Time >= breakTo).ToList();
        var audio = SyntheticBand.WithBand(SyntheticSong.Render(tones, Seconds), bpm, breakFrom, breakTo);
        var result = AutoCharter.Chart(audio, "break");
        var features = FeatureExtractor.Extract(MonoSignal.From(audio));
        // Four beats at 120 last 2 s, so the limit is MostEmptyBars times 2 s.
        double twoBars = AutoCharter.MostEmptyBars * 4 * 60 / bpm;
        foreach (var (diff, chart) in result.Charts)
        {
            var times = NotesOf(chart.song).Select(n => n.timeStart / 1000.0).Order().ToList();
            Assert.InRange(LoudPassages.LongestWithout(features, times, Halcyon.Music.Composer.FirstNoteEarliest), 0, twoBars);
            // Keeping 1 s away from both ends means that sung notes at the edges cannot satisfy
            // this.
            Assert.Contains(times, t => t > breakFrom + 1 && t < breakTo - 1);
        }
    }
}
