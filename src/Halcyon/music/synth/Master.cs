namespace Halcyon.Music.Synth;

/// <summary>
/// The master stage of the two tracks. One gain curve is computed from their sum and applied to both,
/// so the tracks stay in balance and their sum, which is what the player hears, never clips.
/// </summary>
internal static class Master
{
    /// <summary>Peaks above this many times the mix's RMS are pressed down.</summary>
    private const float CrestLimit = 4.5f;
    private const float AttackSeconds = 0.002f, ReleaseSeconds = 0.12f;

    /// <summary>Fades both tracks out over their last <paramref name="seconds"/>.</summary>
    public static void FadeOut(float[] inst, float[] voc, double seconds)
    {
        int frames = inst.Length / 2, n = Math.Min(frames, (int)(seconds * Dsp.SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            g *= g;
            int k = 2 * (frames - 1 - i);
            inst[k] *= g; inst[k + 1] *= g; voc[k] *= g; voc[k + 1] *= g;
        }
    }

    /// <summary>
    /// Limits and normalises both interleaved stereo tracks in place; returns the final peak and the
    /// make-up gain. <paramref name="scratch"/>, when at least a frame per frame long, holds the gain curve.
    /// </summary>
    public static (float Peak, float Gain) Finish(float[] inst, float[] voc, float targetPeak, float[]? scratch = null)
    {
        int frames = inst.Length / 2;
        if (frames == 0) return (0, 1);
        var gain = scratch is { } s && s.Length >= frames ? s : new float[frames];
        double sum = 0;
        for (int i = 0; i < frames; i++)
        {
            float l = inst[2 * i] + voc[2 * i], r = inst[2 * i + 1] + voc[2 * i + 1];
            gain[i] = Math.Max(Math.Abs(l), Math.Abs(r));
            sum += 0.5 * (l * l + r * r);
        }
        float threshold = Math.Max(1e-6f, CrestLimit * (float)Math.Sqrt(sum / frames));
        for (int i = 0; i < frames; i++) gain[i] = gain[i] > threshold ? threshold / gain[i] : 1f;
        // backwards: the gain is already down when a peak arrives; forwards: it recovers slowly
        float attack = MathF.Exp(-1f / (AttackSeconds * Dsp.SampleRate)), release = MathF.Exp(-1f / (ReleaseSeconds * Dsp.SampleRate));
        for (int i = frames - 2; i >= 0; i--) gain[i] = Math.Min(gain[i], 1f - (1f - gain[i + 1]) * attack);
        for (int i = 1; i < frames; i++) gain[i] = Math.Min(gain[i], 1f - (1f - gain[i - 1]) * release);
        float peak = 0;
        for (int i = 0; i < frames; i++)
        {
            float g = gain[i];
            for (int c = 0; c < 2; c++)
            {
                int k = 2 * i + c;
                inst[k] *= g;
                voc[k] *= g;
                peak = Math.Max(peak, Math.Max(Math.Abs(inst[k] + voc[k]), Math.Max(Math.Abs(inst[k]), Math.Abs(voc[k]))));
            }
        }
        float makeUp = peak > 1e-6f ? targetPeak / peak : 1f;
        for (int k = 0; k < inst.Length; k++) { inst[k] *= makeUp; voc[k] *= makeUp; }
        return (peak * makeUp, makeUp);
    }
}
