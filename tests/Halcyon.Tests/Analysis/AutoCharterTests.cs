/*
 * Runs AutoCharter.Chart on generated audio and compares the charts with the tones the audio was
 * made from. The main path is that SyntheticSong.Tune gives the tones, Render turns them into
 * sound, Chart returns a chart per difficulty, and NotesOf flattens a chart's sections for
 * comparison. Tone times are in seconds and chart times in milliseconds, so checks divide by 1000
 * and accept about 30 ms of error. The last tests cover progress reports, cancellation and audio
 * that must be refused.
 */
using Engine.Audio;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Tests.Analysis;

/// <summary>Charts made from synthetic audio whose notes are known: timing, tempo, the chart rules, lanes and holds.</summary>
public class AutoCharterTests
{
    private const double Seconds = 40;
    private static readonly Difficult[] All = [Difficult.EASY, Difficult.NORMAL, Difficult.HARD];

    /// <summary>
    /// Pairs a note with its side and section number. The side depends on the section's
    /// mustHitSection as well as on the note, so it is worked out here while the section is at
    /// hand.
    /// </summary>
    private static IEnumerable<(SectionNotes Note, bool Player, int Section)> NotesOf(Song s) =>
        s.notes.SelectMany((sec, i) => sec.sectionData.Select(n => (n, n.IsPlayerNote(sec.mustHitSection), i)));

    /// <summary>
    /// Ties go to the earlier entry in the list, and the list must not be empty.
    /// </summary>
    private static Tone Nearest(List<Tone> tones, double t) => tones.MinBy(x => Math.Abs(x.Time - t));

    public static TheoryData<double, int, int> Formats() => new()
    {
        { 120, 22050, 1 },
        { 97, 44100, 2 },
        { 168, 48000, 2 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void ChartsOfAKnownTuneKeepItsTimesTempoAndTheRules(double bpm, int rate, int channels)
    {
        var tones = SyntheticSong.Tune(bpm, Seconds);
        var result = AutoCharter.Chart(SyntheticSong.Render(tones, Seconds, rate, channels), "probe");

        // Half a percent either way: 119.4 to 120.6 for a tune at 120.
        Assert.InRange(result.Tempo, bpm * 0.995, bpm * 1.005);
        Assert.Equal(Seconds, result.Seconds, 2);
        var hard = result.Charts[Difficult.HARD].song;
        // Taking off the offset turns chart time back into audio time before it is compared with
        // the tones.
        var times = NotesOf(hard).Select(n => (n.Note.timeStart - result.TimeOffsetMs) / 1000.0).ToList();
        // every note on a played tone, and nearly every tone charted
        Assert.All(times, t => Assert.InRange(Math.Abs(Nearest(tones, t).Time - t), 0, 0.03));
        Assert.InRange(times.Count, 0.9 * tones.Count, tones.Count);

        foreach (var diff in All)
        {
            var chart = result.Charts[diff].song;
            Assert.Equal("probe", chart.song);
            Assert.Null(ChartRules.Fault(chart, diff, result.TimeOffsetMs));
            Assert.Null(ChartText.Unplayable(chart, result.Seconds, result.TimeOffsetMs));
            // the text a player may edit reads back as the same chart
            Assert.Equal(ChartText.Write(result.Charts[diff], true), ChartText.Write(ChartText.Parse(ChartText.Write(result.Charts[diff])), true));
        }
        int Count(Difficult d) => NotesOf(result.Charts[d].song).Count();
        Assert.True(Count(Difficult.EASY) < Count(Difficult.NORMAL) && Count(Difficult.NORMAL) < Count(Difficult.HARD),
            $"{Count(Difficult.EASY)} / {Count(Difficult.NORMAL)} / {Count(Difficult.HARD)}");
        float Speed(Difficult d) => result.Charts[d].song.speed;
        Assert.True(Speed(Difficult.EASY) < Speed(Difficult.NORMAL) && Speed(Difficult.NORMAL) < Speed(Difficult.HARD));
    }

    [Fact]
    public void NotesBeforeTheCountInIsOverAreLeftOut()
    {
        // a click every half second from the very start
        var tones = Enumerable.Range(0, 60).Select(i => new Tone(0.25 + i * 0.5, 64 + i % 5)).ToList();
        var result = AutoCharter.Chart(SyntheticSong.Render(tones, 31), "early");
        foreach (var diff in All)
        {
            var first = NotesOf(result.Charts[diff].song).Min(n => n.Note.timeStart);
            // Clicks are 500 ms apart, so the first one allowed comes at most that long after the
            // limit; the other 100 ms is slack.
            Assert.InRange(first, Composer.FirstNoteEarliest * 1000, Composer.FirstNoteEarliest * 1000 + 600);
        }
    }

    [Fact]
    public void PhrasesAlternateBetweenTheSidesAndNotesStayOnTheirSingersSide()
    {
        var result = AutoCharter.Chart(SyntheticSong.Render(SyntheticSong.Tune(120, Seconds), Seconds), "probe");
        var hard = result.Charts[Difficult.HARD].song;
        // Sections without notes are dropped first, so the alternation is checked between
        // neighbours that are sung.
        var sung = hard.notes.Where(s => s.sectionData.Count > 0).ToList();
        Assert.True(sung.Count >= 4, $"{sung.Count} sung phrases");
        Assert.False(sung[0].mustHitSection); // the opponent opens
        for (int i = 1; i < sung.Count; i++) Assert.NotEqual(sung[i - 1].mustHitSection, sung[i].mustHitSection);
        Assert.All(sung, s => Assert.All(s.sectionData, n => Assert.True(n.pos < 4)));
        // Sixteen steps make a bar, so a section must be a whole number of bars and at least one.
        Assert.All(hard.notes, s => Assert.True(s.lengthInSteps > 0 && s.lengthInSteps % 16 == 0));
        // the player gets about half the tune
        Assert.InRange(hard.playerNotes, NotesOf(hard).Count() / 3, 2 * NotesOf(hard).Count() / 3);
    }

    [Fact]
    public void LanesFollowTheMelodysSteps()
    {
        // eighths a little longer than the same-lane gap of HARD, so a lane frees in time for the next step
        var tones = SyntheticSong.Tune(90, Seconds);
        var hard = AutoCharter.Chart(SyntheticSong.Render(tones, Seconds), "probe").Charts[Difficult.HARD].song;
        int agreeing = 0, against = 0, steps = 0;
        foreach (var sec in hard.notes)
            for (int i = 1; i < sec.sectionData.Count; i++)
            {
                // A chart note is traced back to its pitch through the nearest tone. Pairs stay
                // within a section, so the jump between two phrases is not counted.
                int pitchStep = Nearest(tones, sec.sectionData[i].timeStart / 1000.0).Midi - Nearest(tones, sec.sectionData[i - 1].timeStart / 1000.0).Midi;
                int laneStep = sec.sectionData[i].Lane - sec.sectionData[i - 1].Lane;
                steps++;
                // A repeated pitch on the same lane agrees, as 0 equals 0. Pitch +2 with lane 0,
                // or pitch 0 with lane +1, counts in neither tally but still in steps.
                if (Math.Sign(laneStep) == Math.Sign(pitchStep)) agreeing++;
                // only where the same-lane gap leaves no lane on the melody's side
                else if (pitchStep != 0 && Math.Sign(laneStep) == -Math.Sign(pitchStep)) against++;
            }
        Assert.True(agreeing > 0.5 * steps, $"{agreeing} of {steps} steps move with the melody");
        Assert.True(against < 0.1 * steps, $"{against} of {steps} steps move against the melody");
        Assert.True(hard.notes.Any(s => s.sectionData.Select(n => n.Lane).Distinct().Count() == 4), "a phrase climbing an octave spans all four lanes");
    }

    [Fact]
    public void HeldNotesBecomeHoldsOfTheirLength()
    {
        var tones = SyntheticSong.Tune(120, Seconds);
        var result = AutoCharter.Chart(SyntheticSong.Render(tones, Seconds), "probe");
        var held = tones.Where(t => t.Seconds > 1).ToList();
        foreach (var diff in All)
        {
            var notes = NotesOf(result.Charts[diff].song).Select(n => n.Note).ToList();
            foreach (var tone in held)
            {
                // SingleOrDefault also throws if two notes fall within 30 ms of the tone, so a
                // doubled note fails the test.
                var note = notes.SingleOrDefault(n => Math.Abs(n.timeStart / 1000.0 - tone.Time) < 0.03);
                if (note is null) continue; // an easier chart may leave it out
                Assert.True(note.IsHold, $"{diff}: the note held at {tone.Time:0.00} s is a tap");
                // A hold may end up to 0.25 s early but only 0.1 s late: for a 1.5 s tone, 1.25 to
                // 1.6 s.
                Assert.InRange(note.length / 1000.0, tone.Seconds - 0.25, tone.Seconds + 0.1);
            }
            Assert.All(notes.Where(n => held.All(t => Math.Abs(n.timeStart / 1000.0 - t.Time) > 0.03)), n => Assert.False(n.IsHold, $"{diff}: a pluck at {n.timeStart} ms is a hold"));
        }
        // The loop skips tones that were left out, so this makes sure that HARD really has a hold.
        Assert.Contains(NotesOf(result.Charts[Difficult.HARD].song), n => n.Note.IsHold);
    }

    [Fact]
    public void ProgressRisesInSmallStepsToTheEnd()
    {
        var seen = new List<double>();
        AutoCharter.Chart(SyntheticSong.Render(SyntheticSong.Tune(120, 25), 25), "probe", seen.Add);
        Assert.Equal(0, seen[0]);
        Assert.Equal(1, seen[^1]);
        // Progress may pause but not fall back, and steps of at most 0.05 need at least 21 reports
        // to get from 0 to 1.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 0, 0.05);
    }

    [Fact]
    public void ACancelledAnalysisStops()
    {
        using var cancel = new CancellationTokenSource();
        var audio = SyntheticSong.Render(SyntheticSong.Tune(120, 60), 60);
        // Cancels from inside the progress callback, so the analysis is under way when the token
        // fires. ThrowsAny also accepts types derived from OperationCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => AutoCharter.Chart(audio, "probe", p => { if (p > 0.3) cancel.Cancel(); }, cancel.Token));
    }

    public static TheoryData<string, string> BadAudio() => new()
    {
        { "silent", "silent" },
        { "too short", "at least 20 s" },
        { "too long", "at most 20 min" },
        { "noise", "" },
        { "no beat", "" },
        { "one held tone", "" },
        { "no format", "no sound" },
    };

    [Theory]
    [MemberData(nameof(BadAudio))]
    public void AudioThatCannotBeChartedSaysWhy(string kind, string reason)
    {
        // Built outside the assert, so an exception while making the audio is not taken for a
        // refusal.
        var audio = Bad(kind);
        var e = Assert.Throws<AnalysisException>(() => AutoCharter.Chart(audio, "bad"));
        Assert.Contains(reason, e.Message);
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    private static PcmAudio Bad(string kind)
    {
        // The fixed seed gives the same noise and plucks on each run.
        var random = new Random(5);
        switch (kind)
        {
            case "silent": return new PcmAudio(new float[30 * 22050], 22050, 1);
            case "too short": return SyntheticSong.Render(SyntheticSong.Tune(120, 19.9), 19.9);
            // the length is refused before anything is read of it, at a low rate to keep the test small
            case "too long": return new PcmAudio(new float[(20 * 60 + 1) * 1000], 1000, 1);
            case "noise":
                var noise = new float[30 * 22050];
                for (int i = 0; i < noise.Length; i++) noise[i] = (float)(random.NextDouble() - 0.5) * 0.5f;
                return new PcmAudio(noise, 22050, 1);
            case "no beat":
                // plucks at random moments: onsets, but nothing a player could tap along to
                var tones = new List<Tone>();
                // Gaps range from 0.15 to 1.05 s and pitches from 55 to 74.
                for (double t = 0.5; t < 30; t += 0.15 + random.NextDouble() * 0.9) tones.Add(new Tone(t, 55 + random.Next(20)));
                return SyntheticSong.Render(tones, 30);
            case "one held tone": return SyntheticSong.Render([new Tone(0.5, 60, 29)], 30);
            // Reached by "no format": no samples, and a rate and channel count of 0.
            default: return new PcmAudio([], 0, 0);
        }
    }
}
