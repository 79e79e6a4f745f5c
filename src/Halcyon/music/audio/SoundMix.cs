using Engine.Audio;

namespace Halcyon;

/// <summary>
/// The game's three faders: music (menu music and a song's instrumental), voices (a song's singing) and
/// effects. Each source joins its group when it is made; <see cref="Apply"/> sets them from the
/// player's volumes and mute. Each world has its own three.
/// </summary>
public static class SoundMix
{
    private sealed class Faders
    {
        public readonly AudioGroup Music = new("Music"), Voices = new("Voices"), Effects = new("Effects");
    }

    private static readonly Engine.Core.PerWorld<Faders> faders = new(() => new Faders());

    public static AudioGroup Music => faders.Get().Music;
    public static AudioGroup Voices => faders.Get().Voices;
    public static AudioGroup Effects => faders.Get().Effects;

    public static void Apply(GameSettings settings)
    {
        Music.Volume = settings.MusicVolume / 100f;
        Voices.Volume = settings.VoiceVolume / 100f;
        Effects.Volume = settings.EffectsVolume / 100f;
        Music.Mute = Voices.Mute = Effects.Mute = settings.Muted;
    }
}
