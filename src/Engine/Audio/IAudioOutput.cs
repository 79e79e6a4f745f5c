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

    /// <summary>Times the device went silent because it was fed late (0 where that cannot happen).</summary>
    long Dropouts => 0;

    /// <summary>Seconds between a frame being taken and being heard, as the heard clock counts it; null where nothing is heard.</summary>
    double? LatencySeconds => null;

    /// <summary>What the device was handed and when, where the output is captured (measurements); else null.</summary>
    OutputCapture? Capture => null;

    /// <summary>Begins pulling mixed blocks from <paramref name="mixer"/> through <see cref="AudioMixer.Render"/>.</summary>
    void Start(AudioMixer mixer);
}
