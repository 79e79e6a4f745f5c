namespace Engine.Audio;

/// <summary>
/// Smoothed low-band (below about 150 Hz) RMS of the mixed output, one value per 256 frames, kept
/// for the last six seconds so that the main thread can read the value of what is being heard.
/// </summary>
internal sealed class SpectrumMeter
{
    public const int BlockFrames = 256;
    private const int Blocks = 1024;
    private readonly float[] values = new float[Blocks];
    private readonly float lowPass;
    private readonly float attack, release;
    private float low, sumSquares, envelope;
    private int inBlock;
    private long blockIndex;

    public SpectrumMeter(int sampleRate)
    {
        lowPass = 1f - MathF.Exp(-2f * MathF.PI * 150f / sampleRate);
        float blockSeconds = (float)BlockFrames / sampleRate;
        attack = 1f - MathF.Exp(-blockSeconds / 0.01f);
        release = 1f - MathF.Exp(-blockSeconds / 0.25f);
    }

    /// <summary>Audio thread: feeds interleaved stereo frames.</summary>
    public void Feed(ReadOnlySpan<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            low += lowPass * ((stereo[i] + stereo[i + 1]) * 0.5f - low);
            sumSquares += low * low;
            if (++inBlock == BlockFrames)
            {
                float rms = MathF.Sqrt(sumSquares / BlockFrames);
                envelope += (rms > envelope ? attack : release) * (rms - envelope);
                Volatile.Write(ref values[blockIndex % Blocks], envelope);
                Volatile.Write(ref blockIndex, blockIndex + 1);
                sumSquares = 0;
                inBlock = 0;
            }
        }
    }

    /// <summary>Any thread: the value of the last whole block heard by <paramref name="heardSample"/>.</summary>
    public float ValueAt(long heardSample)
    {
        long block = Math.Min(heardSample / BlockFrames, Volatile.Read(ref blockIndex)) - 1;
        return block < 0 ? 0f : Volatile.Read(ref values[block % Blocks]);
    }
}
