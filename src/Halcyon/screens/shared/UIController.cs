using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Halcyon.UI.Shop;

namespace Halcyon.UI;

/// <summary>
/// The main scene's holder of the menu screens: opens them when the screen flow asks, hides the lobby
/// objects while a song is played, and fades the full-screen loading cover between lobby and gameplay.
/// </summary>
public sealed class UIController : Component
{
    public UILobby? uiLobby;
    public Lobby.UISongsManager? uiSongManger;
    /// <summary>The character shop.</summary>
    public ShopCharacter? uiShop;
    public LuckyWheel? uiLuckyWheel;
    /// <summary>The skin manager of the two characters in the lobby.</summary>
    public SkinTovoManager? skinTovoManager;
    /// <summary>The screens at the end of a song.</summary>
    public UiWin? uiWin;
    public UiLose? uiLose;
    public UIDailyReward? uiDailyReward;
    /// <summary>The time reward popup.</summary>
    public UITimeReward? uiOnlineReward;
    /// <summary>The coins that fly from the reward screens to the lobby's gold counter.</summary>
    public EffectGetCoin? coinEffect;

    /// <summary>Lobby objects hidden while a song is played.</summary>
    public List<GameObject>? disableWhenPlayGame;
    /// <summary>The full-screen loading cover.</summary>
    public CanvasGroup? loading;
    /// <summary>The cover's current fade, or an inactive handle.</summary>
    public Tween loadingTween;

    /// <summary>
    /// Fades the loading cover in (<paramref name="isLoading"/> true: from alpha 0 to 1) or out (from 1 to 0,
    /// then deactivated) over <paramref name="timeFade"/> seconds of real time, so it also fades while the
    /// game is paused. A running fade is stopped where it stands, without its completion.
    /// </summary>
    public void OpenLoading(bool isLoading, float timeFade)
    {
        loadingTween.Kill();
        var cover = loading ?? throw new InvalidOperationException("UIController has no loading cover.");
        if (isLoading)
        {
            cover.GameObject.SetActive(true);
            cover.Alpha = 0;
            loadingTween = Tweens.Fade(cover, 1, timeFade).SetRealTime();
        }
        else
        {
            cover.Alpha = 1;
            loadingTween = Tweens.Fade(cover, 0, timeFade).SetRealTime().OnComplete(() => cover.GameObject.SetActive(false));
        }
    }

    /// <summary>Opens the lose screen with the game's figures.</summary>
    public void OpenUiLose(string songId, Database.Difficult diff, PlayResults? results = null)
    {
        var lose = Screen(uiLose);
        lose.Show(true, true);
        lose.Init(songId, diff, results);
    }

    /// <summary>Opens the win screen, then fills it with the game's result and the reward it carries.</summary>
    public void OpenUiWin(string songId, Database.Difficult diff, PlayResults results)
    {
        var win = Screen(uiWin);
        win.Show(true, true);
        win.Init(songId, diff, results);
    }

    /// <summary>Shows how far a song's audio has come (0 to 1) on the loading cover, or hides the bar (null).</summary>
    public void SetLoadingProgress(float? progress) => loading?.GameObject.GetComponent<CoverProgressBar>()?.Show(progress);

    /// <summary>Shows the characters in their equipped skins, then builds the shop's tabs.</summary>
    public void InitShop()
    {
        skinTovoManager?.Init();
        uiShop?.InitContents();
    }

    /// <summary>The settings screen the lobby's settings button opens.</summary>
    public UISetting? uiSetting;

    public void OpenSettings() => Screen(uiSetting).Show(true, true);

    public void OpenShopCharacter() => Screen(uiShop).Show(true, true);

    public void OpenTimeOnlineReward() => Screen(uiOnlineReward).Show(true, true);

    public void OpenLuckyWheel() => Screen(uiLuckyWheel).Show(true, true);

    public void OpenDailyReward()
    {
        var daily = Screen(uiDailyReward);
        daily.Show(true, true);
        daily.Init();
    }

    private static T Screen<T>(T? screen) where T : UICanvas =>
        screen ?? throw new InvalidOperationException($"The UI controller has no {typeof(T).Name}: the main scene did not build it.");

    /// <summary>Sets every object of <see cref="disableWhenPlayGame"/> active (true) or inactive, in list order.</summary>
    public void SetDisableWhenPlayGame(bool state)
    {
        if (disableWhenPlayGame == null) return;
        foreach (var go in disableWhenPlayGame)
            go?.SetActive(state);
    }
}
