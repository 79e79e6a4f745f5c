using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The main scene's owner of the menu screens: opens them for the lobby and the gameplay, hides the lobby
/// objects while a song is played, and fades the full-screen loading cover between lobby and gameplay.
/// </summary>
public sealed class UIController : Component
{
    public UILobby? uiLobby;
    public Lobby.UISongsManager? uiSongManger;
    /// <summary>The side screens the lobby's buttons open; a screen the game does not have stays null and its button hidden.</summary>
    public UICanvas? uiSetting;
    public UICanvas? uiShop;
    public UICanvas? uiLuckyWheel;
    public UICanvas? uiDailyReward;
    public UICanvas? uiOnlineReward;

    /// <summary>The skin manager of the two characters in the lobby.</summary>
    public SkinTovoManager? skinTovoManager;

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

    public void OpenShopCharacter() => uiShop?.Show(true, true);
    public void OpenSettings() => uiSetting?.Show(true, true);
    public void OpenTimeOnlineReward() => uiOnlineReward?.Show(true, true);
    public void OpenLuckyWheel() => uiLuckyWheel?.Show(true, true);
    public void OpenDailyReward() => uiDailyReward?.Show(true, true);

    /// <summary>Shows the characters in their equipped skins (the shop's contents join it when the shop exists).</summary>
    public void InitShop() => skinTovoManager?.Init();

    /// <summary>Sets every object of <see cref="disableWhenPlayGame"/> active (true) or inactive, in list order.</summary>
    public void SetDisableWhenPlayGame(bool state)
    {
        if (disableWhenPlayGame == null) return;
        foreach (var go in disableWhenPlayGame)
            go?.SetActive(state);
    }
}
