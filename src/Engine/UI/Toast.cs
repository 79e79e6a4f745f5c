using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where a toast stands on the screen.</summary>
public enum ToastPosition { Top, Middle, Bottom }

/// <summary>The look of toasts, set once by the game: a backing picture (sliced) behind the text.</summary>
public sealed record ToastStyle(Sprite? Background, Color BackgroundTint, float FontSize = 52f, Color? TextShadow = null)
{
    public static readonly ToastStyle Plain = new(null, new Color(0.06f, 0.03f, 0.14f, 0.85f));
}

/// <summary>
/// Short messages over everything: <see cref="Show"/> puts the text in the given colour on a backing
/// pill on the top canvas, holds it for the duration and fades it; a new toast replaces the one showing.
/// Runs on real time, so toasts also fade while the game is paused. Main thread only.
/// </summary>
public static class Toast
{
    private sealed class WorldState
    {
        public ToastView? view;
        public ToastStyle Style = ToastStyle.Plain;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>Above every screen and popup.</summary>
    public const int SortingOrder = 30000;
    private static ToastView? view { get => W.view; set => W.view = value; }

    public static ToastStyle Style { get => W.Style; set => W.Style = value; }

    /// <summary>The text of the toast now showing, or null.</summary>
    public static string? Current => view is { IsDestroyed: false, Showing: true } v ? v.Text : null;

    /// <summary>Shows <paramref name="text"/> in <paramref name="color"/> for <paramref name="duration"/> seconds of real time.</summary>
    public static void Show(string text, float duration, Color color, ToastPosition position = ToastPosition.Top)
    {
        if (view == null || view.IsDestroyed) view = ToastView.Create();
        view.Play(text, duration, color, position, Style);
    }
}

/// <summary>The toast canvas and its timer.</summary>
internal sealed class ToastView : Component
{
    private const float FadeIn = 0.18f, FadeOut = 0.35f, Rise = 24f;
    private const float MaxWidth = 960f, PaddingX = 56f, Height = 124f;

    private CanvasGroup group = null!;
    private RectTransform pill = null!;
    private Image background = null!;
    private Label label = null!;
    private float age, duration;

    public bool Showing { get; private set; }
    public string Text => label.Text;

    internal static ToastView Create()
    {
        using (World.Construct())
        {
            var root = new GameObject("Toast", rect: true);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = Toast.SortingOrder;
            canvas.ReceivesTouches = false;
            var view = root.AddComponent<ToastView>();
            view.group = root.AddComponent<CanvasGroup>();
            view.group.BlocksRaycasts = false;

            var pillObject = new GameObject("Pill", rect: true, parent: root.Transform);
            view.pill = pillObject.RectTransform;
            view.background = pillObject.AddComponent<Image>();
            view.background.RaycastTarget = false;

            var text = new GameObject("Text", rect: true, parent: pillObject.Transform);
            text.RectTransform.Stretch();
            text.RectTransform.SizeDelta = new Vector2(-PaddingX, -20);
            view.label = text.AddComponent<Label>();
            view.label.RaycastTarget = false;
            view.label.ShrinkToFit = true;
            view.label.MinFontSize = 24;
            GameObject.DontDestroyOnLoad(root);
            root.SetActive(false);
            return view;
        }
    }

    internal void Play(string text, float seconds, Color color, ToastPosition position, ToastStyle style)
    {
        background.Sprite = style.Background;
        background.Type = style.Background?.Border != null ? ImageType.Sliced : ImageType.Simple;
        background.Color = style.BackgroundTint;
        label.Text = text;
        label.Color = color;
        label.FontSize = style.FontSize;
        label.ShadowColor = style.TextShadow;

        float anchorY = position switch { ToastPosition.Top => 0.84f, ToastPosition.Middle => 0.5f, _ => 0.16f };
        pill.AnchorMin = pill.AnchorMax = new Vector2(0.5f, anchorY);
        pill.SizeDelta = new Vector2(MaxWidth, Height);
        float width = MathF.Min(MaxWidth, label.PreferredWidth + PaddingX + 40f);
        pill.SizeDelta = new Vector2(MathF.Max(width, 2 * Height), Height);

        age = 0;
        duration = MathF.Max(0, seconds);
        Showing = true;
        group.Alpha = 0;
        GameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (!Showing) return;
        age += Time.UnscaledDeltaTime;
        if (age >= FadeIn + duration + FadeOut)
        {
            Showing = false;
            GameObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        float alpha = age < FadeIn ? age / FadeIn : age < FadeIn + duration ? 1f : 1f - (age - FadeIn - duration) / FadeOut;
        group.Alpha = Math.Clamp(alpha, 0, 1);
        float t = Math.Clamp(age / FadeIn, 0, 1);
        pill.AnchoredPosition = new Vector2(0, -Rise * (1 - t) * (1 - t));
    }
}
