namespace Engine.Audio;

/// <summary>Where the mixer's output goes: a device, or a silent clock for hosts without one.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short description for the log ("PulseAudio device", "silent (real time)").</summary>
    string Name { get; }

    /// <summary>
    /// Frames the listener has heard so far: taken by the device, less its latency where known.
    /// Any thread; never decreases.
    /// </summary>
    long HeardFrames { get; }

    /// <summary>Begins pulling mixed blocks from <paramref name="mixer"/> through <see cref="AudioMixer.Render"/>.</summary>
    void Start(AudioMixer mixer);
}
