namespace Engine.Audio;

/// <summary>
/// A volume shared by a set of sources, as a mixing desk's fader: the sources' own volumes (and their
/// fades) are scaled by it, so a player's volume setting and a game's fade-in never overwrite each other.
/// Main thread; a change reaches the mixer with the frame's other changes.
/// </summary>
public sealed class AudioGroup
{
    private readonly List<AudioSource> sources = new();
    private float volume = 1f;
    private bool mute;

    public AudioGroup(string name) => Name = name;

    public string Name { get; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == volume) return;
            volume = v;
            Refresh();
        }
    }

    /// <summary>Silences every source of the group; its volume is kept for when the mute ends.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            Refresh();
        }
    }

    /// <summary>The factor the group's sources are played at.</summary>
    public float Gain => mute ? 0f : volume;

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    private void Refresh()
    {
        foreach (var s in sources) s.UpdateGains();
    }

    public override string ToString() => $"{Name} ({Gain:0.##})";
}
