namespace Halcyon.Catalogue.Analysis;

/// <summary>A note found in the audio: onset time and held length in seconds, its sung pitch and how clearly it stood out.</summary>
public readonly record struct DetectedNote(double Time, double Duration, int Midi, float Strength);

/// <summary>
/// Finds the sung note onsets of a mixed song. Candidates are peaks of the singing-range flux above
/// an adaptive threshold (twice the local mean over a third of a second); a candidate is kept as a
/// sung onset when the singing range's level jumps from a quieter moment just before it up to near the
/// song's loud level just after it. A voice in front of a band does exactly that on every syllable,
/// while the band's own attacks under a held note, or in a pause, rise less or stay quieter. A syllable
/// close behind another, which rises less out of the one still ringing, is kept when it starts as sharply
/// as the song's sung onsets. A song in which nothing rises that way (an instrumental) has no sung
/// onsets: its notes are the instruments' (<see cref="InstrumentNotes"/>).
/// </summary>
public static class OnsetFinder
{
    private const int PeakRadius = 4;
    private const int MeanRadius = 50;
    private const float ThresholdFactor = 2f;
    private const double MinSpacingSeconds = 0.1;
    /// <summary>The flux peaks this much before the note's first sample is heard (the frame's centre leads its attack).</summary>
    internal const double PeakLeadSeconds = 0.006;
    private const float SungRiseDb = 6f, SungBelowLoudDb = 3f;
    /// <summary>A syllable close behind another counts with a flux of this share of the sung onsets' median and this rise.</summary>
    private const float FollowerFluxShare = 0.8f, FollowerRiseDb = 2f;
    /// <summary>Fewer sung onsets per second than this means the song has no voice in front.</summary>
    private const double MinSungRate = 0.25;

    private readonly record struct Candidate(int Frame, float Flux, float Rise, float After);

    public static List<DetectedNote> Find(SpectralFeatures f) => Find(f, out _);

    /// <param name="sung">False when the song has no voice in front; the list is empty then.</param>
    public static List<DetectedNote> Find(SpectralFeatures f, out bool sung)
    {
        var candidates = Candidates(f);
        float loud = Percentile(f.Level, 0.9f);
        int spacing = (int)Math.Round(MinSpacingSeconds / f.HopSeconds);
        var picked = Select(candidates, loud, SungRiseDb, SungBelowLoudDb, spacing);
        double seconds = f.Frames * f.HopSeconds;
        sung = picked.Count >= MinSungRate * seconds;
        if (!sung) return [];
        picked = WithCloseFollowers(candidates, picked, loud, spacing);
        var notes = new List<DetectedNote>(picked.Count);
        for (int i = 0; i < picked.Count; i++)
        {
            var c = picked[i];
            int next = i + 1 < picked.Count ? picked[i + 1].Frame : f.Frames;
            int midi = PitchTracker.NotePitch(f, c.Frame, next);
            notes.Add(new DetectedNote(f.TimeOf(c.Frame) + PeakLeadSeconds, HeldFor(f, c.Frame, c.After, next), midi, c.Flux));
        }
        return notes;
    }

    private static List<Candidate> Candidates(SpectralFeatures f)
    {
        var flux = f.Flux;
        int n = flux.Length;
        var list = new List<Candidate>();
        if (n < 2 * PeakRadius + 1) return list;
        float floor = 0.02f * Percentile(flux, 0.99f);
        // running sum for the local mean
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + flux[i];
        for (int t = PeakRadius; t < n - PeakRadius; t++)
        {
            float v = flux[t];
            if (v <= floor) continue;
            bool peak = true;
            for (int j = 1; j <= PeakRadius && peak; j++)
                peak = flux[t - j] < v && flux[t + j] <= v;
            if (!peak) continue;
            int a = Math.Max(0, t - MeanRadius), b = Math.Min(n, t + MeanRadius + 1);
            double mean = (prefix[b] - prefix[a]) / (b - a);
            if (v < ThresholdFactor * mean) continue;
            var (before, after) = LevelAround(f, t);
            list.Add(new Candidate(t, v, after - before, after));
        }
        return list;
    }

    /// <summary>The quietest level in the 70 ms before a peak and the mean level of the 60 ms after it.</summary>
    internal static (float Before, float After) LevelAround(SpectralFeatures f, int t)
    {
        var level = f.Level;
        int n = level.Length;
        int beforeFrames = (int)Math.Round(0.07 / f.HopSeconds), gap = 2;
        float before = float.MaxValue;
        for (int i = Math.Max(0, t - beforeFrames); i <= Math.Max(0, t - gap); i++) before = Math.Min(before, level[i]);
        int from = t + 3, to = t + 3 + (int)Math.Round(0.045 / f.HopSeconds);
        double after = 0;
        int count = 0;
        for (int i = from; i <= to && i < n; i++, count++) after += level[i];
        return (before, count == 0 ? level[Math.Min(t, n - 1)] : (float)(after / count));
    }

    /// <summary>The candidates that rise enough to near the loud level; of two closer than the least spacing, the stronger stays.</summary>
    private static List<Candidate> Select(List<Candidate> all, float loud, float rise, float belowLoud, int spacing)
    {
        var result = new List<Candidate>();
        foreach (var c in all)
        {
            if (c.Rise < rise || c.After < loud - belowLoud) continue;
            if (result.Count > 0 && c.Frame - result[^1].Frame < spacing)
            {
                if (c.Flux > result[^1].Flux) result[^1] = c;
                continue;
            }
            result.Add(c);
        }
        return result;
    }

    /// <summary>
    /// A syllable sung right after another rises less out of it, the first still ringing: the candidates that
    /// start as sharply as the song's sung onsets do, reach the loud level and rise at all are sung onsets too.
    /// </summary>
    private static List<Candidate> WithCloseFollowers(List<Candidate> all, List<Candidate> picked, float loud, int spacing)
    {
        if (picked.Count == 0) return picked;
        var fluxes = picked.Select(c => c.Flux).ToArray();
        float strong = FollowerFluxShare * Percentile(fluxes, 0.5f);
        var result = new List<Candidate>(picked.Count + picked.Count / 4);
        int p = 0;
        foreach (var c in all)
        {
            while (p < picked.Count && picked[p].Frame < c.Frame) result.Add(picked[p++]);
            if (p < picked.Count && picked[p].Frame == c.Frame) continue;
            if (c.Flux < strong || c.Rise < FollowerRiseDb || c.After < loud - SungBelowLoudDb) continue;
            bool crowded = (result.Count > 0 && c.Frame - result[^1].Frame < spacing) || (p < picked.Count && picked[p].Frame - c.Frame < spacing);
            if (!crowded) result.Add(c);
        }
        while (p < picked.Count) result.Add(picked[p++]);
        return result;
    }

    /// <summary>
    /// How long the note holds: while it rings on as it began (the pitches that stand out in its salience keep a correlation of <see cref="HeldLikeness"/> with the note's first 45 ms) and the singing
    /// range stays within 8 dB of the note's level, up to <paramref name="nextFrame"/>. A riff's next chord
    /// moves the salience's peaks while the level stays up; a drum's hit under a held chord leaves them.
    /// </summary>
    internal static double HeldFor(SpectralFeatures f, int frame, float levelAfter, int nextFrame)
    {
        float stop = levelAfter - 8f;
        int from = frame + 3, to = Math.Min(f.Frames, from + (int)Math.Round(0.045 / f.HopSeconds));
        if (to <= from) return 0;
        Span<float> sum = stackalloc float[SpectralFeatures.Pitches];
        for (int t = from; t < to; t++)
        {
            var row = f.SalienceAt(t);
            for (int p = 0; p < row.Length; p++) sum[p] += row[p];
        }
        Span<float> start = stackalloc float[SpectralFeatures.Pitches], now = stackalloc float[SpectralFeatures.Pitches];
        Peaks(sum, start);
        // a hit that leaves the pitches as they were (a drum under a held chord, the same chord struck again) starts nothing that holds
        int before = Math.Max(0, frame - 3);
        Peaks(f.SalienceAt(before), now);
        if (frame >= 3 && Correlation(start, now) >= HeldLikeness) return 0;
        // a change of the pitches shorter than a drum's hit (about 35 ms) does not end the note
        int end = from, changedFor = 0, bridge = (int)Math.Round(0.035 / f.HopSeconds);
        while (end < nextFrame && end < f.Frames && f.Level[end] >= stop)
        {
            Peaks(f.SalienceAt(end), now);
            changedFor = Correlation(start, now) < HeldLikeness ? changedFor + 1 : 0;
            if (changedFor > bridge) break;
            end++;
        }
        return Math.Max(0, (end - changedFor - frame) * f.HopSeconds);
    }

    /// <summary>The salience less its mean over the three semitones either side: the pitches that stand out, not the spectrum's slope.</summary>
    private static void Peaks(ReadOnlySpan<float> row, Span<float> peaks)
    {
        for (int p = 0; p < row.Length; p++)
        {
            int lo = Math.Max(0, p - 3), hi = Math.Min(row.Length - 1, p + 3);
            float mean = 0;
            for (int q = lo; q <= hi; q++) mean += row[q];
            peaks[p] = row[p] - mean / (hi - lo + 1);
        }
    }

    /// <summary>How alike the pitches standing out in a held note stay to its beginning while it rings (a correlation).</summary>
    public const float HeldLikeness = 0.8f;

    private static float Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        float ma = 0, mb = 0;
        for (int i = 0; i < a.Length; i++) { ma += a[i]; mb += b[i]; }
        ma /= a.Length;
        mb /= b.Length;
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double x = a[i] - ma, y = b[i] - mb;
            ab += x * y;
            aa += x * x;
            bb += y * y;
        }
        return aa <= 0 || bb <= 0 ? 0 : (float)(ab / Math.Sqrt(aa * bb));
    }

    internal static float Percentile(float[] values, float p)
    {
        if (values.Length == 0) return 0;
        var copy = (float[])values.Clone();
        Array.Sort(copy);
        return copy[Math.Clamp((int)(p * (copy.Length - 1)), 0, copy.Length - 1)];
    }
}
