using Engine.Audio;

namespace Halcyon;

/// <summary>
/// The game's three faders: music (menu music and a song's instrumental), voices (a song's singing) and
/// effects. Each source joins its group when it is made; <see cref="Apply"/> sets them from the
/// player's volumes and mute.
/// </summary>
public static class SoundMix
{
    public static AudioGroup Music { get; } = new("Music");
    public static AudioGroup Voices { get; } = new("Voices");
    public static AudioGroup Effects { get; } = new("Effects");

    public static void Apply(GameSettings settings)
    {
        Music.Volume = settings.MusicVolume / 100f;
        Voices.Volume = settings.VoiceVolume / 100f;
        Effects.Volume = settings.EffectsVolume / 100f;
        Music.Mute = Voices.Mute = Effects.Mute = settings.Muted;
    }
}
