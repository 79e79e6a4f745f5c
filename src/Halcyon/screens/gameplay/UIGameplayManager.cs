using System.Collections;
using Engine.Core;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon.Tovo;

/// <summary>
/// Owns the gameplay screen: its canvas, pause button and panels, and the switch that lets the lane buttons
/// take touches. The end of a game and the two ways out of it (home and restart) are the screen flow's.
/// </summary>
public sealed class UIGameplayManager : Component
{
    private static readonly Engine.Core.PerWorld<UIGameplayManager> slot = new();

    public static UIGameplayManager? Instance { get => slot.Value; private set => slot.Value = value; }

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

    /// <summary>Owns which screen is up; the gameplay scene builder attaches this screen to it.</summary>
    public ScreenFlow? flow;

    /// <summary>A way out of the game (home or restart) is under way behind the cover.</summary>
    public bool IsLeaving => flow?.IsLeaving == true;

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

    private void OnMusicRefused(string reason) => flow?.GoHomeWithMessage(reason);

    /// <summary>The end of a game: the win or the lose screen of the main scene takes over.</summary>
    private void OnGameRecorded(PlayResults results)
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        SetGameplayRaycaster(false);
        flow?.ShowResult(gm.songID, gm.songDiff, results);
    }

    /// <summary>The instant-retry key during a song: the pause screen's restart, paused or not.</summary>
    private void OnRetryKey()
    {
        if (IsLeaving || GameplayManager.Instance?.SongData == null) return;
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
            if (my != null) my.WorldCamera = flow?.lobbyCamera;
            foreach (var go in hiddenOnWin) go.SetActive(false);
        }
        SetGameplayRaycaster(false);
        GameplayManager.Instance?.SetupCameraInGame(false);
    }

    public void GoHome(bool showInter, string placement, Action? callback, float time) =>
        flow?.GoHome(showInter, placement, callback, time);

    public void RestartGame(bool showInter, string placement, Action? callback, float time) =>
        flow?.Retry(showInter, placement, callback, time);

    /// <summary>The way home; the screen flow runs it.</summary>
    public IEnumerator IEGoHome(bool showInter, string placement, Action? callback, float time, float timeFade) =>
        Flow.IEGoHome(showInter, placement, callback, time, timeFade);

    /// <summary>The way into the same song again; the screen flow runs it.</summary>
    public IEnumerator IERestart(bool showInter, string placement, Action? callback, float time, float timeFade) =>
        Flow.IERestart(showInter, placement, callback, time, timeFade);

    private ScreenFlow Flow => flow ?? throw new InvalidOperationException("The gameplay screen is not attached to a screen flow.");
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
