using System.Globalization;

namespace Halcyon.Catalogue.Import;

/// <summary>
/// Beats to milliseconds of the music for charts whose notes sit on beats: tempo changes, stops (the row
/// at the stop's beat is played, then time stands still) and delays (time stands still, then the row is
/// played), beat 0 at <c>-offset</c> seconds.
/// </summary>
public sealed class TempoMap
{
    /// <summary>Tempos outside this range are faults of the file, not music (and would put notes hours apart or all at once).</summary>
    public const double MinBpm = 1, MaxBpm = 1000;

    private readonly (double beat, double bpm)[] tempos;
    private readonly (double beat, double seconds)[] stops;
    private readonly (double beat, double seconds)[] delays;
    private readonly double offsetSeconds;
    private readonly double[] tempoBeats, tempoStart, stopBeats, stopSums, delayBeats, delaySums;

    /// <summary>Checks the timing; <see cref="ChartImportException"/> names the first fault.</summary>
    public TempoMap(string source, double offsetSeconds, IEnumerable<(double beat, double bpm)> tempos,
        IEnumerable<(double beat, double seconds)> stops, IEnumerable<(double beat, double seconds)> delays)
    {
        this.offsetSeconds = offsetSeconds;
        this.tempos = tempos.OrderBy(t => t.beat).ToArray();
        this.stops = stops.OrderBy(s => s.beat).ToArray();
        this.delays = delays.OrderBy(s => s.beat).ToArray();
        if (!double.IsFinite(offsetSeconds) || Math.Abs(offsetSeconds) > 600) throw new ChartImportException($"{source}: the offset {Show(offsetSeconds)} s is not a usable offset");
        if (this.tempos.Length == 0) throw new ChartImportException($"{source}: no tempo is given");
        foreach (var (beat, bpm) in this.tempos)
        {
            if (bpm <= 0) throw new ChartImportException($"{source}: a tempo of {Show(bpm)} BPM at beat {Show(beat)}; skips in time are not played here");
            if (bpm is < MinBpm or > MaxBpm || !double.IsFinite(beat) || beat < 0)
                throw new ChartImportException($"{source}: a tempo of {Show(bpm)} BPM at beat {Show(beat)}; tempos from {MinBpm:0} to {MaxBpm:0} BPM from beat 0 on are read");
        }
        foreach (var (beat, seconds) in this.stops.Concat(this.delays))
            if (!double.IsFinite(seconds) || seconds < 0 || seconds > 60 || !double.IsFinite(beat) || beat < 0)
                throw new ChartImportException($"{source}: a stop of {Show(seconds)} s at beat {Show(beat)}; stops last from 0 to 60 s");
        // The first tempo holds from beat 0 whatever beat it was given at.
        tempoBeats = this.tempos.Select((t, i) => i == 0 ? 0 : t.beat).ToArray();
        tempoStart = new double[tempoBeats.Length];
        for (int i = 1; i < tempoBeats.Length; i++)
            tempoStart[i] = tempoStart[i - 1] + (tempoBeats[i] - tempoBeats[i - 1]) * 60 / this.tempos[i - 1].bpm;
        (stopBeats, stopSums) = Sums(this.stops);
        (delayBeats, delaySums) = Sums(this.delays);
    }

    private static (double[] beats, double[] sums) Sums((double beat, double seconds)[] pauses)
    {
        var sums = new double[pauses.Length];
        for (int i = 0; i < pauses.Length; i++) sums[i] = (i == 0 ? 0 : sums[i - 1]) + pauses[i].seconds;
        return (pauses.Select(p => p.beat).ToArray(), sums);
    }

    /// <summary>The tempo in force at <paramref name="beat"/>.</summary>
    public double BpmAt(double beat)
    {
        double bpm = tempos[0].bpm;
        foreach (var t in tempos)
            if (t.beat <= beat) bpm = t.bpm;
        return bpm;
    }

    /// <summary>The moment of <paramref name="beat"/> in ms of the music.</summary>
    public double Ms(double beat)
    {
        int i = Last(tempoBeats, beat, inclusive: true);
        if (i < 0) i = 0;
        double seconds = -offsetSeconds + tempoStart[i] + (Math.Max(beat, tempoBeats[i]) - tempoBeats[i]) * 60 / tempos[i].bpm;
        // Stops count once their row is played; delays before it.
        int s = Last(stopBeats, beat, inclusive: false);
        int d = Last(delayBeats, beat, inclusive: true);
        if (s >= 0) seconds += stopSums[s];
        if (d >= 0) seconds += delaySums[d];
        return seconds * 1000;
    }

    /// <summary>The index of the last of the sorted <paramref name="beats"/> before (or at) <paramref name="beat"/>, or -1.</summary>
    private static int Last(double[] beats, double beat, bool inclusive)
    {
        int lo = 0, hi = beats.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (beats[mid] < beat || (inclusive && beats[mid] == beat)) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>The tempo that lasts longest between <paramref name="fromBeat"/> and <paramref name="toBeat"/>.</summary>
    public double MainBpm(double fromBeat, double toBeat)
    {
        var spans = new Dictionary<double, double>();
        for (int i = 0; i < tempos.Length; i++)
        {
            double from = Math.Max(fromBeat, i == 0 ? 0 : tempos[i].beat);
            double to = Math.Min(toBeat, i + 1 < tempos.Length ? tempos[i + 1].beat : double.PositiveInfinity);
            if (to > from) spans[tempos[i].bpm] = spans.GetValueOrDefault(tempos[i].bpm) + (to - from) * 60 / tempos[i].bpm;
        }
        return spans.Count == 0 ? BpmAt(fromBeat) : spans.MaxBy(s => s.Value).Key;
    }

    /// <summary>The tempo that lasts longest over <paramref name="fromMs"/>–<paramref name="toMs"/> among tempos given from moments in ms.</summary>
    public static double MainBpm(IReadOnlyList<(double ms, double bpm)> tempos, double fromMs, double toMs)
    {
        var spans = new Dictionary<double, double>();
        for (int i = 0; i < tempos.Count; i++)
        {
            double from = Math.Max(fromMs, i == 0 ? double.NegativeInfinity : tempos[i].ms);
            double to = Math.Min(toMs, i + 1 < tempos.Count ? tempos[i + 1].ms : double.PositiveInfinity);
            if (to > from) spans[tempos[i].bpm] = spans.GetValueOrDefault(tempos[i].bpm) + (to - from);
        }
        return spans.Count == 0 ? tempos[0].bpm : spans.MaxBy(s => s.Value).Key;
    }

    /// <summary>Refuses a tempo outside <see cref="MinBpm"/>–<see cref="MaxBpm"/> given at a moment in ms.</summary>
    public static void Check(string source, double ms, double bpm)
    {
        if (!double.IsFinite(bpm) || bpm is < MinBpm or > MaxBpm || !double.IsFinite(ms))
            throw new ChartImportException($"{source}: a tempo of {Show(bpm)} BPM at {Show(ms)} ms; tempos from {MinBpm:0} to {MaxBpm:0} BPM are read");
    }

    internal static string Show(double v) => Math.Round(v, 3).ToString(CultureInfo.InvariantCulture);
}
