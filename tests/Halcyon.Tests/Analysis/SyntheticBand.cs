using Engine.Audio;

namespace Halcyon.Tests.Analysis;

/// <summary>
/// Music with no voice, whose every note is known: a drum kit (kick on the beats, snare on two and four,
/// hats on the eighths) under a synth holding each chord for two beats, or under a distorted riff that
/// strikes a new chord on every eighth.
/// </summary>
internal static class SyntheticBand
{
    public const int Rate = 22050;

    /// <summary>The moments something starts and whether it then rings on (a held chord), seconds from the start.</summary>
    public readonly record struct Hit(double Time, bool Held);

    public static (PcmAudio Audio, List<Hit> Hits) DrumsAndHeldSynth(double bpm, double seconds) => Render(bpm, seconds, riff: false);

    public static (PcmAudio Audio, List<Hit> Hits) BusyRiff(double bpm, double seconds) => Render(bpm, seconds, riff: true);

    /// <summary>The drums and the held synth from <paramref name="from"/> to <paramref name="to"/> (seconds) mixed into <paramref name="audio"/> (mono, at <see cref="Rate"/>).</summary>
    public static PcmAudio WithBand(PcmAudio audio, double bpm, double from, double to)
    {
        var x = (float[])audio.Samples.Clone();
        var random = new Random(3);
        double eighth = 30 / bpm;
        for (int k = 0; from + k * eighth < to; k++)
        {
            Drum(x, Rate, from + k * eighth, k, random);
            if (k % 4 == 0) Chord(x, from + k * eighth, 52, eighth * 3.9, distorted: false);
        }
        return audio with { Samples = x };
    }

    private static (PcmAudio, List<Hit>) Render(double bpm, double seconds, bool riff)
    {
        var x = new float[(int)(seconds * Rate)];
        var hits = new List<Hit>();
        var random = new Random(7);
        double eighth = 30 / bpm;
        int[] roots = [40, 43, 45, 38, 41, 47];
        for (int k = 0; 2.0 + k * eighth < seconds - 1; k++)
        {
            double t = 2.0 + k * eighth;
            Drum(x, Rate, t, k, random);
            if (riff)
                Chord(x, t, roots[(k + k / 3) % roots.Length], eighth * 0.9, distorted: true);
            else if (k % 4 == 0)
                Chord(x, t, roots[k / 4 % roots.Length] + 12, eighth * 3.9, distorted: false);
            hits.Add(new Hit(t, !riff && k % 4 == 0));
        }
        return (new PcmAudio(x, Rate, 1), hits);
    }

    /// <summary>The <paramref name="k"/>-th eighth's drums: a hat on each, a kick on the beats, a snare on two and four.</summary>
    private static void Drum(float[] x, int rate, double t, int k, Random random)
    {
        int start = (int)(t * rate);
        for (int i = 0; i < 0.12 * rate && start + i < x.Length; i++)
        {
            double s = (double)i / rate;
            double noise = random.NextDouble() * 2 - 1;
            double v = 0.08 * noise * Math.Exp(-s * 90); // hat
            if (k % 2 == 0) v += 0.5 * Math.Sin(2 * Math.PI * (50 + 60 * Math.Exp(-s * 30)) * s) * Math.Exp(-s * 25); // kick
            if (k % 4 == 2) v += 0.25 * noise * Math.Exp(-s * 30); // snare
            x[start + i] += (float)v;
        }
    }

    /// <summary>A power chord on <paramref name="root"/>: root, fifth and octave, held for <paramref name="length"/> seconds.</summary>
    private static void Chord(float[] x, double t, int root, double length, bool distorted)
    {
        int start = (int)(t * Rate), n = (int)(length * Rate), release = (int)(0.02 * Rate);
        double[] f = [root, root + 7, root + 12];
        for (int i = 0; i < n + release && start + i < x.Length; i++)
        {
            double s = (double)i / Rate;
            double env = Math.Min(1, s / 0.003) * (i < n ? 1 : 1 - (double)(i - n) / release);
            double v = 0;
            foreach (double m in f)
            {
                double hz = 440 * Math.Pow(2, (m - 69) / 12);
                for (int h = 1; h <= 6; h++) v += Math.Sin(2 * Math.PI * hz * h * s) / h;
            }
            v *= 0.08;
            if (distorted) v = Math.Tanh(4 * v) * 0.25;
            x[start + i] += (float)(env * v);
        }
    }
}
