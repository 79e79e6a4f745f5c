namespace Engine.Audio;

/// <summary>
/// Plays a sound faster or slower without changing its pitch, by waveform-similarity overlap-add (WSOLA):
/// Hann-windowed frames of the input are read at the new speed and added up at their old spacing, each
/// frame first moved by up to <see cref="Tolerance"/> samples to where it best continues the frame before
/// it, so the waveforms meet in phase and nothing beats or clicks. Offline, on whole clips; thread-safe.
/// </summary>
public static class TimeStretch
{
    /// <summary>Frame length in samples: 46 ms at 44.1 kHz, long enough for a bass note's period, short enough to keep attacks sharp.</summary>
    public const int FrameSize = 2048;
    /// <summary>Output spacing of the frames: half a frame, where Hann windows add up to exactly 1.</summary>
    public const int Hop = FrameSize / 2;
    /// <summary>How far (samples) a frame may move from where the speed puts it.</summary>
    public const int Tolerance = 512;
    // The coarse search looks at every 4th shift on every 4th sample; the best shift is then refined sample by sample.
    private const int Coarse = 4;

    private static readonly float[] Window = MakeWindow();

    private static float[] MakeWindow()
    {
        var w = new float[FrameSize];
        for (int n = 0; n < FrameSize; n++) w[n] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * n / FrameSize));
        return w;
    }

    /// <summary>
    /// The sound from frame <paramref name="startFrame"/> on, played <paramref name="rate"/> times as fast with
    /// its pitch kept: about (frames − start) / rate frames long. <paramref name="progress"/> hears 0 to 1.
    /// </summary>
    public static Pcm16Audio Stretch(Pcm16Audio pcm, double rate, long startFrame = 0, Action<float>? progress = null)
    {
        if (!(rate > 0)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "A rate must be above 0.");
        var input = new Input(pcm.Samples, pcm.Channels, Math.Clamp(startFrame, 0, pcm.Frames));
        int channels = pcm.Channels;
        long outFrames = (long)Math.Round(input.Frames / rate);
        var sum = new float[(outFrames + FrameSize) * channels];
        var target = new float[Hop];
        long frames = (outFrames + Hop - 1) / Hop + 1;
        long previous = 0;
        for (long k = 0; k < frames; k++)
        {
            long nominal = (long)Math.Round(k * Hop * rate);
            long at = k == 0 ? 0 : BestStart(input, previous + Hop, nominal, target);
            // The first frame is not faded in: the sound starts at full level, as the original does.
            input.AddWindowed(at, sum, k * Hop, flatStart: k == 0);
            previous = at;
            if (progress != null && (k & 63) == 0) progress((float)k / frames);
        }
        var samples = new short[outFrames * channels];
        for (long i = 0; i < samples.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(sum[i]), short.MinValue, short.MaxValue);
        return new Pcm16Audio(samples, pcm.SampleRate, channels);
    }

    /// <summary>
    /// The sound played <paramref name="rate"/> times as fast with its pitch following (a tape run faster):
    /// resampled, about (frames − start) / rate frames long.
    /// </summary>
    public static Pcm16Audio Resampled(Pcm16Audio pcm, double rate, long startFrame = 0)
    {
        if (!(rate > 0)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "A rate must be above 0.");
        long start = Math.Clamp(startFrame, 0, pcm.Frames) * pcm.Channels;
        var floats = new float[pcm.Samples.Length - start];
        for (long i = 0; i < floats.Length; i++) floats[i] = pcm.Samples[start + i] / Pcm16Audio.FullScale;
        // Read as if recorded at rate × the mixer's rate; rates in steps of 0.05 stay whole numbers of hertz.
        int from = (int)Math.Round(pcm.SampleRate * rate);
        var output = Resampler.Resample(floats, pcm.Channels, from, pcm.SampleRate);
        return Pcm16Audio.FromFloats(new PcmAudio(output, pcm.SampleRate, pcm.Channels));
    }

    // Where the frame near `nominal` best continues the input that follows the previous frame (`natural`):
    // the highest normalised correlation over the half frame that overlaps the one before.
    private static long BestStart(Input input, long natural, long nominal, float[] target)
    {
        for (int n = 0; n < Hop; n++) target[n] = input.Mono(natural + n);
        long best = nominal;
        double bestScore = double.NegativeInfinity;
        for (int shift = -Tolerance; shift <= Tolerance; shift += Coarse)
            Consider(input, target, nominal + shift, Coarse, ref best, ref bestScore);
        long coarse = best;
        for (int shift = -Coarse + 1; shift < Coarse; shift++)
            if (shift != 0) Consider(input, target, coarse + shift, 1, ref best, ref bestScore);
        return best;
    }

    private static void Consider(Input input, float[] target, long start, int step, ref long best, ref double bestScore)
    {
        if (start < 0) return;
        double dot = 0, energy = 1e-9;
        for (int n = 0; n < Hop; n += step)
        {
            float x = input.Mono(start + n);
            dot += x * target[n];
            energy += x * x;
        }
        double score = dot / Math.Sqrt(energy);
        if (score > bestScore)
        {
            bestScore = score;
            best = start;
        }
    }

    /// <summary>The part of the sound being stretched, silent outside it.</summary>
    private readonly struct Input(short[] samples, int channels, long start)
    {
        public long Frames => samples.Length / channels - start;

        public float Mono(long frame)
        {
            if (frame < 0 || frame >= Frames) return 0;
            long at = (start + frame) * channels;
            int s = 0;
            for (int c = 0; c < channels; c++) s += samples[at + c];
            return s;
        }

        public void AddWindowed(long frame, float[] sum, long outFrame, bool flatStart)
        {
            for (int n = 0; n < FrameSize; n++)
            {
                long f = frame + n;
                if (f < 0 || f >= Frames) continue;
                long from = (start + f) * channels, to = (outFrame + n) * channels;
                float w = flatStart && n < Hop ? 1f : Window[n];
                for (int c = 0; c < channels; c++) sum[to + c] += w * samples[from + c];
            }
        }
    }
}
