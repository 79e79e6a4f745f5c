using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A camera: canvases that name one are drawn only while it is enabled and active, which is how a
/// screen's whole view is switched on and off.
/// </summary>
public sealed class Camera : Component { }

/// <summary>
/// The root of an interface tree on the 1080 × 1920 reference canvas. Canvases draw in ascending
/// <see cref="SortingOrder"/> (ties in the order they were enabled), and touches reach the highest first.
/// </summary>
public sealed class Canvas : Component
{
    private sealed class WorldState
    {
        public readonly List<Canvas> Shown = new();
        public int enableCounter;
        public bool SortDirty = true;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private static List<Canvas> Shown => W.Shown;
    private static int enableCounter { get => W.enableCounter; set => W.enableCounter = value; }
    private int sortingOrder;

    internal int EnableStamp;

    /// <summary>Drawing order among canvases; higher draws on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = value; SortDirty = true; }
    }

    /// <summary>When set, the canvas shows only while this camera is enabled and active.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Whether touches on this canvas reach its elements (the touch receiver).</summary>
    public bool ReceivesTouches { get; set; } = true;

    /// <summary>
    /// Whether the keyboard focus may live on this canvas. A strip laid over a screen (a banner) sets it
    /// off, so the keys keep working the screen beneath; it still takes clicks.
    /// </summary>
    public bool TakesKeyboardFocus { get; set; } = true;

    internal static bool SortDirty { get => W.SortDirty; private set => W.SortDirty = value; }

    /// <summary>The enabled canvases in drawing order; the list is reused, do not keep it.</summary>
    internal static List<Canvas> InDrawOrder()
    {
        if (SortDirty)
        {
            // Insertion sort: stable, allocation-free, and the list is nearly sorted frame to frame.
            for (int i = 1; i < Shown.Count; i++)
            {
                var c = Shown[i];
                int j = i - 1;
                while (j >= 0 && Compare(Shown[j], c) > 0) { Shown[j + 1] = Shown[j]; j--; }
                Shown[j + 1] = c;
            }
            SortDirty = false;
        }
        return Shown;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.EnableStamp.CompareTo(b.EnableStamp);

    /// <summary>Visible: enabled, and its camera (if any) enabled and active.</summary>
    public bool IsShown => IsActiveAndEnabled && (WorldCamera == null || WorldCamera.IsActiveAndEnabled);

    /// <summary>Whether this canvas is nested under another canvas (then it draws as part of that one).</summary>
    public bool IsNested
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() != null) return true;
            return false;
        }
    }

    /// <summary>Draws this canvas over the others of the same sorting order (and touches reach it first).</summary>
    public void BringToFront()
    {
        EnableStamp = ++enableCounter;
        SortDirty = true;
    }

    protected override void Awake() => FitRoot();

    protected override void OnEnable()
    {
        EnableStamp = ++enableCounter;
        Shown.Add(this);
        SortDirty = true;
    }

    protected override void OnDisable()
    {
        Shown.Remove(this);
    }

    /// <summary>A root canvas covers the whole reference canvas.</summary>
    internal void FitRoot()
    {
        if (Transform.Parent is RectTransform || Transform is not RectTransform rt) return;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(Viewport.ReferenceWidth, Viewport.ReferenceHeight);
        rt.LocalPosition = new Vector3(Viewport.ReferenceWidth / 2, Viewport.ReferenceHeight / 2, 0);
    }
}

/// <summary>
/// A fading group: its alpha multiplies the alpha of everything below it (nested groups multiply too),
/// and it can stop its elements from taking touches.
/// </summary>
public sealed class CanvasGroup : Component, ITweenTarget
{
    bool ITweenTarget.IsTweenTargetAlive => !IsDestroyed;
    Vector4 ITweenTarget.GetTweenValue(TweenProperty property) => new(Alpha, 0, 0, 0);
    void ITweenTarget.SetTweenValue(TweenProperty property, Vector4 value) => Alpha = value.X;

    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
