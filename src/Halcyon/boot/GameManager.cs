using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Database;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.Tovo;

/// <summary>
/// The main scene's top-level manager: sets the engine up, waits for the catalogue and player data,
/// builds the song list, loads the gameplay scene on top of the main scene, and takes a song from the
/// menus into the duel behind the loading cover.
/// </summary>
public sealed class GameManager : Component
{
    private static readonly Engine.Core.PerWorld<GameManager> slot = new();

    public static GameManager? Instance { get => slot.Value; private set => slot.Value = value; }

    public Camera? LobbyCamera;
    public UI.UIController? uiController;
    /// <summary>Owns which screen is up: the cover, the switch into the song, the message of a refused one.</summary>
    public ScreenFlow? flow;

    /// <summary>A song is on its way from the menus into the duel (its identifier).</summary>
    public event Action<string>? PlayStarted;

    /// <summary>A song could not be started: its identifier and what the player is told.</summary>
    public event Action<string, string>? PlayFailed;

    protected override void Awake()
    {
        Instance = this;
        TweenEngine.Shared.SetCapacity(200, 125);
        // The shipped game keeps its log in the file only.
        Log.ConsoleEnabled = false;
        Time.TargetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        GameServices.Boot.MarkMainSceneLoaded();
        HalcyonAdManager.Init();
        StartRoutine(Init());
        LoadLevel();
    }

    public IEnumerator Init()
    {
        while (DatabaseManager.Instance == null || !DatabaseManager.Instance.IsInitialzed)
            yield return null;
        uiController?.InitShop();
        uiController?.uiSongManger?.Init();
        // The side screens are made once the catalogue is in: their buttons show from now on.
        uiController?.uiLobby?.Init();
        yield return null;
    }

    /// <summary>Starts the song from the menus: the rest runs as a routine behind the loading cover.</summary>
    public void Play(string _songID, Difficult _songDiff, bool isMashup)
    {
        PlayStarted?.Invoke(_songID);
        StartRoutine(IEPlay(_songID, _songDiff, isMashup, 1f));
    }

    /// <summary>Starts a practice run of the song from the menus, behind the loading cover as a play is.</summary>
    public void Practise(string songId, Difficult diff, PlayMode play)
    {
        PlayStarted?.Invoke(songId);
        StartRoutine(IEPlay(songId, diff, false, 1f, play));
    }

    /// <summary>
    /// Covers the screen (0.5 s), makes sure the song's audio will sound, counts the play, switches to the
    /// gameplay view, waits <paramref name="time"/> seconds, uncovers it and hands the song to the gameplay
    /// manager, then reports the start. A song whose audio cannot be decoded is not counted: the cover
    /// lifts over the lobby and the dialog says why.
    /// </summary>
    public IEnumerator IEPlay(string _songID, Difficult _songDiff, bool isMashup, float time, PlayMode? play = null)
    {
        play ??= PlayMode.Normal;
        // A practice run counts no play and reports no start.
        return IEIntoSong(_songID, $"Song '{_songID}' was not started", play, play.Practice ? null : () =>
        {
            var data = PlayerDataManager.Instance;
            var record = data.GetSongData(_songID);
            record.PlayedAmount += 1;
            // Played once, the song is new no more: its row drops the badge.
            record.IsNew = false;
            data.SetSongData(_songID, record);
        }, () =>
        {
            if (GameplayManager.Instance is { } gameplay)
            {
                gameplay.IsMashup = isMashup;
                gameplay.Play(_songID, _songDiff, play);
            }
            if (!play.Practice) Analytics.LogSongStart(_songID, isMashup);
        }, time);
    }

    /// <summary>
    /// Plays a replay back from the menus: behind the cover, once its music will sound, as a song starts, but
    /// counting no play.
    /// </summary>
    public void Watch(Replays.Replay replay) =>
        StartRoutine(IEIntoSong(replay.SongId, $"The replay of {replay.Title} was not played", PlayMode.Normal, null,
            () => GameplayManager.Instance?.PlayReplay(replay), 1f));

    // The way from the menus into a song: cover, music ready (else the reason, and back), the play counted,
    // the gameplay view, a wait, uncover, start.
    private IEnumerator IEIntoSong(string songId, string refusedAs, PlayMode play, Action? count, Action start, float time)
    {
        const float timeFade = 0.5f;
        var ui = uiController;
        ui?.OpenLoading(true, timeFade);
        yield return Yielders.Get(timeFade);

        var song = DatabaseManager.Instance?.GetSongData(songId);
        string? failure = song == null ? $"There is no song \"{songId}\"." : null;
        if (song != null)
        {
            var audio = SongAudioReadiness.Begin(song, play);
            yield return audio.WaitOnCover(progress => ui?.SetLoadingProgress(progress));
            failure = audio.FailureReason;
        }
        if (failure != null)
        {
            Log.Warning($"{refusedAs}: {failure.Replace('\n', ' ')}");
            flow?.SongRefused(failure);
            PlayFailed?.Invoke(songId, failure);
            yield break;
        }

        count?.Invoke();
        flow?.ShowSong();
        yield return Yielders.Get(time);
        // The song's interstitial opens over the cover, not over its count-in (bounded by the request's own moment).
        if (flow != null) yield return flow.AdOverCover();
        ui?.OpenLoading(false, timeFade);
        start();
    }

    public void LoadLevel()
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            if (sound.soundData != null) SoundLibrary.Preload(sound.soundData);
            sound.InitPlayerSoundData();
            sound.PlayFxSound(SoundManager.GameSound.Lobby);
        }
        if (SceneManager.HasScene(2))
            SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
    }
}
