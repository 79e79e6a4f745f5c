using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Services;
using Halcyon.Tovo;

namespace Halcyon.UI;

/// <summary>The screens the flow tells apart: the lobby and its own screens, then a song and its two ends.</summary>
public enum FlowScreen { Lobby, Shop, LuckyWheel, DailyReward, TimeReward, Settings, Calibration, Song, Paused, Win, Lose, History, Practice }

/// <summary>What stands over the screen that is up.</summary>
public enum FlowOverlay { None, Message, RatePrompt, FullScreenAd }

/// <summary>
/// The one owner of which screen is up: the lobby and its screens, a song behind the loading cover, its
/// pause, the win or the lose screen, and the way back to the lobby or into the song again. Screens and
/// services ask it (open, play, show a result, go home, retry, show a message); it says what is up through
/// <see cref="Changed"/>. The main scene builder makes it; the gameplay scene attaches its screen to it.
/// </summary>
public sealed class ScreenFlow : Component, IScreenRequests
{
    /// <summary>The fade of the loading cover on every way into or out of a song.</summary>
    public const float CoverFade = 0.5f;
    /// <summary>The dialog's text size for the game's messages.</summary>
    public const float MessageSize = 48;

    /// <summary>The main scene's screens and the loading cover.</summary>
    public UIController? ui;
    /// <summary>Starts a song the lobby asks for (the main scene's game manager, set by its builder).</summary>
    public Action<string, Difficult, bool>? startSong;
    /// <summary>Starts a practice run the song list asks for (the main scene's game manager, set by its builder).</summary>
    public Action<string, Difficult, PlayMode>? startPractice;
    /// <summary>The lobby's camera: a won song's screen is drawn under it, beneath the win screen.</summary>
    public Camera? lobbyCamera;
    /// <summary>The audio offset calibration, opened from the settings.</summary>
    public UICalibration? calibration;
    /// <summary>Where the screens say which timed interaction runs; the flow says when a song counts in, plays or is paused.</summary>
    public TimedInteractions? interactions;
    /// <summary>When full-screen ads may open; the ways into and out of a song hold their cover for theirs.</summary>
    public AdTiming? adTiming;
    /// <summary>Plays a replay back from the lobby behind the cover (the main scene's game manager, set by its builder).</summary>
    public Action<Replays.Replay>? startReplay;
    /// <summary>The songs a replay is checked against; set by the main scene's builder.</summary>
    public DatabaseManager? songs;
    /// <summary>A song's score history, opened from its row.</summary>
    public UI.Lobby.UISongHistory? history;
    /// <summary>The practice screen a song's row opens.</summary>
    public Lobby.UIPractice? practice;

    private UIGameplayManager? song;
    private GameplayManager? gameplay;
    private bool inSong, leaving;
    private FlowScreen current = FlowScreen.Lobby;
    private FlowOverlay overlay;
    private readonly List<(UICanvas canvas, FlowScreen screen)> lobbyOpen = new();
    private readonly HashSet<UICanvas> followed = new();
    private PopupDialogCanvas? dialog;
    private PopupRateGame? ratePrompt;

    /// <summary>Raised when the screen that is up, or what stands over it, changes.</summary>
    public event Action<FlowScreen>? Changed;

    public FlowScreen Current => current;
    public FlowOverlay Overlay => overlay;
    /// <summary>A way out of a song (home or again) runs behind the cover.</summary>
    public bool IsLeaving => leaving;
    /// <summary>The loading cover stands over the screens (fading in, up, or fading out).</summary>
    public bool IsCovered => ui?.loading is { GameObject.ActiveSelf: true };
    /// <summary>A song's screens are up: from the switch behind the cover until the lobby comes back.</summary>
    public bool InSong => inSong;

    /// <summary>The gameplay scene's screen and manager, which the songs run on.</summary>
    public void AttachSong(UIGameplayManager screen, GameplayManager manager)
    {
        song = screen;
        gameplay = manager;
        manager.Paused += ShowPause;
        // Whichever way a song starts (the lobby, a retry, straight on the manager), nothing stands over its lanes.
        manager.Started += _ => PutAwayPopups();
        Follow(screen.uiPause);
        Follow(ui?.uiWin);
        Follow(ui?.uiLose);
        // The lose screen shows the stage the song was lost on.
        if (ui?.uiLose != null) ui.uiLose.stage = screen.uiGameplayStage;
    }

    protected override void Update()
    {
        // A game started straight on the gameplay manager, not through the lobby's play button, is a song all the same.
        if (!inSong && gameplay is { IsCountingIn: true } or { IsPlaying: true }) EnterSong();
        Refresh();
        ReportSong();
    }

    /// <summary>
    /// A song runs from its count-in until its result, through the resume countdown and the end delay, but
    /// not while the cover is still up before it: the song's own interstitial opens there.
    /// </summary>
    private void ReportSong()
    {
        if (interactions == null) return;
        bool running = inSong && !leaving && current == FlowScreen.Song && gameplay != null
            && (gameplay.IsCountingIn || gameplay.IsPlaying || !IsCovered);
        bool countingIn = running && gameplay!.IsCountingIn;
        interactions.SetSong(countingIn, running && !countingIn, inSong && current == FlowScreen.Paused);
    }

    /// <summary>
    /// Waits while the interstitial asked for on the way into or out of a song waits for its moment or stands
    /// on screen: it opens over the cover, and what comes after the cover (the count-in, the lobby) waits for it.
    /// </summary>
    public IEnumerator AdOverCover()
    {
        while (adTiming != null && (adTiming.InterstitialWaiting || adTiming.network?.IsShowingFullScreen == true))
            yield return null;
    }

    // ---- the lobby ----

    /// <summary>Opens one of the lobby's screens; false while a song's screens are up, or when the game lacks that screen.</summary>
    public bool Open(FlowScreen screen)
    {
        if (inSong || ui == null) return false;
        UICanvas? canvas = screen switch
        {
            FlowScreen.Shop => ui.uiShop,
            FlowScreen.LuckyWheel => ui.uiLuckyWheel,
            FlowScreen.DailyReward => ui.uiDailyReward,
            FlowScreen.TimeReward => ui.uiOnlineReward,
            FlowScreen.Settings => ui.uiSetting,
            FlowScreen.Calibration => calibration,
            FlowScreen.History => history,
            FlowScreen.Practice => practice,
            _ => null,
        };
        if (canvas == null) return false;
        if (followed.Add(canvas)) canvas.ShownChanged += OnLobbyScreen;
        lobbyOpen.RemoveAll(o => o.canvas == canvas);
        lobbyOpen.Add((canvas, screen));
        switch (screen)
        {
            case FlowScreen.Shop: ui.OpenShopCharacter(); break;
            case FlowScreen.LuckyWheel: ui.OpenLuckyWheel(); break;
            case FlowScreen.DailyReward: ui.OpenDailyReward(); break;
            case FlowScreen.TimeReward: ui.OpenTimeOnlineReward(); break;
            case FlowScreen.Settings: ui.OpenSettings(); break;
            default: canvas.Show(true, true); break;
        }
        Refresh();
        return true;
    }

    /// <summary>Opens the score history of <paramref name="songId"/>, titled <paramref name="title"/>.</summary>
    public bool OpenHistory(string songId, string title)
    {
        if (inSong || history == null) return false;
        history.For(songId, title);
        return Open(FlowScreen.History);
    }

    /// <summary>Opens the practice screen for a song at a difficulty; false while a song's screens are up.</summary>
    public bool OpenPractice(SongData song, Difficult diff)
    {
        if (inSong || practice == null) return false;
        practice.Open(song, diff);
        return Open(FlowScreen.Practice);
    }

    /// <summary>Opens a reward screen when the device has a network; says why not otherwise.</summary>
    public void OpenWhenOnline(FlowScreen screen)
    {
        if (Engine.Device.Network.IsReachable) Open(screen);
        else ShowMessage(RewardScreens.NoInternet, MessageSize);
    }

    private void OnLobbyScreen(UICanvas canvas)
    {
        if (!canvas.IsShow) lobbyOpen.RemoveAll(o => o.canvas == canvas);
        Refresh();
    }

    // ---- popups ----

    public void ShowMessage(string text, float maxSize)
    {
        dialog = PopupDialogCanvas.Instance;
        dialog?.Show(text, maxSize);
        Refresh();
    }

    /// <summary>The rating prompt over whatever is up; none over a song being played, nor while a way out of one (home or again) runs.</summary>
    public void ShowRatePrompt()
    {
        if (leaving || current is FlowScreen.Song or FlowScreen.Paused) return;
        ratePrompt = PopupRateGame.Instance;
        if (ratePrompt != null) ratePrompt.waiting ??= WaitingCanvas.Instance;
        ratePrompt?.Show();
        Refresh();
    }

    // ---- into a song ----

    /// <summary>
    /// What a play button does: the interstitial at "inter_play_song_" and the song (none before the very
    /// first song, which sets the first-play flag instead), then the song.
    /// </summary>
    public void PlaySong(string songId, Difficult diff, bool isMashup = false)
    {
        var data = PlayerDataManager.Instance;
        if (data.GetIsPlayingFirstTime()) HalcyonAdManager.ShowInterstitial(UI.Lobby.UISongItem.InterPlaySong + songId);
        else data.SetPlayFirstTime();
        StartSong(songId, diff, isMashup);
    }

    /// <summary>Starts a song with no interstitial (a video paid for it): the lobby music stops, the play button sounds.</summary>
    public void StartSong(string songId, Difficult diff, bool isMashup)
    {
        var sound = SoundManager.Instance;
        sound?.StopSound(SoundManager.GameSound.Lobby);
        sound?.PlayPlayButton();
        startSong?.Invoke(songId, diff, isMashup);
    }

    /// <summary>A practice run of a song: no interstitial before it (it pays nothing); the play button sounds.</summary>
    public void PractiseSong(string songId, Difficult diff, PlayMode play)
    {
        var sound = SoundManager.Instance;
        sound?.StopSound(SoundManager.GameSound.Lobby);
        sound?.PlayPlayButton();
        startPractice?.Invoke(songId, diff, play);
    }

    /// <summary>Behind the cover, the lobby gives way to the song's screen.</summary>
    public void ShowSong()
    {
        gameplay?.SetupCameraInGame(true);
        ui?.SetDisableWhenPlayGame(false);
        EnterSong();
        Refresh();
    }

    private void EnterSong()
    {
        inSong = true;
        lobbyOpen.Clear();
    }

    /// <summary>A song could not be started: the cover lifts over the lobby and the dialog says why.</summary>
    public void SongRefused(string reason)
    {
        ui?.OpenLoading(false, CoverFade);
        SoundManager.Instance?.PlayFxSound(SoundManager.GameSound.Lobby);
        ShowMessage(reason, MessageSize);
    }

    private void ShowPause()
    {
        EnterSong();
        song?.uiPause?.Show(true, true);
    }

    // ---- out of a song ----

    /// <summary>The end of a song: the win or the lose screen over the stage.</summary>
    public void ShowResult(string songId, Difficult diff, PlayResults results)
    {
        EnterSong();
        song?.SetupWhenShowPopupWinLose(results.Won);
        if (results.Won) ui?.OpenUiWin(songId, diff, results);
        else ui?.OpenUiLose(songId, diff, results);
        Refresh();
    }

    /// <summary>
    /// Plays the replay file at <paramref name="path"/> back: from a song's end screens into its stage behind
    /// the cover (<paramref name="callback"/> runs once the cover is in), from the lobby as a song starts. A
    /// replay that cannot be played back is refused and the dialog says why; the reason, or null when it plays.
    /// </summary>
    public string? WatchReplay(string path, Action? callback = null)
    {
        var replay = Replays.PlayArchive.Open(path, id => songs?.GetSongData(id), out var refusal);
        if (replay == null)
        {
            Log.Warning($"Replay not played: {refusal}");
            ShowMessage($"This replay cannot be played: {refusal}.", MessageSize);
            return refusal;
        }
        Log.Info($"Replay of {replay.Title} (score {replay.Score}) is played back.");
        if (!inSong) startReplay?.Invoke(replay);
        else
        {
            if (!leaving) PutAwayPopups();
            StartRoutine(IERestart(false, "", callback, 0.5f, CoverFade, () => gameplay?.PlayReplay(replay)));
        }
        return null;
    }

    /// <summary>Back to the lobby behind the cover; <paramref name="callback"/> runs once the cover is in (the asking screen hides there).</summary>
    public void GoHome(bool showInter, string placement, Action? callback, float time) =>
        StartRoutine(IEGoHome(showInter, placement, callback, time, CoverFade));

    /// <summary>The same song again behind the cover; a popup standing over the screen is put away first.</summary>
    public void Retry(bool showInter, string placement, Action? callback, float time)
    {
        if (!leaving) PutAwayPopups();
        StartRoutine(IERestart(showInter, placement, callback, time, CoverFade));
    }

    /// <summary>A song whose music cannot sound goes back to the lobby, and the dialog says why.</summary>
    public void GoHomeWithMessage(string reason) =>
        StartRoutine(IEGoHome(false, "", () => ShowMessage(reason, MessageSize), 0f, CoverFade));

    /// <summary>Leaves the song and whatever screen of it is up for the lobby, no interstitial (a promotion was followed).</summary>
    public void LeaveSong() => GoHome(false, "", () =>
    {
        song?.uiPause?.Show(false, true);
        if (ui?.uiWin is { IsShow: true } win) win.Show(false, true);
        if (ui?.uiLose is { IsShow: true } lose) lose.Show(false, true);
    }, 0.5f);

    /// <summary>Pauses the song when it is being played; false when it is not.</summary>
    public bool PauseSong()
    {
        if (gameplay is not { IsPlaying: true }) return false;
        gameplay.Pause();
        return true;
    }

    public IEnumerator IEGoHome(bool showInter, string placement, Action? callback, float time, float timeFade)
    {
        if (!BeginLeaving(false, showInter, placement, timeFade)) yield break;
        yield return Yielders.Get(0.5f);
        gameplay?.SetupCameraInGame(false);
        // After a win the stage was drawn by the lobby's camera; it goes back to its own, so the lobby shows alone.
        if (song?.my != null) song.my.WorldCamera = gameplay?.GameplayCamera;
        yield return Yielders.Get(time);
        yield return AdOverCover();
        // The lobby is what stands under the cover from here: the song's screens hide in the callback.
        inSong = false;
        callback?.Invoke();
        SoundManager.Instance?.PlayFxSound(SoundManager.GameSound.Lobby);
        ui?.SetDisableWhenPlayGame(true);
        ui?.OpenLoading(false, timeFade);
        leaving = false;
        Refresh();
        Log.Info("Lobby shown after a song");
    }

    public IEnumerator IERestart(bool showInter, string placement, Action? callback, float time, float timeFade) =>
        IERestart(showInter, placement, callback, time, timeFade, () => gameplay?.Restart());

    private IEnumerator IERestart(bool showInter, string placement, Action? callback, float time, float timeFade, Action start)
    {
        if (!BeginLeaving(true, showInter, placement, timeFade)) yield break;
        yield return Yielders.Get(timeFade);
        gameplay?.SetupCameraInGame(true);
        yield return Yielders.Get(time);
        yield return AdOverCover();
        callback?.Invoke();
        start();
        ui?.OpenLoading(false, timeFade);
        leaving = false;
        Refresh();
    }

    /// <summary>
    /// The start of either way out: the song stops and the cover comes in, with the interstitial asked for.
    /// One way at a time: false, and nothing done, while another runs (a second press during the fade).
    /// </summary>
    private bool BeginLeaving(bool touches, bool showInter, string placement, float timeFade)
    {
        if (leaving) return false;
        leaving = true;
        song?.SetGameplayRaycaster(touches);
        gameplay?.Stop();
        ui?.OpenLoading(true, timeFade);
        if (showInter) HalcyonAdManager.ShowInterstitial(placement);
        return true;
    }

    // ---- what is up ----

    /// <summary>Closes the message and the rating prompt at once, with no sound: the player is off into a song.</summary>
    private void PutAwayPopups()
    {
        if (dialog is { isShow: true, GameObject.IsDestroyed: false }) dialog.PutAway();
        if (ratePrompt is { isShow: true, GameObject.IsDestroyed: false }) ratePrompt.PutAway();
        Refresh();
    }

    private void Follow(UICanvas? canvas)
    {
        if (canvas != null && followed.Add(canvas)) canvas.ShownChanged += _ => Refresh();
    }

    private void Refresh()
    {
        var screen = inSong ? SongScreen() : lobbyOpen.Count > 0 ? lobbyOpen[^1].screen : FlowScreen.Lobby;
        var over = GameplayManager.FullScreenAdInFront ? FlowOverlay.FullScreenAd
            : ratePrompt is { isShow: true, GameObject.IsDestroyed: false } ? FlowOverlay.RatePrompt
            : dialog is { isShow: true, GameObject.IsDestroyed: false } ? FlowOverlay.Message
            : FlowOverlay.None;
        if (screen == current && over == overlay) return;
        current = screen;
        overlay = over;
        Changed?.Invoke(current);
    }

    private FlowScreen SongScreen() =>
        ui?.uiWin is { IsShow: true } ? FlowScreen.Win
        : ui?.uiLose is { IsShow: true } ? FlowScreen.Lose
        : song?.uiPause is { IsShow: true } ? FlowScreen.Paused
        : FlowScreen.Song;
}
