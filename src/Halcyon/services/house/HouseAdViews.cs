using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon.Services;

/// <summary>
/// An ad on screen. It tells its unit when it was displayed, clicked, earned its reward and closed; a
/// click asks the game to go where the promotion points and closes a full-screen ad. Runs on real time.
/// </summary>
public abstract class HouseAdView : Component
{
    /// <summary>Real seconds a new ad ignores presses: a press meant for the game must not land on it.</summary>
    public const float DeafSeconds = 0.5f;

    internal HouseAdNetwork? network;
    internal HouseAdUnit? unit;
    private bool closed, displayed;

    public HouseAdInfo? Info { get; internal set; }
    public HouseAdFormat Format => unit?.Format ?? HouseAdFormat.Interstitial;
    /// <summary>Real seconds since the ad came up.</summary>
    public float Age { get; private set; }
    /// <summary>Whether the ad has been on screen: drawn once with the window in front. Only then is it an impression.</summary>
    public bool Displayed => displayed;
    /// <summary>Too new to take a press.</summary>
    public bool IsDeaf => Age < DeafSeconds;

    private int madeAt = int.MaxValue;

    protected override void Awake() => madeAt = Time.FrameCount;

    protected override void Update()
    {
        Age += Time.UnscaledDeltaTime;
        // Drawn at least once since it was made, and the window is there to be seen.
        if (displayed || Time.FrameCount <= madeAt || AppPause.Holds(AppPause.WindowAway)) return;
        displayed = true;
        if (Info != null) unit?.OnDisplayed(Info);
    }

    /// <summary>The player pressed the promotion.</summary>
    public virtual void Click()
    {
        if (closed || Info == null || IsDeaf) return;
        unit?.OnClicked(Info);
        var target = Info.Promotion;
        if (this is not HouseBannerView) Close();
        PromotionNavigation.Request(target);
    }

    /// <summary>Closes the ad: the unit hears it was hidden, then the game comes back to the front.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (Info != null) unit?.OnHidden(Info);
        network?.Dismissed(this);
        GameObject.Destroy(GameObject);
    }

    public bool IsClosed => closed;
}

/// <summary>
/// A full-screen ad: the interstitial card (its close button comes after <see cref="CloseDelay"/>
/// seconds), the rewarded video (a <see cref="VideoSeconds"/>-second promotion with its countdown that
/// earns the reward only when it plays to its end) or the app-open card (closable at once).
/// </summary>
public sealed class HouseFullScreenView : HouseAdView, IBackHandler
{
    public const float CloseDelay = 2f;
    public const float VideoSeconds = 5f;

    public Button? closeButton;
    public Label? closeCountdown;
    public Label? countdown;
    public Image? progress;
    public GameObject? confirm;
    public GameObject? endCard;
    public RectTransform? notes;

    /// <summary>Real seconds the ad has been shown (the video's clock stands still while the player is asked to confirm).</summary>
    public float Shown { get; private set; }
    public bool Rewarded { get; private set; }
    public bool IsVideo => Format is HouseAdFormat.Rewarded or HouseAdFormat.RewardedInterstitial;
    public bool CanClose => closeButton != null && closeButton.GameObject.ActiveSelf;

    protected override void Update()
    {
        base.Update();
        if (confirm is { ActiveSelf: true }) return;
        float dt = Time.UnscaledDeltaTime;
        Shown += dt;
        if (IsVideo) UpdateVideo(dt);
        else if (!CanClose)
        {
            float left = CloseDelay - Shown;
            if (closeCountdown != null) closeCountdown.Text = MathF.Ceiling(MathF.Max(left, 0)).ToString("0");
            if (left <= 0) ShowClose();
        }
    }

    private void UpdateVideo(float dt)
    {
        if (notes != null)
            for (int i = 0; i < notes.ChildCount; i++)
            {
                var child = notes.GetChild(i);
                var p = child.LocalPosition;
                p.Y -= 520 * dt;
                if (p.Y < -1100) p.Y += 2200;
                child.LocalPosition = p;
            }
        if (Rewarded) return;
        float left = VideoSeconds - Shown;
        if (countdown != null) countdown.Text = $"Reward in {MathF.Ceiling(MathF.Max(left, 0)):0}";
        if (progress != null) progress.FillAmount = Math.Clamp(Shown / VideoSeconds, 0, 1);
        if (left > 0) return;
        Rewarded = true;
        if (Info != null) unit?.OnRewarded(Info);
        if (countdown != null) countdown.Text = "REWARD EARNED!";
        endCard?.SetActive(true);
    }

    private void ShowClose()
    {
        closeButton?.GameObject.SetActive(true);
        // The waiting seconds stand in the close button's place.
        (closeCountdown?.Transform.Parent ?? closeCountdown?.Transform)?.GameObject.SetActive(false);
    }

    /// <summary>The close button: a video that has not played to its end first asks whether to give up the reward.</summary>
    public void OnClose()
    {
        if (IsDeaf) return;
        if (IsVideo && !Rewarded && confirm != null)
        {
            confirm.SetActive(true);
            return;
        }
        Close();
    }

    /// <summary>The confirmation's "resume": the video goes on where it stood.</summary>
    public void OnResume() => confirm?.SetActive(false);

    void IBackHandler.OnBackKey()
    {
        if (confirm is { ActiveSelf: true }) OnResume();
        else if (CanClose) OnClose();
    }
}

/// <summary>The banner at the bottom of the screen: a new promotion (and impression) every refresh; a click does not close it.</summary>
public sealed class HouseBannerView : HouseAdView
{
    public Image? art;
    public Label? title;
    public Label? tagline;
    public Label? action;
    private float sinceRefresh;

    protected override void Update()
    {
        base.Update();
        if (network == null || unit == null || Info == null) return;
        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh < network.BannerRefreshSeconds) return;
        sinceRefresh = 0;
        Info = unit.Refresh(Info);
        HouseAdViews.Fill(this, Info.Promotion);
        if (!AppPause.Holds(AppPause.WindowAway)) unit.OnDisplayed(Info);
    }
}

/// <summary>Builds the house ads' screens in the game's visual language.</summary>
public static class HouseAdViews
{
    /// <summary>Full-screen ads stand over everything, the loading screen included; the banner over the screens and under the popups.</summary>
    public const int FullScreenOrder = 1100;
    public const int BannerOrder = 880;
    public const float BannerHeight = 168;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static HouseAdView Build(HouseAdNetwork network, HouseAdUnit unit, HouseAdInfo info)
    {
        using var batch = World.Construct();
        HouseAdView view = info.Format switch
        {
            HouseAdFormat.Banner or HouseAdFormat.MRec => BuildBanner(network.Transform, info),
            HouseAdFormat.AppOpen => BuildAppOpen(network.Transform, info),
            HouseAdFormat.Rewarded or HouseAdFormat.RewardedInterstitial => BuildVideo(network.Transform, info),
            _ => BuildInterstitial(network.Transform, info),
        };
        view.network = network;
        view.unit = unit;
        view.Info = info;
        return view;
    }

    private static Sprite? Picture(string name) => GameServices.Sprites is { } atlas && atlas.TryGet(name, out var s) ? s : null;

    private static Image Art(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiBuild.Image(parent, name, null, anchor, position, new Vector2(size, size));
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // An image without a picture is a plain white square: none is shown instead.
        image.GameObject.SetActive(sprite != null);
        return image;
    }

    private static Canvas FullCanvas(Transform parent, string name, Promotion p, float backdropLight)
    {
        var canvas = UiBuild.Canvas(name, FullScreenOrder, parent);
        var backdrop = UiBuild.FullImage(canvas.Transform, "Backdrop", null, new Color(backdropLight, backdropLight, backdropLight, 1));
        backdrop.Sprite = p.Backdrop ?? Picture("loading_background");
        // The dimmer takes every touch aimed at the game below.
        UiBuild.FullImage(canvas.Transform, "Dimmer", null, new Color(0.04f, 0.02f, 0.10f, 0.35f));
        return canvas;
    }

    /// <summary>The small "AD" mark every ad carries.</summary>
    private static void AdMark(Transform parent, Vector2 anchor, Vector2 position)
    {
        var badge = UiBuild.Image(parent, "AdMark", "badge", anchor, position, new Vector2(112, 60));
        badge.RaycastTarget = false;
        UiBuild.Lettering(badge.Transform, "Text", "AD", 34, Centre, new Vector2(100, 50), new Vector2(0, 2));
    }

    private static Button CloseButton(Transform parent, HouseFullScreenView view)
    {
        var face = UiBuild.Image(parent, "Close", "button_plain", new Vector2(1, 1), new Vector2(-100, -110), new Vector2(132, 132));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var icon = UiBuild.Image(face.Transform, "Icon", "icon_close", Centre, new Vector2(0, 6), new Vector2(72, 72));
        icon.RaycastTarget = false;
        button.OnClick.AddListener(view.OnClose);
        return button;
    }

    /// <summary>The promotion's picture in a pool of light, gently swelling.</summary>
    private static Image Showcase(Transform parent, Promotion p, Vector2 position, float size)
    {
        var glow = UiBuild.Image(parent, "Glow", "beat_glow", Centre, position, new Vector2(size * 1.7f, size * 1.1f));
        glow.Color = new Color(1f, 0.55f, 0.9f, 0.65f);
        glow.RaycastTarget = false;
        var art = Art(parent, "Art", p.Art, Centre, position, size);
        Tweens.Scale(art.Transform, 1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        return art;
    }

    private static void Lettering(Transform t, Promotion p, float top, float titleSize = 96)
    {
        UiBuild.Lettering(t, "Headline", p.Headline, 56, Centre, new Vector2(760, 72), new Vector2(0, top), UiStyle.Gold).ShrinkToFit = true;
        // Under the showcased picture, which stands between the headline and the title.
        var title = UiBuild.Lettering(t, "Title", p.Title, titleSize, Centre, new Vector2(780, 120), new Vector2(0, top - 540));
        title.ShrinkToFit = true;
        title.MinFontSize = 40;
        var tagline = UiBuild.Label(t, "Tagline", p.Tagline, 42, Centre, new Vector2(760, 60), new Vector2(0, top - 630), UiStyle.SoftText);
        tagline.ShrinkToFit = true;
    }

    private static void ClickArea(Transform parent, HouseAdView view)
    {
        // The whole card is the promotion: a press anywhere on it is a click.
        var area = parent.GameObject.AddComponent<Button>();
        area.PressedScale = 0.98f;
        area.OnClick.AddListener(view.Click);
    }

    private static HouseFullScreenView BuildInterstitial(Transform parent, HouseAdInfo info)
    {
        var p = info.Promotion;
        var canvas = FullCanvas(parent, "HouseInterstitial", p, 0.55f);
        var view = canvas.GameObject.AddComponent<HouseFullScreenView>();
        var card = UiBuild.Image(canvas.Transform, "Card", "panel_dialog", Centre, new Vector2(0, -20), new Vector2(900, 1320));
        card.GameObject.AddComponent<PopupAppear>();
        var t = card.Transform;
        ClickArea(t, view);
        Lettering(t, p, 520);
        Showcase(t, p, new Vector2(0, 250), 380);
        UiBuild.TextButton(t, "Action", ButtonStyle.Primary, p.Action, new Vector2(0.5f, 0), new Vector2(620, 170), new Vector2(0, 170), 64)
            .OnClick.AddListener(view.Click);
        AdMark(canvas.Transform, new Vector2(0, 1), new Vector2(96, -70));
        view.closeButton = CloseButton(canvas.Transform, view);
        view.closeButton.GameObject.SetActive(false);
        var wait = UiBuild.Image(canvas.Transform, "CloseWait", "button_plain", new Vector2(1, 1), new Vector2(-100, -110), new Vector2(132, 132));
        wait.Color = new Color(1, 1, 1, 0.55f);
        wait.RaycastTarget = false;
        view.closeCountdown = UiBuild.Lettering(wait.Transform, "Seconds", "2", 60, Centre, new Vector2(120, 90), new Vector2(0, 6));
        return view;
    }

    private static HouseFullScreenView BuildVideo(Transform parent, HouseAdInfo info)
    {
        var p = info.Promotion;
        var canvas = FullCanvas(parent, "HouseRewardedVideo", p, 0.85f);
        var view = canvas.GameObject.AddComponent<HouseFullScreenView>();
        var t = canvas.Transform;
        // Arrows run down four lanes behind the promotion, the way a duel looks.
        var lanes = UiBuild.Stretch(t, "Notes");
        string[] names = { "left", "down", "up", "right" };
        for (int i = 0; i < 8; i++)
        {
            var note = UiBuild.Image(lanes, "Note" + i, "note_" + names[i % 4], Centre,
                new Vector2(-345 + 230 * (i % 4), 1000 - i * 290), new Vector2(170, 170));
            note.Color = new Color(1, 1, 1, 0.5f);
            note.RaycastTarget = false;
        }
        view.notes = lanes;
        var stage = UiBuild.Rect(t, "Stage", Centre, new Vector2(1080, 1920));
        ClickArea(stage, view);
        Lettering(stage, p, 560, 104);
        Showcase(stage, p, new Vector2(0, 280), 460);
        UiBuild.TextButton(stage, "Action", ButtonStyle.Primary, p.Action, Centre, new Vector2(600, 160), new Vector2(0, -300), 60)
            .OnClick.AddListener(view.Click);

        var bar = UiBuild.Image(t, "Progress", "loading_bar_frame", new Vector2(0.5f, 0), new Vector2(0, 150));
        bar.RaycastTarget = false;
        var fill = UiBuild.Image(bar.Transform, "Fill", "loading_bar_fill", Centre);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        view.progress = fill;
        var pill = UiBuild.Image(t, "Countdown", "badge", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(420, 84));
        pill.RaycastTarget = false;
        view.countdown = UiBuild.Lettering(pill.Transform, "Text", "Reward in 5", 44, Centre, new Vector2(400, 70), new Vector2(0, 3));
        AdMark(t, new Vector2(0, 1), new Vector2(96, -70));
        view.closeButton = CloseButton(t, view);

        var end = UiBuild.Image(t, "Earned", "panel", Centre, new Vector2(0, -560), new Vector2(760, 200));
        end.RaycastTarget = false;
        UiBuild.Lettering(end.Transform, "Text", "Reward earned: close the video", 44, Centre, new Vector2(700, 80)).ShrinkToFit = true;
        end.GameObject.SetActive(false);
        view.endCard = end.GameObject;

        var confirm = UiBuild.Stretch(t, "Confirm");
        UiBuild.FullImage(confirm, "Dim", null, UiStyle.Dimmer);
        var panel = UiBuild.Image(confirm, "Panel", "popup_dialog", Centre);
        panel.GameObject.AddComponent<PopupAppear>();
        UiBuild.Lettering(panel.Transform, "Title", "CLOSE VIDEO?", 50, Centre, new Vector2(460, 64), new Vector2(0, 228));
        var ask = UiBuild.Lettering(panel.Transform, "Message", "If you close it now,\nyou will not get the reward.", 46, Centre, new Vector2(700, 200), new Vector2(0, 40));
        ask.WordWrap = true;
        ask.ShrinkToFit = true;
        UiBuild.TextButton(panel.Transform, "Resume", ButtonStyle.Primary, "RESUME", Centre, new Vector2(330, 124), new Vector2(-180, -168), 52)
            .OnClick.AddListener(view.OnResume);
        UiBuild.TextButton(panel.Transform, "CloseVideo", ButtonStyle.Plain, "CLOSE", Centre, new Vector2(330, 124), new Vector2(180, -168), 52)
            .OnClick.AddListener(view.Close);
        confirm.GameObject.SetActive(false);
        view.confirm = confirm.GameObject;
        return view;
    }

    private static HouseFullScreenView BuildAppOpen(Transform parent, HouseAdInfo info)
    {
        var p = info.Promotion;
        var canvas = UiBuild.Canvas("HouseAppOpen", FullScreenOrder, parent);
        var view = canvas.GameObject.AddComponent<HouseFullScreenView>();
        var t = canvas.Transform;
        UiBuild.FullImage(t, "Backdrop", "loading_background");
        UiBuild.Image(t, "Logo", "logo_halcyon", new Vector2(0.5f, 0.8f), size: new Vector2(760, 364)).RaycastTarget = false;
        var card = UiBuild.Image(t, "Card", "panel", Centre, new Vector2(0, -80), new Vector2(880, 700));
        card.GameObject.AddComponent<PopupAppear>();
        ClickArea(card.Transform, view);
        UiBuild.Lettering(card.Transform, "Headline", p.Headline, 52, Centre, new Vector2(760, 70), new Vector2(0, 280), UiStyle.Gold).ShrinkToFit = true;
        Showcase(card.Transform, p, new Vector2(0, 80), 280);
        var title = UiBuild.Lettering(card.Transform, "Title", p.Title, 80, Centre, new Vector2(780, 100), new Vector2(0, -130));
        title.ShrinkToFit = true;
        UiBuild.TextButton(card.Transform, "Action", ButtonStyle.Primary, p.Action, Centre, new Vector2(520, 140), new Vector2(0, -260), 56)
            .OnClick.AddListener(view.Click);
        AdMark(t, new Vector2(0, 1), new Vector2(96, -70));
        var go = UiBuild.TextButton(t, "Continue", ButtonStyle.Plain, "CONTINUE TO GAME", new Vector2(0.5f, 0), new Vector2(720, 150), new Vector2(0, 220), 54);
        go.OnClick.AddListener(view.OnClose);
        view.closeButton = go;
        return view;
    }

    private static HouseBannerView BuildBanner(Transform parent, HouseAdInfo info)
    {
        var canvas = UiBuild.Canvas("HouseBanner", BannerOrder, parent);
        // The banner lies over the lobby: Enter and the arrows stay with the lobby, a click still opens it.
        canvas.TakesKeyboardFocus = false;
        var view = canvas.GameObject.AddComponent<HouseBannerView>();
        var strip = UiBuild.Image(canvas.Transform, "Strip", "panel", new Vector2(0.5f, 0), new Vector2(0, BannerHeight / 2), new Vector2(1080, BannerHeight));
        strip.Color = new Color(0.82f, 0.78f, 1f, 1f);
        var t = strip.Transform;
        ClickArea(t, view);
        view.art = Art(t, "Art", null, new Vector2(0, 0.5f), new Vector2(110, 0), 128);
        view.title = UiBuild.Lettering(t, "Title", "", 50, new Vector2(0, 0.5f), new Vector2(560, 64), new Vector2(480, 24));
        view.title.Alignment = TextAlign.Left;
        view.title.ShrinkToFit = true;
        view.tagline = UiBuild.Label(t, "Tagline", "", 34, new Vector2(0, 0.5f), new Vector2(560, 48), new Vector2(480, -34), UiStyle.SoftText, TextAlign.Left);
        view.tagline.ShrinkToFit = true;
        var action = UiBuild.TextButton(t, "Action", ButtonStyle.Primary, "", new Vector2(1, 0.5f), new Vector2(240, 110), new Vector2(-150, 0), 44);
        action.OnClick.AddListener(view.Click);
        view.action = action.Caption as Label;
        AdMark(t, new Vector2(0, 1), new Vector2(44, -22));
        Fill(view, info.Promotion);
        return view;
    }

    /// <summary>Shows a promotion on the banner.</summary>
    internal static void Fill(HouseBannerView banner, Promotion p)
    {
        if (banner.art != null)
        {
            banner.art.Sprite = p.Art;
            banner.art.GameObject.SetActive(p.Art != null);
        }
        if (banner.title != null) banner.title.Text = p.Title;
        if (banner.tagline != null) banner.tagline.Text = p.Tagline;
        if (banner.action != null) banner.action.Text = p.Kind == PromotionKind.Song ? "PLAY" : p.Kind == PromotionKind.Skin ? "SHOP" : "GO";
    }
}
