namespace Engine.Audio;

/// <summary>
/// Sound as the mixer keeps it: interleaved 16-bit PCM (32768 to a full-scale 1.0), mono or stereo at
/// <see cref="AudioMixer.SampleRate"/>: half the memory of floats, and what the songs are made and shipped at.
/// </summary>
public readonly record struct Pcm16Audio(short[] Samples, int SampleRate, int Channels)
{
    /// <summary>One 16-bit step is 1/32768: halves, quarters and other short binary fractions are kept exactly.</summary>
    public const float FullScale = 32768f;

    /// <summary>Number of frames (one sample per channel).</summary>
    public long Frames => Channels <= 0 ? 0 : Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Seconds => SampleRate <= 0 ? 0 : (double)Frames / SampleRate;

    /// <summary>The same sound as floats (a new array).</summary>
    public PcmAudio ToFloats()
    {
        var floats = new float[Samples.Length];
        for (int i = 0; i < floats.Length; i++) floats[i] = Samples[i] / FullScale;
        return new PcmAudio(floats, SampleRate, Channels);
    }

    /// <summary>
    /// Float sound in the mixer's format, rounded to 16 bits: louder than full scale clips (+1.0 itself
    /// stores as 32767, one step below), a non-finite sample is silence.
    /// </summary>
    public static Pcm16Audio FromFloats(PcmAudio pcm)
    {
        var mix = pcm.ToMixFormat();
        var samples = mix.Samples;
        var shorts = new short[samples.Length];
        for (int i = 0; i < shorts.Length; i++)
        {
            float s = samples[i];
            shorts[i] = float.IsFinite(s) ? (short)Math.Clamp(MathF.Round(s * FullScale), short.MinValue, short.MaxValue) : (short)0;
        }
        return new Pcm16Audio(shorts, mix.SampleRate, mix.Channels);
    }
}
