using Engine.Audio;

namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// A song folded to one channel and brought down to about 22 kHz for analysis, read a block at a time:
/// everything the analysis listens for (onsets, pitch, beat) sits well below 10 kHz, and half the samples
/// halve the work. Nothing of the song is copied whole, so the analysis adds only its features to the
/// decoded song, however long it is.
/// </summary>
public sealed class MonoSignal
{
    /// <summary>The rate the analysis aims for; the real rate is the source's divided by a whole number.</summary>
    public const int TargetRate = 22050;

    /// <summary>Samples made at a time: a read of more is made in blocks of this many.</summary>
    private const int Block = 8192;

    private readonly PcmAudio pcm;
    private readonly int factor;
    private readonly float[] taps;
    private readonly float[] scratch;

    /// <summary>Samples at <see cref="SampleRate"/>.</summary>
    public long Length { get; }
    public int SampleRate { get; }
    public double Seconds => (double)Length / SampleRate;

    private MonoSignal(PcmAudio pcm, int factor)
    {
        this.pcm = pcm;
        this.factor = factor;
        taps = factor == 1 ? [1f] : LowPass(factor);
        scratch = new float[Block * factor + taps.Length];
        Length = pcm.Frames / factor;
        SampleRate = pcm.SampleRate / factor;
    }

    /// <summary>
    /// The song <paramref name="pcm"/> as the analysis hears it: the channels averaged, then low-passed with
    /// every n-th sample kept (n = rate / 22050, rounded).
    /// </summary>
    public static MonoSignal From(PcmAudio pcm)
    {
        int ch = pcm.Channels, rate = pcm.SampleRate;
        if (ch <= 0 || rate <= 0) throw new InvalidDataException($"invalid format: {rate} Hz, {ch} channels");
        return new MonoSignal(pcm, Math.Max(1, (int)Math.Round((double)rate / TargetRate)));
    }

    /// <summary>Fills <paramref name="into"/> with the samples from <paramref name="start"/> on, zeros past the end.</summary>
    public void Read(long start, Span<float> into)
    {
        for (int done = 0; done < into.Length; done += Block)
            ReadBlock(start + done, into.Slice(done, Math.Min(Block, into.Length - done)));
    }

    /// <summary>The loudest sample's size (samples that are not numbers left out).</summary>
    public float Peak()
    {
        var block = new float[Block];
        float peak = 0;
        for (long at = 0; at < Length; at += Block)
        {
            Read(at, block);
            foreach (float v in block)
            {
                float a = Math.Abs(v);
                if (a > peak && float.IsFinite(a)) peak = a;
            }
        }
        return peak;
    }

    private void ReadBlock(long start, Span<float> into)
    {
        int half = taps.Length / 2;
        // input frames [first, first + needed) around the block's outputs, zeros beyond the song
        long first = start * factor - half;
        int needed = (into.Length - 1) * factor + taps.Length;
        var x = scratch.AsSpan(0, needed);
        x.Clear();
        long from = Math.Max(0, first), to = Math.Min(pcm.Frames, first + needed);
        if (to > from) Fold(from, x.Slice((int)(from - first), (int)(to - from)));
        for (int n = 0; n < into.Length; n++)
        {
            if (start + n >= Length) { into[n] = 0; continue; }
            int centre = n * factor; // index in x of the first tap
            float acc = 0;
            for (int k = 0; k < taps.Length; k++) acc += x[centre + k] * taps[k];
            into[n] = acc;
        }
    }

    /// <summary>The channel average of frames from <paramref name="first"/> on, as many as <paramref name="mono"/> holds.</summary>
    private void Fold(long first, Span<float> mono)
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
