using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The templates of the global popups and the look of toasts and of the loading cover. Call
/// <see cref="Register"/> at boot, after the pictures and the font are loaded and the resources cleared.
/// </summary>
public static class UiTemplates
{
    public const string DialogPath = "Popup/PopupDialogCanvas";
    public const string WaitingPath = "Popup/WaitingCanvas";

    /// <summary>Registers the dialog, waiting and rating templates and styles toasts.</summary>
    public static void Register()
    {
        Resources.Register(DialogPath, BuildDialog);
        Resources.Register(WaitingPath, BuildWaiting);
        PopupRateGame.Register();
        Toast.Style = new ToastStyle(GameServices.Sprite("panel"), Color.White, FontSize: 54, TextShadow: UiStyle.Shadow);
    }

    /// <summary>The message popup: dimmed screen, the dialog art with its ribbon, the message and an OK button.</summary>
    public static GameObject BuildDialog(Transform? parent)
    {
        var canvas = PopupCanvas("PopupDialogCanvas", UiStyle.DialogOrder, parent);
        var panel = UiBuild.Image(canvas.Transform, "Panel", "popup_dialog", new Vector2(0.5f, 0.5f), new Vector2(0, 40));
        panel.GameObject.AddComponent<PopupAppear>();
        var p = panel.Transform;
        UiBuild.Lettering(p, "Title", "NOTICE", 50, new Vector2(0.5f, 0.5f), new Vector2(460, 64), new Vector2(0, 228));
        var message = UiBuild.Lettering(p, "Message", "", 48, new Vector2(0.5f, 0.5f), new Vector2(700, 250), new Vector2(0, 30));
        message.ShrinkToFit = true;
        message.WordWrap = true;
        message.MinFontSize = 26;
        message.LineSpacing = 1.08f;
        var close = UiBuild.TextButton(p, "BtnClose", ButtonStyle.Primary, "OK", new Vector2(0.5f, 0.5f), new Vector2(320, 124), new Vector2(0, -168), 58);

        var dialog = canvas.GameObject.AddComponent<PopupDialogCanvas>();
        dialog.text = message;
        dialog.btnClose = close;
        return canvas.GameObject;
    }

    /// <summary>The waiting popup: dimmed screen, a titled panel with the message and a turning spinner.</summary>
    public static GameObject BuildWaiting(Transform? parent)
    {
        var canvas = PopupCanvas("WaitingCanvas", UiStyle.WaitingOrder, parent);
        var panel = UiBuild.Image(canvas.Transform, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 400));
        panel.GameObject.AddComponent<PopupAppear>();
        var message = UiBuild.Lettering(panel.Transform, "Message", "LOADING", 48, new Vector2(0.5f, 1f), new Vector2(460, 70), new Vector2(0, -58));
        message.ShrinkToFit = true;
        message.MinFontSize = 24;
        var spinner = UiBuild.Image(panel.Transform, "Spinner", "waiting_spinner", new Vector2(0.5f, 0.5f), new Vector2(0, -58), new Vector2(150, 150));
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent<WaitingSpinner>();

        var waiting = canvas.GameObject.AddComponent<WaitingCanvas>();
        waiting.text = message;
        return canvas.GameObject;
    }

    /// <summary>
    /// The full-screen loading cover for <see cref="UIController.loading"/>: the cover art, a spinner and
    /// "LOADING...", over every screen; inactive until faded in. Blocks touches while shown.
    /// </summary>
    public static CanvasGroup BuildLoadingCover(Transform? parent = null)
    {
        var canvas = UiBuild.Canvas("LoadingCover", UiStyle.LoadingCoverOrder, parent);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var t = canvas.Transform;
        var art = UiBuild.FullImage(t, "Cover", null, Color.White);
        art.Sprite = UiStyle.FirstSprite(UiStyle.LoadingCoverSprites);
        var spinner = UiBuild.Image(t, "Spinner", "waiting_spinner", new Vector2(0.5f, 0.16f), new Vector2(0, 60), new Vector2(120, 120));
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent<WaitingSpinner>();
        UiBuild.Lettering(t, "Hint", "LOADING...", 52, new Vector2(0.5f, 0.16f), new Vector2(700, 80), new Vector2(0, -50), UiStyle.SoftText);
        // How far a song's audio has come, under the hint, while the cover waits for it.
        var frame = UiBuild.Image(t, "AudioBar", "loading_bar_frame", new Vector2(0.5f, 0.16f), new Vector2(0, -140));
        frame.RaycastTarget = false;
        var fill = UiBuild.Image(frame.Transform, "AudioBarFill", "loading_bar_fill", new Vector2(0.5f, 0.5f));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var bar = canvas.GameObject.AddComponent<CoverProgressBar>();
        bar.frame = frame.GameObject;
        bar.fill = fill;
        bar.Show(null);
        canvas.GameObject.SetActive(false);
        return group;
    }

    /// <summary>A popup canvas over a dimmer that takes every touch aimed below it.</summary>
    private static Canvas PopupCanvas(string name, int order, Transform? parent)
    {
        var canvas = UiBuild.Canvas(name, order, parent);
        UiBuild.FullImage(canvas.Transform, "Dimmer", null, UiStyle.Dimmer);
        return canvas;
    }
}
