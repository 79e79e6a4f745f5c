using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon.Tovo;

/// <summary>
/// Owns the gameplay screen: its canvas, pause button and panels, the switch that lets the lane buttons
/// take touches, and the two ways out of a game (home and restart) behind the loading cover.
/// </summary>
public sealed class UIGameplayManager : Component
{
    public static UIGameplayManager? Instance { get; private set; }

    public Canvas? my;
    public Button? pauseButton;
    public UIPause? uiPause;
    public UICountdown? uiCountdown;
    public UIGameplayInfo? uiGameplayInfo;
    public UIGameplayStage? uiGameplayStage;
    public List<GameObject> hiddenOnWin = new();
    /// <summary>The game's figures; when a game has ended it hands them to the end screens.</summary>
    public PlayRecorder? recorder;
    /// <summary>The instant-retry key's element: restarts the song under way.</summary>
    public Button? retryKey;

    private bool leaving;

    /// <summary>A way out of the game (home or restart) is under way behind the cover.</summary>
    public bool IsLeaving => leaving;

    protected override void Awake()
    {
        Instance = this;
        SetGameplayRaycaster(false);
        pauseButton?.OnClick.AddListener(OnClickPause);
        retryKey?.OnClick.AddListener(OnRetryKey);
        if (recorder != null) recorder.Recorded += OnGameRecorded;
    }

    protected override void Start()
    {
        if (GameplayManager.Instance is { } gm) gm.MusicRefused += OnMusicRefused;
    }

    // A song whose music cannot sound goes back to the lobby, and the dialog says why.
    private void OnMusicRefused(string reason) =>
        StartRoutine(IEGoHome(false, "", () => PopupDialogCanvas.Instance?.Show(reason, 48), 0f, 0.5f));

    /// <summary>The end of a game: the win or the lose screen of the main scene takes over.</summary>
    private void OnGameRecorded(PlayResults results)
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        SetGameplayRaycaster(false);
        var ui = GameManager.Instance?.uiController;
        if (results.Won) ui?.OpenUiWin(gm.songID, gm.songDiff, results);
        else ui?.OpenUiLose(gm.songID, gm.songDiff, results);
    }

    /// <summary>The instant-retry key during a song: the pause screen's restart, paused or not.</summary>
    private void OnRetryKey()
    {
        if (leaving || GameplayManager.Instance?.SongData == null) return;
        uiPause?.OnClickRestart();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static void OnClickPause() => GameplayManager.Instance?.Pause();

    /// <summary>Whether anything on the gameplay screen takes touches (and lane keys).</summary>
    public void SetGameplayRaycaster(bool state)
    {
        if (my != null) my.ReceivesTouches = state;
        if (state)
            foreach (var go in hiddenOnWin) go.SetActive(true);
    }

    public void SetPauseInteractable(bool state)
    {
        if (pauseButton != null) pauseButton.Interactable = state;
    }

    public void SetupWhenShowPopupWinLose(bool isWin)
    {
        if (isWin)
        {
            if (my != null) my.WorldCamera = GameManager.Instance?.LobbyCamera;
            foreach (var go in hiddenOnWin) go.SetActive(false);
        }
        SetGameplayRaycaster(false);
        GameplayManager.Instance?.SetupCameraInGame(false);
    }

    public void GoHome(bool showInter, string placement, Action? callback, float time) =>
        StartRoutine(IEGoHome(showInter, placement, callback, time, 0.5f));

    public void RestartGame(bool showInter, string placement, Action? callback, float time) =>
        StartRoutine(IERestart(showInter, placement, callback, time, 0.5f));

    public IEnumerator IEGoHome(bool showInter, string placement, Action? callback, float time, float timeFade)
    {
        // One way out at a time: a second press during the fade changes nothing.
        if (leaving) yield break;
        leaving = true;
        var ui = GameManager.Instance?.uiController;
        SetGameplayRaycaster(false);
        GameplayManager.Instance?.Stop();
        ui?.OpenLoading(true, timeFade);
        if (showInter) HalcyonAdManager.ShowInterstitial(placement);
        yield return Yielders.Get(0.5f);
        GameplayManager.Instance?.SetupCameraInGame(false);
        // After a win the stage was drawn by the lobby's camera; it goes back to its own, so the lobby shows alone.
        if (my != null) my.WorldCamera = GameplayManager.Instance?.GameplayCamera;
        yield return Yielders.Get(time);
        callback?.Invoke();
        SoundManager.Instance?.PlayFxSound(SoundManager.GameSound.Lobby);
        ui?.SetDisableWhenPlayGame(true);
        ui?.OpenLoading(false, timeFade);
        leaving = false;
        Log.Info("Lobby shown after a song");
    }

    public IEnumerator IERestart(bool showInter, string placement, Action? callback, float time, float timeFade)
    {
        if (leaving) yield break;
        leaving = true;
        var ui = GameManager.Instance?.uiController;
        SetGameplayRaycaster(true);
        GameplayManager.Instance?.Stop();
        ui?.OpenLoading(true, timeFade);
        if (showInter) HalcyonAdManager.ShowInterstitial(placement);
        yield return Yielders.Get(timeFade);
        GameplayManager.Instance?.SetupCameraInGame(true);
        yield return Yielders.Get(time);
        callback?.Invoke();
        GameplayManager.Instance?.Restart();
        ui?.OpenLoading(false, timeFade);
        leaving = false;
    }
}

/// <summary>Esc during play pauses the game (when the pause button could be pressed).</summary>
public sealed class GameplayBackKey : Component, IBackHandler
{
    public void OnBackKey()
    {
        var screen = UIGameplayManager.Instance;
        var gm = GameplayManager.Instance;
        if (screen?.pauseButton is { Interactable: true } && gm is { IsPlaying: true })
            gm.Pause();
    }
}
