/*
 * Plays menu music through one looping source and effects through a second source that overlaps
 * one-shots. OnAwake makes the sources, registers this object as the lobby music and listens to
 * button presses, and OnDestroy undoes all of that. InitPlayerSoundData has to come after OnAwake,
 * because the effects setting is dropped while there is no source to hold it. Callers reach a
 * sound by enum value, by clip or by a named method; effects end in PlayOnce and music in PlayBGM.
 * PlayBGM and the lobby fade-out share musicFade, so whichever starts last owns the music volume.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>The authored clips of the menus and the count-in.</summary>
public sealed class SoundData : Component
{
    /// <summary>
    /// A clip left null is skipped by PlayOnce, so a missing effect is silence and not an error.
    /// </summary>
    public AudioClip? AudioClickButton;
    public AudioClip? AudioClickPlay;
    public AudioClip? AudioReward;
    public AudioClip? AudioSpinWheel;
    /// <summary>
    /// One entry is picked at random at each lobby start; an empty array gives a null clip.
    /// </summary>
    public AudioClip[] AudiosLobby = Array.Empty<AudioClip>();
    public AudioClip? AudioThree;
    public AudioClip? AudioTwo;
    public AudioClip? AudioOne;
    public AudioClip? AudioGo;
    public AudioClip[] AudioMiss = Array.Empty<AudioClip>();
    public AudioClip? AudioBreakMicro;
    public AudioClip? AudioLoseBG;
    public AudioClip? AudioRetry;
    public AudioClip? AudioWinClip;
    public AudioClip? AudioWinBG;
    public AudioClip? AudioCollectCoin;
    /// <summary>The optional sound of a hit (the player's setting).</summary>
    public AudioClip? AudioHit;
}

/// <summary>In-game sound kinds some callers pass; only stopping them has an effect.</summary>
public enum TypeSoundIngame { NONE = 0, PICK_COIN = 1, COLLECT_SPEED = 2 }

/// <summary>
/// Menu music (one looping source with fades) and every sound effect outside the song itself (one
/// source of overlapping one-shots); applies the stored sound and music settings at start-up.
/// </summary>
[Singleton("SoundManager", true)]
public sealed class SoundManager : Singleton<SoundManager>, ILobbyMusic
{
    /// <summary>
    /// Spin goes to the effects source; the other three share bgMusic, so starting one replaces the
    /// clip of another.
    /// </summary>
    public enum GameSound { Spin = 0, Lobby = 1, Lose = 2, Win = 3 }

    public SoundData? soundData;
    public AudioSource? bgMusic;
    public AudioSource? fxSound;
    /// <summary>
    /// The volume a music fade-in ends at: SettingMusic makes it 1 or 0.
    /// </summary>
    public float bgVol = 1f;

    private Tween musicFade;

    public override void OnAwake()
    {
        // An instance flagged isDestroy makes no sources and registers nowhere, which is why
        // OnDestroy leaves early for it too.
        if (isDestroy) return;
        var mixer = AudioSystem.Shared;
        if (mixer != null)
        {
            // A source assigned beforehand is kept. Without a mixer both may stay null, so each
            // use below checks for that.
            bgMusic ??= new AudioSource(mixer) { loop = true, outputAudioMixerGroup = SoundMix.Music };
            fxSound ??= new AudioSource(mixer) { outputAudioMixerGroup = SoundMix.Effects };
        }
        GameStateAudio.Lobby = this;
        Engine.UI.Button.AnyClicked += OnAnyButton;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (isDestroy) return;
        // Cleared only while it still points here, so another registered player is not removed.
        if (ReferenceEquals(GameStateAudio.Lobby, this)) GameStateAudio.Lobby = null;
        Engine.UI.Button.AnyClicked -= OnAnyButton;
        // The fade writes to the source's volume, so it ends before the source is disposed.
        musicFade.Kill();
        bgMusic?.Dispose();
        fxSound?.Dispose();
    }

    // Every press of a game button plays the button sound.
    private void OnAnyButton(Engine.UI.Button _) => PlaySoundButton();

    public void InitPlayerSoundData()
    {
        var data = PlayerDataManager.Instance;
        SettingFxSound(data.GetSoundSetting());
        SettingMusic(data.GetMusicSetting());
    }

    public void SettingFxSound(bool isOn)
    {
        if (fxSound == null) return;
        fxSound.volume = isOn ? 1 : 0;
        fxSound.mute = !isOn;
    }

    public void SettingMusic(bool isOn)
    {
        // Stored before the null check, so the choice still sets the target of later fades when
        // there is no source yet.
        bgVol = isOn ? 1 : 0;
        if (bgMusic == null) return;
        bgMusic.volume = bgVol;
        bgMusic.mute = !isOn;
    }

    public bool IsOnVibration => PlayerDataManager.Instance.GetVibrationSetting();

    public void PlayBGM(AudioClip? audioClip)
    {
        if (bgMusic == null) return;
        bgMusic.loop = true;
        bgMusic.clip = audioClip;
        bgMusic.volume = 0;
        // Ends the previous fade first: two would fight over the volume, and a lobby fade-out left
        // running would stop the new clip when it completes.
        musicFade.Kill();
        musicFade = FadeMusic(bgVol, 1f);
        bgMusic.Play();
    }

    /// <summary>
    /// Callers check bgMusic for null first. The fade starts from the current volume and takes the
    /// full time whatever the distance: stopping at 0.4 still takes one second to reach 0.
    /// </summary>
    private Tween FadeMusic(float to, float seconds)
    {
        var source = bgMusic!;
        return Tween.To(() => source.volume, v => source.volume = v, to, seconds).SetEase(Ease.Linear).SetRealTime();
    }

    /// <summary>Plays the effect or music a value of <see cref="GameSound"/>, <see cref="LevelResult"/> or <see cref="TypeSoundIngame"/> stands for.</summary>
    public void PlayFxSound(Enum? soundEnum = null)
    {
        switch (soundEnum)
        {
            // A call without an argument lands here and gives the button click.
            case null: PlayOnce(soundData?.AudioClickButton); break;
            case GameSound g:
                switch (g)
                {
                    case GameSound.Spin: PlaySoundSpin(); break;
                    case GameSound.Lobby: PlayBGM(RandomOf(soundData?.AudiosLobby)); break;
                    case GameSound.Lose: PlayBGM(soundData?.AudioLoseBG); break;
                    case GameSound.Win: PlayBGM(soundData?.AudioWinBG); break;
                    default: Log.Error($"{nameof(GameSound)} {(int)g} is out of range."); break;
                }
                break;
            case LevelResult r:
                // Win and Lose are accepted but play nothing here; other values are logged.
                if (r is not (LevelResult.Win or LevelResult.Lose)) Log.Error($"{nameof(LevelResult)} {(int)r} is out of range.");
                break;
            // TypeSoundIngame values, like any other enum type, give the button click.
            default: PlayOnce(soundData?.AudioClickButton); break;
        }
    }

    public void PlayFxSound(AudioClip? clip) => PlayOnce(clip);

    public void PlayFxSound(AudioClip? clip, AudioSource audioSource)
    {
        // Plays on the caller's source, so the volume and mute set on fxSound do not apply, nor
        // does StopFxSound reach it.
        if (clip != null) audioSource.PlayOneShot(clip);
    }

    public void StopSound(Enum? soundEnum)
    {
        switch (soundEnum)
        {
            case GameSound g:
                switch (g)
                {
                    case GameSound.Lose or GameSound.Win: bgMusic?.Stop(); break;
                    // All effects share one source, so this cuts every one-shot playing on it, not
                    // just the spin.
                    case GameSound.Spin: StopFxSound(); break;
                    case GameSound.Lobby:
                        if (bgMusic == null) break;
                        musicFade.Kill();
                        musicFade = FadeMusic(0f, 1f).OnComplete(() =>
                        {
                            // The menu music is not heard again before the lobby comes back: a song does not hold it.
                            var music = bgMusic?.clip;
                            // Stops playback before the clip's data is released.
                            bgMusic?.Stop();
                            music?.UnloadAudioData();
                        });
                        break;
                    default: Log.Error($"{nameof(GameSound)} {(int)g} is out of range."); break;
                }
                break;
            case LevelResult or TypeSoundIngame: StopFxSound(); break;
            default: Log.Error($"{soundEnum?.ToString() ?? "null"} is not supported"); break;
        }
    }

    public void StopFxSound() => fxSound?.Stop();

    public void PlaySoundButton() => PlayOnce(soundData?.AudioClickButton);
    public void PlayPlayButton() => PlayOnce(soundData?.AudioClickPlay);
    public void PlaySoundSpin() => PlayOnce(soundData?.AudioSpinWheel);
    public void PlaySoundReward() => PlayOnce(soundData?.AudioReward);
    public void PlaySoundMiss() => PlayOnce(RandomOf(soundData?.AudioMiss));
    public void PlaySoundBreakMicro() => PlayOnce(soundData?.AudioBreakMicro);
    public void PlaySoundWinClip() => PlayOnce(soundData?.AudioWinClip);
    public void PlaySoundRetry() => PlayOnce(soundData?.AudioRetry);
    public void PlaySoundCollectCoin() => PlayOnce(soundData?.AudioCollectCoin);
    public void PlaySoundHit() => PlayOnce(soundData?.AudioHit);

    public void PlaySoundReady(int i)
    {
        // Counts down: 3, 2 and 1 give their numbers, 0 gives "go", and anything else is silent.
        var clip = i switch
        {
            3 => soundData?.AudioThree,
            2 => soundData?.AudioTwo,
            1 => soundData?.AudioOne,
            0 => soundData?.AudioGo,
            _ => null,
        };
        PlayOnce(clip);
    }

    void ILobbyMusic.PlayLobby() => PlayFxSound(GameSound.Lobby);
    void ILobbyMusic.StopLobby() => StopSound(GameSound.Lobby);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip != null) fxSound?.PlayOneShot(clip);
    }

    /// <summary>
    /// The upper bound of Next is exclusive: three clips give index 0 to 2.
    /// </summary>
    private static AudioClip? RandomOf(AudioClip[]? clips) =>
        clips == null || clips.Length == 0 ? null : clips[Random.Shared.Next(clips.Length)];
}
