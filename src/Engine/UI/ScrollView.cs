using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A vertical scroll view: this object is the viewport (give it a <see cref="RectClip"/> and a clear image
/// to catch drags on empty space), <see cref="Content"/> is a child anchored at the viewport's top whose
/// height is the scrolled length. Offset 0 shows the top (the content's anchored position is (0, 0));
/// larger offsets move the content up. Dragging and the mouse wheel scroll it; after a drag it glides on
/// and, when <see cref="Elastic"/>, springs back from past the ends. The wheel, <see cref="ScrollTo"/> and
/// a newly focused element out of view ease the content to where it should be. Runs on real time.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IKeepInView
{
    /// <summary>Seconds in which an eased scroll covers most (about 95 %) of its way.</summary>
    public const float EaseTime = 0.18f;

    private float velocity;
    private float? target;
    private bool dragging;
    private float dragStartOffset;
    private float dragStartPointer;

    public RectTransform? Content { get; set; }
    /// <summary>Allow dragging past the ends with resistance and spring back (true), or stop at the ends.</summary>
    public bool Elastic { get; set; } = true;
    /// <summary>Seconds the spring-back takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.12f;
    /// <summary>Keep gliding after a drag, slowing down.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 160f;

    public bool IsDragging => dragging;

    /// <summary>Where an eased scroll is heading, or null.</summary>
    public float? Target => target;

    /// <summary>Units kept between a focused element and the viewport's edge when it is brought into view.</summary>
    public float FocusMargin { get; set; } = 24f;

    /// <summary>How far the content can scroll: its height beyond the viewport's, or 0.</summary>
    public float MaxOffset => Content == null ? 0 : MathF.Max(0, Content.Size.Y - RectTransform.Size.Y);

    /// <summary>The content's offset from the top in reference units (past the ends while elastic).</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        private set { if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, value); }
    }

    /// <summary>Scroll position from 0 (top) to 1 (bottom); setting it stops any glide.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0 ? 0 : Math.Clamp(Offset / MaxOffset, 0, 1);
        set
        {
            velocity = 0;
            target = null;
            Offset = Math.Clamp(value, 0, 1) * MaxOffset;
        }
    }

    /// <summary>Scrolls to <paramref name="offset"/> (kept within the ends), easing there or at once.</summary>
    public void ScrollTo(float offset, bool smooth = true)
    {
        velocity = 0;
        float to = Math.Clamp(offset, 0, MaxOffset);
        if (smooth) target = to;
        else { target = null; Offset = to; }
    }

    /// <summary>Eases the content the least way that shows <paramref name="element"/> (one of its descendants) whole.</summary>
    public void BringIntoView(RectTransform element)
    {
        if (Content == null || !element.IsChildOf(Content)) return;
        if (!Matrix4x4.Invert(RectTransform.LocalToWorld, out var toView)) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        element.GetWorldCorners(corners);
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var c in corners)
        {
            float y = Vector2.Transform(c, toView).Y;
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
        }
        var view = RectTransform.Rect;
        // Judge where the element will stand once a running ease has arrived.
        float from = target ?? Offset, ahead = from - Offset, shift = 0;
        top += ahead;
        bottom += ahead;
        // Content moves up as the offset grows, so an element below the view needs a larger offset.
        if (top > view.YMax - FocusMargin) shift = top - (view.YMax - FocusMargin);
        else if (bottom < view.Y + FocusMargin) shift = bottom - (view.Y + FocusMargin);
        if (shift != 0) ScrollTo(from - shift);
    }

    public void ScrollToTop() => NormalizedPosition = 0;

    /// <summary>A scroll view always clips its content.</summary>
    protected override void Awake()
    {
        if (GameObject.GetComponent<RectClip>() == null) GameObject.AddComponent<RectClip>();
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = 0;
        target = null;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = 0;
        target = null;
        dragStartOffset = Offset;
        // From the press point, so the row that was touched stays under the finger.
        dragStartPointer = eventData.PressPosition.Y;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        float before = Offset;
        float wanted = dragStartOffset + (eventData.Position.Y - dragStartPointer);
        Offset = Elastic ? RubberBand(wanted) : Math.Clamp(wanted, 0, MaxOffset);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) velocity = velocity * 0.5f + (Offset - before) / dt * 0.5f;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!Inertia) velocity = 0;
    }

    public void OnScroll(PointerEventData eventData)
    {
        // Wheel away from the user moves towards the top; notches turned quickly add up.
        ScrollTo((target ?? Offset) - eventData.ScrollDelta * WheelStep);
    }

    protected override void LateUpdate()
    {
        if (Content == null || dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        float max = MaxOffset, offset = Offset;
        if (target is { } to)
        {
            to = Math.Clamp(to, 0, max);
            float next = offset + (to - offset) * (1f - MathF.Exp(-dt * 3f / EaseTime));
            if (MathF.Abs(next - to) < 0.5f) { next = to; target = null; }
            Offset = next;
            return;
        }
        float bound = Math.Clamp(offset, 0, max);
        if (offset != bound)
        {
            if (!Elastic) { Offset = bound; velocity = 0; return; }
            // Critically damped pull back to the end that was passed.
            float k = 1f - MathF.Exp(-dt * 4f / MathF.Max(0.01f, Elasticity));
            float next = offset + (bound - offset) * k;
            if (MathF.Abs(next - bound) < 0.5f) next = bound;
            Offset = next;
            velocity = 0;
            return;
        }
        if (velocity == 0) return;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < 2f) { velocity = 0; return; }
        float moved = offset + velocity * dt;
        Offset = Elastic ? moved : Math.Clamp(moved, 0, max);
    }

    /// <summary>Past an end the content follows the finger at a falling rate, never more than a viewport away.</summary>
    private float RubberBand(float wanted)
    {
        float max = MaxOffset, view = MathF.Max(1, RectTransform.Size.Y);
        if (wanted < 0) return -Resist(-wanted, view);
        if (wanted > max) return max + Resist(wanted - max, view);
        return wanted;
    }

    private static float Resist(float overshoot, float view) => (1f - 1f / (overshoot * 0.55f / view + 1f)) * view;
}
