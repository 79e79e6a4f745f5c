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

    public AudioSystem(AudioMixer mixer)
    {
        Mixer = mixer;
        stepped = mixer.Output as SteppedAudioOutput;
    }

    private static readonly PerWorld<AudioMixer> shared = new();

    /// <summary>The one mixer every source of the current world's game plays through.</summary>
    public static AudioMixer? Shared { get => shared.Value; private set => shared.Value = value; }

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
        // The stepped output stands in for a device, which runs on the host's time, not the nudged game clock.
        stepped?.Advance(Time.HostStep);
    }

    /// <summary>Forgets the shared mixer (it is disposed by whoever made it).</summary>
    public static void Clear() => Shared = null;
}
