using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A horizontal scroll view that snaps to whole pages. This object is the viewport; the active children
/// of <see cref="Content"/> (its first child when not set) are the pages, laid side by side at the
/// viewport's width. A drag past <see cref="SwipeFraction"/> of a page, or a flick, turns one page;
/// releasing glides to the page. <see cref="OnPageChanged"/> reports the new 0-based page each time the
/// page changes. Runs on real time.
/// </summary>
public sealed class HorizontalPager : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? content;
    private bool dragging;
    private float dragStartX, dragStartPointer, velocity;
    private int laidOutCount = -1;
    private float laidOutWidth = -1;

    /// <summary>The container of the pages.</summary>
    public RectTransform? Content
    {
        get => content ??= Transform.ChildCount > 0 ? Transform.GetChild(0) as RectTransform : null;
        set { content = value; laidOutCount = -1; }
    }

    /// <summary>Reports the page (0-based) each time it changes.</summary>
    public UIEvent<int> OnPageChanged { get; } = new();

    public int CurrentPage { get; private set; }
    /// <summary>Share of a page width a drag must pass to turn the page.</summary>
    public float SwipeFraction { get; set; } = 0.18f;
    /// <summary>Drag speed (reference units per second) that turns the page however short the drag.</summary>
    public float FlickSpeed { get; set; } = 900f;
    /// <summary>Seconds the glide to a page takes, roughly.</summary>
    public float SnapTime { get; set; } = 0.2f;

    public int PageCount
    {
        get
        {
            var c = Content;
            if (c == null) return 0;
            int n = 0;
            for (int i = 0; i < c.ChildCount; i++)
                if (c.GetChild(i).GameObject.ActiveSelf) n++;
            return n;
        }
    }

    public float PageWidth => RectTransform.Size.X;

    /// <summary>Where the view stands, in pages (0 = first page; fractions while moving).</summary>
    public float Position => Content == null || PageWidth <= 0 ? 0 : -Content.AnchoredPosition.X / PageWidth;

    public bool IsDragging => dragging;

    /// <summary>Turns to page <paramref name="page"/> (clamped), gliding there or jumping with <paramref name="animate"/> false.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        int last = Math.Max(0, PageCount - 1);
        page = Math.Clamp(page, 0, last);
        velocity = 0;
        if (!animate)
        {
            Layout(force: true);
            SetX(-page * PageWidth);
        }
        if (page == CurrentPage) return;
        CurrentPage = page;
        OnPageChanged.Invoke(page);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        dragging = true;
        velocity = 0;
        dragStartX = Content.AnchoredPosition.X;
        dragStartPointer = eventData.PressPosition.X;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null) return;
        float x = dragStartX + eventData.Position.X - dragStartPointer;
        float min = -(PageCount - 1) * PageWidth;
        // Past the first or last page the pages follow at half the finger's pace.
        if (x > 0) x *= 0.5f;
        else if (x < min) x = min + (x - min) * 0.5f;
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) velocity = velocity * 0.5f + eventData.Delta.X / dt * 0.5f;
        SetX(x);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        float dragged = eventData.Position.X - dragStartPointer;
        int target = (int)MathF.Round(Position);
        if (target == CurrentPage)
        {
            float w = PageWidth;
            if (dragged < -w * SwipeFraction || velocity < -FlickSpeed) target++;
            else if (dragged > w * SwipeFraction || velocity > FlickSpeed) target--;
        }
        GoToPage(target);
    }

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

    protected override void LateUpdate()
    {
        var c = Content;
        if (c == null) return;
        Layout(force: false);
        if (dragging) return;
        float goal = -CurrentPage * PageWidth, x = c.AnchoredPosition.X;
        if (x == goal) return;
        float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 4f / MathF.Max(0.01f, SnapTime));
        float next = x + (goal - x) * k;
        SetX(MathF.Abs(next - goal) < 0.5f ? goal : next);
    }

    /// <summary>Places the pages side by side when their number or the viewport's width changed.</summary>
    private void Layout(bool force)
    {
        var c = Content;
        if (c == null) return;
        int count = PageCount;
        float w = PageWidth;
        if (!force && count == laidOutCount && w == laidOutWidth) return;
        laidOutCount = count;
        laidOutWidth = w;
        c.AnchorMin = new Vector2(0, 0);
        c.AnchorMax = new Vector2(0, 1);
        c.Pivot = new Vector2(0, 0.5f);
        c.SizeDelta = new Vector2(count * w, 0);
        int index = 0;
        for (int i = 0; i < c.ChildCount; i++)
        {
            if (c.GetChild(i) is not RectTransform page || !page.GameObject.ActiveSelf) continue;
            page.AnchorMin = new Vector2(0, 0);
            page.AnchorMax = new Vector2(0, 1);
            page.Pivot = new Vector2(0, 0.5f);
            page.SizeDelta = new Vector2(w, 0);
            page.AnchoredPosition = new Vector2(index++ * w, 0);
        }
        if (CurrentPage > Math.Max(0, count - 1)) GoToPage(count - 1);
    }

    private void SetX(float x)
    {
        var c = Content;
        if (c != null) c.AnchoredPosition = new Vector2(x, c.AnchoredPosition.Y);
    }
}
