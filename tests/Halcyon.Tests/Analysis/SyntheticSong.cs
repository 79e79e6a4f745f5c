using Engine.Audio;

namespace Halcyon.Tests.Analysis;

/// <summary>A plucked tone of a pitch at a moment, lasting <see cref="Seconds"/> (a long one is a held note).</summary>
internal readonly record struct Tone(double Time, int Midi, double Seconds = 0.1);

/// <summary>Audio of known notes for the analysis tests: harmonic tones with a sharp attack, over near silence.</summary>
internal static class SyntheticSong
{
    public static PcmAudio Render(IEnumerable<Tone> tones, double seconds, int rate = 22050, int channels = 1, float level = 0.4f)
    {
        int frames = (int)(seconds * rate);
        var mono = new float[frames];
        foreach (var t in tones)
        {
            double f0 = 440 * Math.Pow(2, (t.Midi - 69) / 12.0);
            int start = (int)Math.Round(t.Time * rate), length = (int)(t.Seconds * rate);
            int release = (int)(0.03 * rate);
            for (int i = 0; i < length + release && start + i < frames; i++)
            {
                double s = (double)i / rate;
                // 2 ms attack, a slow sag while held, a 30 ms release
                double env = Math.Min(1, s / 0.002) * Math.Exp(-s * 0.5) * (i < length ? 1 : 1 - (double)(i - length) / release);
                double v = 0;
                for (int h = 1; h <= 5; h++) v += Math.Sin(2 * Math.PI * f0 * h * s) / h;
                mono[start + i] += (float)(level * 0.5 * env * v);
            }
        }
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) samples[i * channels + c] = mono[i];
        return new PcmAudio(samples, rate, channels);
    }

    /// <summary>
    /// A tune at <paramref name="bpm"/>: bars of four eighths and two quarters whose pitch climbs through a bar and
    /// falls through the next, every fourth bar a held note; from 2.5 s to the end.
    /// </summary>
    public static List<Tone> Tune(double bpm, double seconds)
    {
        double beat = 60 / bpm;
        var tones = new List<Tone>();
        int[] rising = [60, 62, 64, 65, 67, 69, 71, 72], falling = [72, 71, 69, 67, 65, 64, 62, 60];
        for (int bar = 0; ; bar++)
        {
            double start = 2.5 + bar * 4 * beat;
            if (start + 4 * beat > seconds - 1) break;
            if (bar % 4 == 3)
            {
                tones.Add(new Tone(start, 67, 2.5 * beat));
                continue;
            }
            var pitches = bar % 2 == 0 ? rising : falling;
            for (int step = 0; step < 8; step++)
                if (step < 4 || step % 2 == 0) tones.Add(new Tone(start + step * beat / 2, pitches[step]));
        }
        return tones;
    }
}
