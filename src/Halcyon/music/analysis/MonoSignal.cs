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

    /// <summary>
    /// Averages the channels, then low-passes and keeps every n-th sample (n = rate / 22050, rounded). The
    /// channels are folded a block at a time, so a long song never has a full-rate copy besides its own.
    /// </summary>
    public static MonoSignal From(PcmAudio pcm)
    {
        int ch = pcm.Channels, rate = pcm.SampleRate;
        if (ch <= 0 || rate <= 0) throw new InvalidDataException($"invalid format: {rate} Hz, {ch} channels");
        long frames = pcm.Frames;
        int factor = Math.Max(1, (int)Math.Round((double)rate / TargetRate));
        if (factor == 1)
        {
            var mono = new float[frames];
            Fold(pcm, 0, mono);
            return new MonoSignal(mono, rate);
        }
        var taps = LowPass(factor);
        int half = taps.Length / 2;
        var y = new float[frames / factor];
        const int block = 8192;
        var x = new float[block * factor + 2 * half + 1];
        for (int n0 = 0; n0 < y.Length; n0 += block)
        {
            int n1 = Math.Min(y.Length, n0 + block);
            // input frames [first, first + x.Length) around the block's outputs, zeros beyond the song
            long first = (long)n0 * factor - half;
            long from = Math.Max(0, first), to = Math.Min(frames, first + x.Length);
            Array.Clear(x);
            Fold(pcm, from, x.AsSpan((int)(from - first), (int)(to - from)));
            for (int n = n0; n < n1; n++)
            {
                int centre = (n - n0) * factor; // index in x of the first tap
                float acc = 0;
                for (int k = 0; k < taps.Length; k++) acc += x[centre + k] * taps[k];
                y[n] = acc;
            }
        }
        return new MonoSignal(y, rate / factor);
    }

    /// <summary>The channel average of frames from <paramref name="first"/> on, as many as <paramref name="mono"/> holds.</summary>
    private static void Fold(PcmAudio pcm, long first, Span<float> mono)
    {
        int ch = pcm.Channels;
        float scale = 1f / ch;
        var s = pcm.Samples;
        long i = first * ch;
        for (int f = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < ch; c++)
            {
                float v = s[i++];
                if (float.IsFinite(v)) sum += v; // a float file's NaN would spread through every spectrum
            }
            mono[f] = sum * scale;
        }
    }

    /// <summary>A windowed-sinc low-pass at 90 % of the new Nyquist frequency, normalised to unit gain.</summary>
    private static float[] LowPass(int factor)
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
        return taps;
    }
}
