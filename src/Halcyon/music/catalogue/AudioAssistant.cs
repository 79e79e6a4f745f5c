using System.Collections;
using Engine.Audio;
using Engine.Core;

namespace Halcyon.Tovo;

/// <summary>
/// Plays a song's instrumental and vocal tracks on two sources started, paused, resumed and stopped
/// together, so they stay in step; asks for both clips' audio as soon as a song is chosen.
/// </summary>
public sealed class AudioAssistant : Component
{
    private static readonly Engine.Core.PerWorld<AudioAssistant> slot = new();

    public static AudioAssistant? Instance { get => slot.Value; private set => slot.Value = value; }

    public AudioSource? songMusic;
    public AudioSource? voiceMusic;

    protected override void Awake()
    {
        Instance = this;
        var mixer = AudioSystem.Shared;
        if (mixer != null)
        {
            songMusic ??= new AudioSource(mixer) { outputAudioMixerGroup = SoundMix.Music };
            voiceMusic ??= new AudioSource(mixer) { outputAudioMixerGroup = SoundMix.Voices };
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        songMusic?.Dispose();
        voiceMusic?.Dispose();
    }

    public void LoadMusic(AudioClip? clipSong, AudioClip? clipVoice)
    {
        if (songMusic != null) songMusic.clip = clipSong;
        if (voiceMusic != null) voiceMusic.clip = clipVoice;
        StartRoutine(Loading());
    }

    private IEnumerator Loading()
    {
        if (songMusic?.clip is { } song)
            while (LoadPending(song)) yield return Yielders.EndOfFrame;
        if (voiceMusic?.clip is not { } voice) yield break;
        while (LoadPending(voice)) yield return Yielders.EndOfFrame;
    }

    /// <summary>Asks for the clip's data; true while it is still on its way (a failed clip counts as done: it plays as silence).</summary>
    private static bool LoadPending(AudioClip clip)
    {
        clip.LoadAudioData();
        return clip.LoadState is AudioLoadState.Unloaded or AudioLoadState.Loading;
    }

    // Which moment of the song the tracks' first sample is, and song seconds per second of them: a practice
    // run's tracks are the song from a later point, played faster or slower.
    private double songOrigin, songSpeed = 1;

    public void PlayMusic() => PlayMusic(0, 1);

    /// <summary>Starts both tracks: their first sample is song second <paramref name="fromSongSeconds"/>, and a second of them <paramref name="speed"/> song seconds.</summary>
    public void PlayMusic(double fromSongSeconds, double speed)
    {
        songOrigin = fromSongSeconds;
        songSpeed = speed;
        songMusic?.Play();
        voiceMusic?.Play();
    }

    /// <summary>The source whose heard position is the song's: the instrumental, else the vocals; null without clips.</summary>
    public AudioSource? HeardSource => songMusic?.clip != null ? songMusic : voiceMusic?.clip != null ? voiceMusic : null;

    public void PauseMusic()
    {
        songMusic?.Pause();
        voiceMusic?.Pause();
    }

    public void ResumeMusic()
    {
        songMusic?.UnPause();
        voiceMusic?.UnPause();
    }

    public void StopMusic()
    {
        songMusic?.Stop();
        voiceMusic?.Stop();
    }

    /// <summary>Seconds of the song as heard (the instrumental's clock, else the vocals'); -1 while silent.</summary>
    public double HeardTime
    {
        get
        {
            var s = HeardSource;
            return s != null && s.isPlaying ? songOrigin + (double)s.timeSamples / AudioMixer.SampleRate * songSpeed : -1;
        }
    }
}
