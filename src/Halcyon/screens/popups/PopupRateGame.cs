// Field names follow the component's stored member names.
#pragma warning disable IDE1006

using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Halcyon.Services;

namespace Halcyon.UI;

/// <summary>
/// Asks the player to rate the game with one to five stars. Five stars run the review (the desktop's keeps
/// them in the save store) and are answered with a short thank-you; any other rating, or "no thanks", just
/// closes the popup. It cannot be
/// dismissed in its first second. Keys: 1–5 pick the stars, Enter presses the focused button (no thanks at first, confirm once a star is picked), Esc closes.
/// Lives in the template "Popup/PopupRateGame" and survives scene changes.
/// </summary>
[Singleton(TemplatePath, true)]
public sealed class PopupRateGame : Singleton<PopupRateGame>, IBackHandler
{
    public const string TemplatePath = "Popup/PopupRateGame";
    /// <summary>The stored five-star rating (0 until the player gives one).</summary>
    public const string RatingKey = "Rate_Game_Star";
    /// <summary>Over the screens, under the message and waiting popups.</summary>
    public const int SortingOrder = UiStyle.DialogOrder - 5;
    /// <summary>Seconds of real time the thank-you stays up.</summary>
    public const float ThankYouSeconds = 1.6f;

    public Button? btnConfirm;
    public Button? btnNoThanks;
    public List<Button> listBtnStar = new();
    /// <summary>0 empty star, 1 filled star.</summary>
    public List<Sprite> listSprStar = new();
    public List<Image> listImgStar = new();
    public int star;
    /// <summary>Game time of the last showing.</summary>
    public double cacheTimeShow;
    /// <summary>The asking part of the panel (stars, buttons), and the thank-you that replaces it.</summary>
    public GameObject? askGroup;
    public GameObject? thanksGroup;

    /// <summary>The text and time-out of the waiting overlay while the review runs.</summary>
    public const string LoadingText = "LOADING";
    public const float ReviewTimeOut = 15f;

    /// <summary>The review service of the running flow and what its request granted.</summary>
    public IReviewManager? _reviewManager;
    public ReviewInfo? _playReviewInfo;
    /// <summary>Makes the platform's review manager: the desktop's keeps the five stars in the save store.</summary>
    public Func<IReviewManager> createReviewManager = () => new DesktopReviewManager(GameServices.Store, RatingKey);
    /// <summary>The waiting overlay shown while the review runs (the screen flow hands it in with the popup).</summary>
    public WaitingCanvas? waiting;

    public bool isShow { get; private set; }
    /// <summary>Set while the thank-you shows.</summary>
    public bool IsThanking { get; private set; }

    public override void OnAwake()
    {
        if (isDestroy) return;
        Instance?.Init();
        if (!isShow) GameObject.SetActive(false);
        btnConfirm?.OnClick.AddListener(Confirm);
        // The click itself already sounds; the guard of the first second still applies.
        btnNoThanks?.OnClick.AddListener(() => Close(withSound: false));
    }

    protected override void Start()
    {
        for (int i = 0; i < listBtnStar.Count; i++)
        {
            int number = i + 1;
            listBtnStar[i].OnClick.AddListener(() => OnClickStar(number));
        }
        ClearStars();
    }

    protected override void OnEnable() => ClearStars();

    public void Show()
    {
        cacheTimeShow = Time.GameTime;
        isShow = true;
        IsThanking = false;
        askGroup?.SetActive(true);
        thanksGroup?.SetActive(false);
        btnConfirm?.GameObject.SetActive(false);
        btnNoThanks?.GameObject.SetActive(true);
        GameObject.SetActive(true);
        GameObject.GetComponent<Canvas>()?.BringToFront();
        if (btnNoThanks != null) FocusSystem.Focus(btnNoThanks.GameObject);
    }

    public void OnClickStar(int index)
    {
        star = index;
        for (int i = 0; i < listImgStar.Count; i++) listImgStar[i].Sprite = Sprite(i < index);
        btnConfirm?.GameObject.SetActive(true);
        btnNoThanks?.GameObject.SetActive(false);
        // Enter then confirms, however the star was picked.
        if (btnConfirm != null) FocusSystem.Focus(btnConfirm.GameObject);
    }

    public void Confirm()
    {
        if (star != 5)
        {
            Close(withSound: false);
            return;
        }
        StartRoutine(RequestForReview());
    }

    /// <summary>
    /// Five stars: the review runs under the "LOADING" overlay; granted and launched, the player is thanked;
    /// an error is logged by its name and the popup closes. No store page opens.
    /// </summary>
    public IEnumerator RequestForReview()
    {
        waiting?.Show(LoadingText, null, ReviewTimeOut);
        _reviewManager = createReviewManager();
        var request = _reviewManager.RequestReviewFlow();
        if (!request.IsDone) yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result == null)
        {
            Log.Info("Review: " + request.Error);
            waiting?.Hide();
            HideNow();
            yield break;
        }
        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        if (!launch.IsDone) yield return new WaitUntil(() => launch.IsDone);
        _playReviewInfo = null;
        waiting?.Hide();
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Info("Review: " + launch.Error);
            HideNow();
            yield break;
        }
        yield return ThankYou();
    }

    /// <summary>Closes the popup with the button sound; ignored in the first second after it was shown.</summary>
    public void Hide() => Close(withSound: true);

    void IBackHandler.OnBackKey()
    {
        if (!IsThanking) Hide();
    }

    /// <summary>Thanks the player for the review; then the popup closes by itself.</summary>
    private IEnumerator ThankYou()
    {
        IsThanking = true;
        askGroup?.SetActive(false);
        thanksGroup?.SetActive(true);
        yield return Yielders.GetRealTime(ThankYouSeconds);
        IsThanking = false;
        HideNow();
    }

    private void Close(bool withSound)
    {
        if (GameObject.IsDestroyed || Time.GameTime - cacheTimeShow < 1.0) return;
        cacheTimeShow = 0;
        HideNow();
        if (withSound && btnNoThanks != null) Button.AnyClicked?.Invoke(btnNoThanks);
    }

    /// <summary>Closes the popup at once, first second and thank-you or not, without a sound: a song is starting.</summary>
    public void PutAway()
    {
        IsThanking = false;
        HideNow();
    }

    private void HideNow()
    {
        if (GameObject.IsDestroyed) return;
        isShow = false;
        GameObject.SetActive(false);
    }

    private void ClearStars()
    {
        star = 0;
        foreach (var image in listImgStar) image.Sprite = Sprite(false);
    }

    private Sprite? Sprite(bool filled) => listSprStar.Count > 1 ? listSprStar[filled ? 1 : 0] : null;

    /// <summary>Registers the popup's template.</summary>
    public static void Register() => Resources.Register(TemplatePath, Build);

    /// <summary>The popup: dimmed screen, the dialog panel with its question, five stars, and the two buttons.</summary>
    public static GameObject Build(Transform? parent)
    {
        var canvas = UiBuild.Canvas("PopupRateGame", SortingOrder, parent);
        UiBuild.FullImage(canvas.Transform, "Dimmer", null, UiStyle.Dimmer);
        var panel = UiBuild.Image(canvas.Transform, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 760));
        panel.GameObject.AddComponent<PopupAppear>();
        var p = panel.Transform;
        UiBuild.Lettering(p, "Title", "RATE HALCYON", 60, new Vector2(0.5f, 1), new Vector2(760, 80), new Vector2(0, -72));

        var ask = UiBuild.Stretch(p, "Ask");
        var question = UiBuild.Lettering(ask, "Question", "Enjoying the duels?\nTell us how we are doing.", 46,
            new Vector2(0.5f, 1), new Vector2(780, 150), new Vector2(0, -235), UiStyle.SoftText);
        question.WordWrap = true;
        question.LineSpacing = 1.1f;
        var popup = canvas.GameObject.AddComponent<PopupRateGame>();
        popup.listSprStar = new List<Sprite> { GameServices.Sprite("star_off"), GameServices.Sprite("star_on") };
        for (int i = 0; i < 5; i++)
        {
            var image = UiBuild.Image(ask, "Star" + (i + 1), "star_off", new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150, 10), new Vector2(132, 132));
            var button = image.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            image.GameObject.AddComponent<KeyPointerBinding>().Bind(Key.One + i, Key.Kp1 + i);
            popup.listBtnStar.Add(button);
            popup.listImgStar.Add(image);
        }
        UiBuild.Label(ask, "KeyHint", "keys 1 – 5", 30, new Vector2(0.5f, 0.5f), new Vector2(400, 40), new Vector2(0, -82), UiStyle.Lilac);
        popup.btnConfirm = UiBuild.TextButton(ask, "BtnConfirm", ButtonStyle.Primary, "RATE", new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(0, 130));
        popup.btnNoThanks = UiBuild.TextButton(ask, "BtnNoThanks", ButtonStyle.Plain, "NO THANKS", new Vector2(0.5f, 0), new Vector2(420, 140), new Vector2(0, 130), 48);
        popup.askGroup = ask.GameObject;

        var thanks = UiBuild.Stretch(p, "Thanks");
        for (int i = 0; i < 5; i++)
            UiBuild.Image(thanks, "Star" + (i + 1), "star_on", new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 118, 120 + (i is 1 or 3 ? 18 : i == 2 ? 30 : 0)), new Vector2(104, 104)).RaycastTarget = false;
        UiBuild.Lettering(thanks, "Text", "THANK YOU!", 84, new Vector2(0.5f, 0.5f), new Vector2(760, 110), new Vector2(0, -40), UiStyle.Gold);
        UiBuild.Lettering(thanks, "Sub", "Five stars: that means a lot to us.", 40, new Vector2(0.5f, 0.5f), new Vector2(760, 60), new Vector2(0, -140), UiStyle.SoftText).ShrinkToFit = true;
        thanks.GameObject.SetActive(false);
        popup.thanksGroup = thanks.GameObject;
        return canvas.GameObject;
    }
}
