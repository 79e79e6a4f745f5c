using Engine.Core;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// The mixer's turn in the frame: after the frame's updates and late updates, everything the sources
/// were told this frame is handed to the mixer at once (so sources started together stay sample-aligned).
/// With a stepped output (headless), the output then advances by the frame's real step.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly SteppedAudioOutput? stepped;
    private double? lastHostClock;

    public AudioSystem(AudioMixer mixer)
    {
        Mixer = mixer;
        stepped = mixer.Output as SteppedAudioOutput;
    }

    /// <summary>The one mixer every source of the game plays through.</summary>
    public static AudioMixer? Shared { get; private set; }

    public AudioMixer Mixer { get; }

    /// <summary>Makes <paramref name="mixer"/> the shared one and returns its frame system.</summary>
    public static AudioSystem Install(AudioMixer mixer)
    {
        Shared = mixer;
        return new AudioSystem(mixer);
    }

    public void Render()
    {
        Mixer.EndFrame();
        if (stepped == null) return;
        // The simulated device plays in the host's time, not in the frame's step: the music clock nudges
        // that step to follow the device, and a device that took the nudged step would never be caught up.
        double now = Time.RealtimeSinceStartup;
        stepped.Advance(lastHostClock is { } last ? Math.Max(0, now - last) : Time.UnscaledDeltaTime);
        lastHostClock = now;
    }

    /// <summary>Forgets the shared mixer (it is disposed by whoever made it).</summary>
    public static void Clear() => Shared = null;
}
