using System.Collections;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The count pictures over a dimmed background: the count-in before the music (driven by the gameplay
/// manager) and the 3-2-1 after resume, at the end of which the game resumes.
/// </summary>
public sealed class UICountdown : UICanvas
{
    public Image? imageBG;
    public List<Sprite> spriteStart = new();
    public Image? imageStart;
    public List<Sprite> spritePause = new();
    public Image? imagePause;
    private Tween fadeTween;

    protected override void Awake()
    {
        if (imageBG != null) imageBG.GameObject.SetActive(false);
        if (imagePause != null) imagePause.GameObject.SetActive(false);
        if (imageStart != null) imageStart.GameObject.SetActive(false);
    }

    public void SetActiveBG(bool state) => imageBG?.GameObject.SetActive(state);

    public void CountStart(int number, float fade) => Count(imageStart, imagePause, spriteStart, number, fade);

    public void CountPause(int number, float fade) => Count(imagePause, imageStart, spritePause, number, fade);

    private void Count(Image? shown, Image? hidden, List<Sprite> sprites, int number, float fade)
    {
        hidden?.GameObject.SetActive(false);
        if (shown == null || sprites.Count == 0) return;
        shown.GameObject.SetActive(true);
        shown.Sprite = sprites[Math.Clamp(number, 0, sprites.Count - 1)];
        shown.SetNativeSize();
        fadeTween.Kill();
        shown.Color = Color.White;
        fadeTween = Tweens.Fade(shown, 0f, fade).SetDelay(0.15f).SetEase(Ease.Linear);
    }

    public void CountdownPause()
    {
        SetActiveBG(true);
        StartRoutine(Wait3210());
    }

    private IEnumerator Wait3210()
    {
        var screen = UIGameplayManager.Instance;
        screen?.SetPauseInteractable(false);
        // The resume may have opened an ad: the count is for the player to see, so it begins once the ad is gone.
        while (GameplayManager.FullScreenAdInFront) yield return null;
        CountPause(3, 0.3f);
        yield return Yielders.GetRealTime(0.2f);
        yield return Yielders.GetRealTime(0.8f);
        CountPause(2, 0.3f);
        yield return Yielders.GetRealTime(0.8f);
        CountPause(1, 0.3f);
        yield return Yielders.GetRealTime(0.8f);
        CountPause(0, 0.3f);
        SetActiveBG(false);
        screen?.SetPauseInteractable(true);
        GameplayManager.Instance?.Resume();
    }

    public override void OnBackPressed() { }
}
