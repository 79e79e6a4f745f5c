namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// The pitch of a sung note: the semitone whose harmonic salience grew most from just before the onset
/// to the note's first tenth of a second. The band playing on through the onset cancels out; what is
/// new is the voice.
/// </summary>
public static class PitchTracker
{
    /// <summary>Semitones a voice sings in; salience outside them belongs to bass and cymbals.</summary>
    public const int LowestSung = 45, HighestSung = 81;
    private const double SkipSeconds = 0.02, SpanSeconds = 0.1, BeforeSeconds = 0.06;

    /// <summary>MIDI number of the note starting at frame <paramref name="onset"/>, looking no further than <paramref name="next"/>.</summary>
    public static int NotePitch(SpectralFeatures f, int onset, int next)
    {
        int from = onset + (int)Math.Round(SkipSeconds / f.HopSeconds);
        int to = Math.Min(Math.Min(next, f.Frames), onset + (int)Math.Round(SpanSeconds / f.HopSeconds));
        if (to <= from) to = Math.Min(f.Frames, from + 1);
        int beforeFrom = Math.Max(0, onset - (int)Math.Round(BeforeSeconds / f.HopSeconds)), beforeTo = Math.Max(0, onset - 2);
        Span<float> gain = stackalloc float[SpectralFeatures.Pitches];
        Span<float> before = stackalloc float[SpectralFeatures.Pitches];
        Add(f, from, to, gain);
        Add(f, beforeFrom, beforeTo, before);
        int lo = LowestSung - SpectralFeatures.LowMidi, hi = HighestSung - SpectralFeatures.LowMidi;
        int best = lo;
        float bestGain = float.MinValue;
        for (int p = lo; p <= hi; p++)
        {
            float g = gain[p] - 0.8f * before[p];
            if (g > bestGain) { bestGain = g; best = p; }
        }
        return best + SpectralFeatures.LowMidi;
    }

    /// <summary>Mean salience per semitone over frames [from, to).</summary>
    private static void Add(SpectralFeatures f, int from, int to, Span<float> sum)
    {
        to = Math.Min(to, f.Frames);
        if (to <= from) return;
        for (int t = from; t < to; t++)
        {
            var s = f.SalienceAt(t);
            for (int p = 0; p < s.Length; p++) sum[p] += s[p];
        }
        float k = 1f / (to - from);
        for (int p = 0; p < sum.Length; p++) sum[p] *= k;
    }
}
