namespace Halcyon.Music.Synth;

/// <summary>
/// A sung vowel: a glottal buzz (band-limited sawtooth with a spectral tilt, a little breath) through
/// four formant resonators. Each note starts with a short consonant burst and a 3 ms attack so its
/// onset is sharp; held notes get vibrato after a moment.
/// </summary>
internal static class VoiceSynth
{
    /// <summary>Seconds a sung note rings after its end.</summary>
    public const double ReleaseSeconds = 0.06;
    private const float ReleaseTau = 0.012f;
    private const float AttackSeconds = 0.003f;

    // Formant frequencies (Hz) and levels of the four lane vowels: "iii", "ooo", "aaa", "eee".
    private static readonly float[][] Freq = [[270, 2290, 3010, 3700], [300, 870, 2240, 3300], [730, 1090, 2440, 3400], [530, 1840, 2480, 3500]];
    private static readonly float[][] Gain = [[1f, 0.32f, 0.26f, 0.1f], [1f, 0.5f, 0.06f, 0.03f], [1f, 0.75f, 0.22f, 0.1f], [1f, 0.5f, 0.32f, 0.12f]];
    private static readonly float[] Bandwidth = [70, 95, 130, 180];

    public static int Render(in SungNote n, VoiceProfile v, Span<float> dst, uint seed)
    {
        int held = (int)(n.Duration * Dsp.SampleRate);
        int len = Math.Min(dst.Length, held + (int)(ReleaseSeconds * Dsp.SampleRate));
        Span<Resonator> f = stackalloc Resonator[4];
        int lane = n.Lane & 3;
        for (int k = 0; k < 4; k++) f[k].Set(Freq[lane][k] * (float)v.FormantScale, Bandwidth[k] * (float)v.FormantScale);
        var g = Gain[lane];
        var tilt = new OnePole();
        tilt.Set(700f + 2600f * (float)v.Brightness);
        var burst = new Svf();
        burst.Set(4200, 0.9f);
        var noise = new Noise(seed);
        double hz0 = Dsp.MidiHz(n.Midi);
        float phase = 0, level = 0, breath = (float)v.Breath;
        float vibHz = (float)v.VibratoHz, vibCents = (float)v.VibratoCents;
        float wobble = (noise.Next() + 1f) * 3f;
        for (int i = 0; i < len; i++)
        {
            float t = i * Dsp.Dt;
            float cents = 0;
            if (!v.Robotic)
            {
                cents = -35f * MathF.Exp(-t / 0.03f);
                float depth = vibCents * Math.Clamp((t - 0.18f) / 0.3f, 0f, 1f);
                cents += depth * MathF.Sin(2f * MathF.PI * vibHz * t) + 4f * MathF.Sin(2f * MathF.PI * 1.3f * t + wobble);
            }
            float inc = (float)hz0 * MathF.Pow(2f, cents / 1200f) * Dsp.Dt;
            float src = v.Robotic ? Dsp.Pulse(phase, inc, 0.3f) : Dsp.Saw(phase, inc);
            phase = Dsp.Wrap(phase + inc);
            float nz = noise.Next();
            float x = tilt.Process(src) + breath * nz;
            float y = g[0] * f[0].Process(x) + g[1] * f[1].Process(x) + g[2] * f[2].Process(x) + g[3] * f[3].Process(x);
            if (v.Robotic) y = Dsp.Drive(y * 3f) * 0.5f;
            burst.Process(nz);
            y += burst.Band * 0.5f * MathF.Exp(-t / 0.004f);
            float env;
            if (i < held) level = env = t < AttackSeconds ? t / AttackSeconds : 0.82f + 0.18f * MathF.Exp(-(t - AttackSeconds) / 0.08f);
            else env = level * MathF.Exp(-(i - held) * Dsp.Dt / ReleaseTau);
            dst[i] = y * env;
        }
        Normalise(dst[..len], held);
        return len;
    }

    /// <summary>Every note sits at the same loudness, whatever its vowel and pitch.</summary>
    private static void Normalise(Span<float> s, int held)
    {
        int n = Math.Clamp(held, 1, s.Length);
        double sum = 0;
        for (int i = 0; i < n; i++) sum += s[i] * s[i];
        float rms = (float)Math.Sqrt(sum / n);
        if (rms < 1e-6f) return;
        float k = 0.2f / rms;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
