namespace Engine.Audio;

/// <summary>Where a clip's sample data stands.</summary>
public enum AudioLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A piece of sound: interleaved float PCM with its sample rate and channel count.
/// Sample data may arrive later (background loading); until then the clip plays as silence.
/// </summary>
public class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        LoadState = AudioLoadState.Loaded;
    }

    public string Name { get; }
    public float[] Samples { get; protected set; }
    public int SampleRate { get; protected set; }
    public int Channels { get; protected set; }
    public AudioLoadState LoadState { get; protected set; }

    /// <summary>Length in seconds.</summary>
    public float Length => Channels == 0 || SampleRate == 0 ? 0f : (float)Samples.Length / Channels / SampleRate;
}
