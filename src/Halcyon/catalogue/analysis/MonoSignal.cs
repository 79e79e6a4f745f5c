using Engine.Audio;

namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// A song folded to one channel and brought down to about 22 kHz for analysis: everything the
/// analysis listens for (onsets, pitch, beat) sits well below 10 kHz, and half the samples halve the work.
/// </summary>
public sealed class MonoSignal
{
    /// <summary>The rate the analysis aims for; the real rate is the source's divided by a whole number.</summary>
    public const int TargetRate = 22050;

    public float[] Samples { get; }
    public int SampleRate { get; }
    public double Seconds => (double)Samples.Length / SampleRate;

    public MonoSignal(float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Averages the channels, then low-passes and keeps every n-th sample (n = rate / 22050, rounded).</summary>
    public static MonoSignal From(PcmAudio pcm)
    {
        int ch = pcm.Channels, rate = pcm.SampleRate;
        if (ch <= 0 || rate <= 0) throw new InvalidDataException($"invalid format: {rate} Hz, {ch} channels");
        long frames = pcm.Frames;
        int factor = Math.Max(1, (int)Math.Round((double)rate / TargetRate));
        var mono = new float[frames];
        float scale = 1f / ch;
        var s = pcm.Samples;
        for (long f = 0, i = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < ch; c++)
            {
                float v = s[i++];
                if (float.IsFinite(v)) sum += v; // a float file's NaN would spread through every spectrum
            }
            mono[f] = sum * scale;
        }
        if (factor == 1) return new MonoSignal(mono, rate);
        return new MonoSignal(Decimate(mono, factor), rate / factor);
    }

    /// <summary>A windowed-sinc low-pass at 90 % of the new Nyquist frequency, evaluated only at the kept samples.</summary>
    private static float[] Decimate(float[] x, int factor)
    {
        int half = 8 * factor;
        var taps = new float[2 * half + 1];
        double cutoff = 0.45 / factor;
        double sum = 0;
        for (int k = -half; k <= half; k++)
        {
            double sinc = k == 0 ? 2 * cutoff : Math.Sin(2 * Math.PI * cutoff * k) / (Math.PI * k);
            double w = 0.5 + 0.5 * Math.Cos(Math.PI * k / (half + 1));
            taps[k + half] = (float)(sinc * w);
            sum += sinc * w;
        }
        for (int k = 0; k < taps.Length; k++) taps[k] = (float)(taps[k] / sum);
        var y = new float[x.Length / factor];
        for (int n = 0; n < y.Length; n++)
        {
            int centre = n * factor;
            int from = Math.Max(0, centre - half), to = Math.Min(x.Length - 1, centre + half);
            float acc = 0;
            for (int i = from; i <= to; i++) acc += x[i] * taps[i - centre + half];
            y[n] = acc;
        }
        return y;
    }
}
