using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A vertical scroll view: this object is the viewport (give it a <see cref="RectClip"/> and a clear image
/// to catch drags on empty space), <see cref="Content"/> is a child anchored at the viewport's top whose
/// height is the scrolled length. Offset 0 shows the top (the content's anchored position is (0, 0));
/// larger offsets move the content up. Dragging and the mouse wheel scroll it; after a drag it glides on
/// and, when <see cref="Elastic"/>, springs back from past the ends. Runs on real time.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float velocity;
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
            Offset = Math.Clamp(value, 0, 1) * MaxOffset;
        }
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
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = 0;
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
        velocity = 0;
        // Wheel away from the user moves towards the top.
        Offset = Math.Clamp(Offset - eventData.ScrollDelta * WheelStep, 0, MaxOffset);
    }

    protected override void LateUpdate()
    {
        if (Content == null || dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        float max = MaxOffset, offset = Offset;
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
