namespace Engine.Audio;

/// <summary>
/// What a real sound file can hold. A file claiming more is damaged or hostile: it is refused with the
/// reason before anything is allocated for it, so a tiny file cannot make the game decode for minutes.
/// </summary>
public static class AudioLimits
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 384_000;
    public const int MaxChannels = 8;

    /// <summary>The largest sound file read, in bytes.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>
    /// The most samples (frames times channels) decoded from one file: 512 MB of floats, about 23 minutes
    /// of stereo at 48 kHz.
    /// </summary>
    public const long MaxSamples = 1L << 27;

    /// <summary>Throws with the reason when the stream's rate or channel count is not one a real file has.</summary>
    public static void CheckFormat(int sampleRate, int channels)
    {
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new InvalidDataException($"sample rate {sampleRate} Hz is outside {MinSampleRate / 1000}-{MaxSampleRate / 1000} kHz");
        if (channels is < 1 or > MaxChannels)
            throw new InvalidDataException($"{channels} channels (a sound file has 1 to {MaxChannels})");
    }

    /// <summary>Throws when <paramref name="frames"/> of <paramref name="channels"/> are more than one file may decode to.</summary>
    public static void CheckLength(long frames, int channels, int sampleRate)
    {
        if (frames * channels > MaxSamples)
            throw new InvalidDataException(
                $"{frames} frames of {channels} channels at {sampleRate} Hz ({frames / (double)sampleRate / 60:0.#} minutes) are more than a song holds");
    }
}
