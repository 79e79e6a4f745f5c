namespace Engine.Audio;

/// <summary>Decoded sound: interleaved float PCM with its sample rate and channel count.</summary>
public readonly record struct PcmAudio(float[] Samples, int SampleRate, int Channels)
{
    /// <summary>Number of frames (one sample per channel).</summary>
    public long Frames => Channels <= 0 ? 0 : Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Seconds => SampleRate <= 0 ? 0 : (double)Frames / SampleRate;

    /// <summary>
    /// The same sound in the mixer's format: mono or stereo at <see cref="AudioMixer.SampleRate"/>.
    /// More than two channels fold down (even channels left, odd channels right).
    /// </summary>
    internal PcmAudio ToMixFormat()
    {
        if (SampleRate <= 0 || Channels <= 0)
            throw new InvalidDataException($"invalid format: {SampleRate} Hz, {Channels} channels");
        var pcm = (Channels > 2 ? FoldToStereo() : this).Finite();
        if (pcm.SampleRate == AudioMixer.SampleRate)
            return pcm;
        return new PcmAudio(Resampler.Resample(pcm.Samples, pcm.Channels, pcm.SampleRate, AudioMixer.SampleRate), AudioMixer.SampleRate, pcm.Channels);
    }

    // Float files can hold NaN or infinity; they are made silent before resampling spreads them.
    private PcmAudio Finite()
    {
        int first = 0;
        while (first < Samples.Length && float.IsFinite(Samples[first])) first++;
        if (first == Samples.Length) return this;
        var samples = (float[])Samples.Clone();
        for (int i = first; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        return this with { Samples = samples };
    }

    private PcmAudio FoldToStereo()
    {
        long frames = Frames;
        var stereo = new float[frames * 2];
        int left = (Channels + 1) / 2, right = Channels / 2;
        for (long f = 0; f < frames; f++)
        {
            float l = 0, r = 0;
            long b = f * Channels;
            for (int c = 0; c < Channels; c++)
            {
                if ((c & 1) == 0) l += Samples[b + c];
                else r += Samples[b + c];
            }
            stereo[f * 2] = l / left;
            stereo[f * 2 + 1] = r / right;
        }
        return new PcmAudio(stereo, SampleRate, 2);
    }
}
