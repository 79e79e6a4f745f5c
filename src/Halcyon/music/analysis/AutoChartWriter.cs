using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// Writes one chart from the notes found in a song, under the rules every chart keeps (<see cref="ChartRules"/>):
/// one section per phrase on the side of its singer, HARD with every note, NORMAL and EASY with notes at
/// least half a beat and a beat apart, preferring those on the beat. Lanes follow the melody: within a phrase
/// higher notes lie further right, a rising note never goes left of the one before, a repeated pitch stays in
/// its lane; where the same-lane gap forbids the lane, the nearest free one in the melody's direction is taken.
/// Notes that ring long enough for the difficulty, and for more than an eighth, become holds.
/// </summary>
public static class AutoChartWriter
{
    public static SongJson Write(string songId, IReadOnlyList<DetectedNote> notes, BeatGrid grid, IReadOnlyList<ChartPhrase> phrases,
        Difficult diff, float timeOffsetMs = 0)
    {
        float speed = ChartRules.Speed(diff, grid.Tempo);
        double gap = ChartRules.MinSameLaneGapMs(speed) / 1000.0;
        // the shortest hold the button still takes for one (its tail must outgrow the judgement distance)
        // and a note that rings for no more than an eighth is played as a tap
        double shortestHold = Math.Max(Math.Max(ChartRules.MinHoldMs(diff) / 1000.0, HeldBeats * grid.Period),
            SectionNotes.HoldThreshold / (ChartRules.UnitsPerSecond * speed * 0.9));
        var song = new Song { song = songId, speed = speed };
        foreach (var p in phrases)
            song.notes.Add(new Notes { lengthInSteps = p.Bars * 16, mustHitSection = p.Sung && p.Singer == Singer.Player });

        var kept = Thin(notes, grid, diff);
        // per side and lane, the time from which the lane takes a note again
        var freeAt = new double[2, 4];
        for (int s = 0; s < 2; s++)
            for (int l = 0; l < 4; l++) freeAt[s, l] = double.NegativeInfinity;
        int section = 0;
        int start = 0;
        while (start < kept.Count)
        {
            while (section + 1 < phrases.Count && phrases[section + 1].Start - PhrasePlan.LeadSeconds <= kept[start].Time) section++;
            var phrase = phrases[section];
            double phraseEnd = section + 1 < phrases.Count ? phrases[section + 1].Start - PhrasePlan.LeadSeconds : double.PositiveInfinity;
            int end = start;
            while (end < kept.Count && kept[end].Time < phraseEnd) end++;
            int side = phrase.Singer == Singer.Player ? 1 : 0;
            WritePhrase(kept, start, end, song.notes[section], side, freeAt, gap, shortestHold, timeOffsetMs);
            start = end;
        }
        ChartText.Normalise(song);
        return new SongJson { song = song };
    }

    /// <summary>Most of the notes of the next harder difficulty that NORMAL and EASY keep: NORMAL about 60 % of HARD, EASY about 35 %.</summary>
    public const double MostOfHarder = 0.6;

    /// <summary>The least a note rings, in beats, to be a hold: more than an eighth, so a chord struck on every eighth is tapped.</summary>
    public const double HeldBeats = 0.75;

    /// <summary>
    /// The notes a difficulty keeps: all on HARD; on NORMAL and EASY at least half a beat or a beat apart
    /// (never closer than a quarter or half second), and wider still where that would keep more than
    /// <see cref="MostOfHarder"/> of the next harder difficulty's notes.
    /// </summary>
    public static List<DetectedNote> Thin(IReadOnlyList<DetectedNote> notes, BeatGrid grid, Difficult diff)
    {
        if (diff == Difficult.HARD) return notes.ToList();
        var harder = Thin(notes, grid, diff + 1);
        double spacing = diff == Difficult.EASY ? Math.Max(0.95 * grid.Period, 0.5) : Math.Max(0.45 * grid.Period, 0.25);
        var kept = Spaced(harder, grid, spacing);
        while (kept.Count > 1 && kept.Count > MostOfHarder * harder.Count)
        {
            spacing *= 1.15;
            kept = Spaced(harder, grid, spacing);
        }
        return kept;
    }

    private static List<DetectedNote> Spaced(IReadOnlyList<DetectedNote> notes, BeatGrid grid, double spacing)
    {
        var kept = new List<DetectedNote>();
        double last = double.NegativeInfinity;
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            if (n.Time - last < spacing) continue;
            // an off-beat note gives way to a note on the beat that it would crowd out
            if (!OnBeat(grid, n.Time))
            {
                bool yields = false;
                for (int j = i + 1; j < notes.Count && notes[j].Time - n.Time < spacing; j++)
                    if (OnBeat(grid, notes[j].Time) && notes[j].Time - last >= spacing) { yields = true; break; }
                if (yields) continue;
            }
            kept.Add(n);
            last = n.Time;
        }
        return kept;
    }

    private static bool OnBeat(BeatGrid grid, double t)
    {
        double beat = grid.BeatAt(t);
        return Math.Abs(beat - Math.Round(beat)) * grid.Period < 0.04;
    }

    private static void WritePhrase(List<DetectedNote> notes, int start, int end, Notes section, int side,
        double[,] freeAt, double gap, double shortestHold, float timeOffsetMs)
    {
        if (end <= start) return;
        int lo = int.MaxValue, hi = int.MinValue;
        for (int i = start; i < end; i++) { lo = Math.Min(lo, notes[i].Midi); hi = Math.Max(hi, notes[i].Midi); }
        int prevLane = -1, prevMidi = 0;
        for (int i = start; i < end; i++)
        {
            var n = notes[i];
            int wanted = Shape(n.Midi, lo, hi);
            int direction = prevLane < 0 ? 0 : Math.Sign(n.Midi - prevMidi);
            if (prevLane >= 0)
            {
                // the lane never contradicts the melody's step from the note before
                if (direction == 0) wanted = prevLane;
                else if (direction > 0 && wanted <= prevLane) wanted = Math.Min(3, prevLane + 1);
                else if (direction < 0 && wanted >= prevLane) wanted = Math.Max(0, prevLane - 1);
            }
            int lane = FreeLane(freeAt, side, wanted, direction, n.Time);
            if (lane < 0) continue; // every lane of the side is still busy: the note is left out
            double hold = n.Duration >= shortestHold ? n.Duration : 0;
            freeAt[side, lane] = n.Time + hold + gap;
            float time = (float)(Math.Round((n.Time * 1000 + timeOffsetMs) * 100) / 100);
            float length = (float)(Math.Floor(hold * 1000 * 100) / 100);
            bool player = side == 1;
            section.sectionNotes.Add([time, lane + (player == section.mustHitSection ? 0 : 4), length]);
            prevLane = lane;
            prevMidi = n.Midi;
        }
    }

    /// <summary>The lane of a pitch within the phrase's range: the lowest note left, the highest right.</summary>
    private static int Shape(int midi, int lo, int hi)
    {
        if (hi <= lo) return 1;
        return Math.Clamp((int)Math.Floor((midi - lo) * 4.0 / (hi - lo + 1)), 0, 3);
    }

    /// <summary>The wanted lane if it is free at <paramref name="time"/>, else the nearest free one, first on the melody's side; -1 when none is.</summary>
    private static int FreeLane(double[,] freeAt, int side, int wanted, int direction, double time)
    {
        if (freeAt[side, wanted] <= time) return wanted;
        int first = direction >= 0 ? 1 : -1;
        for (int d = 1; d < 4; d++)
            foreach (int sign in new[] { first, -first })
            {
                int lane = wanted + sign * d;
                if (lane is >= 0 and <= 3 && freeAt[side, lane] <= time) return lane;
            }
        return -1;
    }
}
