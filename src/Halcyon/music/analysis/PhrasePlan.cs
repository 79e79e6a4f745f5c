using Halcyon.Music;

namespace Halcyon.Catalogue.Analysis;

/// <summary>A stretch of whole bars sung by one side, or with nothing to sing (<see cref="Sung"/> false).</summary>
public sealed record ChartPhrase(double Start, double End, int Bars, Singer Singer, bool Sung);

/// <summary>
/// Cuts a song into phrases along its bar lines: each phrase lasts a few seconds and ends at the bar line
/// with the longest pause in the notes around it, the way a sung line ends on a breath. Phrases with notes
/// alternate between the opponent and the player, the opponent first; bars without notes are instrumental.
/// </summary>
public static class PhrasePlan
{
    public const double ShortestSeconds = 4, LongestSeconds = 14;
    /// <summary>A note this early for a bar line still belongs to the bar it leads into (onsets are found a little early or late).</summary>
    public const double LeadSeconds = 0.06;

    /// <param name="noteTimes">Onset times in ascending order.</param>
    /// <param name="firstDownbeat">A bar line at or before the start of the audio.</param>
    public static List<ChartPhrase> Plan(IReadOnlyList<double> noteTimes, double firstDownbeat, double barSeconds, double songSeconds)
    {
        int minBars = Math.Max(1, (int)Math.Ceiling(ShortestSeconds / barSeconds - 1e-9));
        int maxBars = Math.Max(minBars, (int)Math.Floor(LongestSeconds / barSeconds + 1e-9));
        int totalBars = Math.Max(1, (int)Math.Ceiling((songSeconds - firstDownbeat) / barSeconds));
        double Line(int bar) => firstDownbeat + bar * barSeconds;

        var phrases = new List<ChartPhrase>();
        var next = Singer.Opponent;
        int at = 0;
        while (at < totalBars)
        {
            int end;
            if (!AnyBetween(noteTimes, Line(at) - LeadSeconds, Line(at + 1) - LeadSeconds))
            {
                // a run of empty bars is one instrumental stretch
                end = at + 1;
                while (end < totalBars && !AnyBetween(noteTimes, Line(end) - LeadSeconds, Line(end + 1) - LeadSeconds)) end++;
                phrases.Add(new ChartPhrase(Line(at), Line(end), end - at, Singer.Opponent, false));
                at = end;
                continue;
            }
            end = Math.Min(totalBars, at + minBars);
            double bestPause = Pause(noteTimes, Line(end) - LeadSeconds);
            for (int b = at + minBars + 1; b <= Math.Min(totalBars, at + maxBars); b++)
            {
                double pause = Pause(noteTimes, Line(b) - LeadSeconds);
                if (pause > bestPause + 1e-9) { bestPause = pause; end = b; }
            }
            phrases.Add(new ChartPhrase(Line(at), Line(end), end - at, next, true));
            next = next == Singer.Opponent ? Singer.Player : Singer.Opponent;
            at = end;
        }
        return phrases;
    }

    /// <summary>
    /// The phrases of <see cref="Plan"/> with the bar lines on whichever of the four beats makes the phrases
    /// begin, as sung lines do, after a rest and on their first note; <paramref name="grid"/> gives the beats.
    /// </summary>
    public static List<ChartPhrase> Plan(IReadOnlyList<double> noteTimes, BeatGrid grid, double songSeconds)
    {
        double bar = 4 * grid.Period;
        List<ChartPhrase>? best = null;
        double bestFit = double.MinValue;
        for (int k = 0; k < 4; k++)
        {
            double line = grid.TimeOfBeat(k);
            var phrases = Plan(noteTimes, line - Math.Ceiling(line / bar) * bar, bar, songSeconds);
            double fit = LineFit(noteTimes, phrases, bar);
            if (fit > bestFit + 1e-9) { bestFit = fit; best = phrases; }
        }
        return best!;
    }

    /// <summary>
    /// How well the bar lines sit at the starts of sung lines: for each sung phrase, the rest before its bar
    /// line (counted up to a bar) less the wait from the line to its first note; the mean over the phrases.
    /// </summary>
    private static double LineFit(IReadOnlyList<double> sorted, List<ChartPhrase> phrases, double bar)
    {
        double sum = 0;
        int count = 0;
        foreach (var p in phrases)
        {
            if (!p.Sung) continue;
            int i = LowerBound(sorted, p.Start - LeadSeconds);
            if (i >= sorted.Count) continue;
            double rest = i == 0 ? bar : Math.Min(bar, p.Start - sorted[i - 1]);
            sum += rest - Math.Max(0, sorted[i] - p.Start);
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    private static bool AnyBetween(IReadOnlyList<double> sorted, double from, double to)
    {
        int i = LowerBound(sorted, from);
        return i < sorted.Count && sorted[i] < to;
    }

    /// <summary>Time from the last note before <paramref name="line"/> to the first note from it on.</summary>
    private static double Pause(IReadOnlyList<double> sorted, double line)
    {
        int i = LowerBound(sorted, line);
        double after = i < sorted.Count ? sorted[i] : double.PositiveInfinity;
        double before = i > 0 ? sorted[i - 1] : double.NegativeInfinity;
        return after - before;
    }

    private static int LowerBound(IReadOnlyList<double> sorted, double value)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (sorted[mid] < value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
