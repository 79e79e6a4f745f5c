using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Makes and fills the rows of a <see cref="VirtualList"/>.</summary>
public interface IVirtualListAdapter
{
    /// <summary>A new row under <paramref name="content"/>; called only when no put-aside row is left.</summary>
    RectTransform CreateRow(RectTransform content);

    /// <summary>Fills <paramref name="row"/> with item <paramref name="index"/> (a row is bound again and again to other items).</summary>
    void BindRow(RectTransform row, int index);

    /// <summary>The element of a row that takes the focus when the arrows step onto it (its main button), or null.</summary>
    GameObject? FocusTarget(RectTransform row, int index);
}

/// <summary>
/// A long vertical list of rows of one height of which only those in view exist. It sits on a
/// <see cref="ScrollView"/>'s object (added after it, so it lays out after the scroll has moved) and sizes
/// its content to the whole list; each frame rows that left the view are put aside, inactive, and rows
/// coming into view reuse them (the adapter makes a row only when none is spare) and are bound to their
/// item. The row holding the keyboard focus stays while it is scrolled away. ↑ and ↓ move the focus from
/// row to row, Tab goes on to the next row after a row's last element; both bring the row into view.
/// Laying out allocates nothing once the rows for a screenful exist.
/// </summary>
public sealed class VirtualList : Component, IFocusMoveHandler
{
    private static readonly Comparer<(int index, RectTransform row)> ByIndex = Comparer<(int index, RectTransform row)>.Create(static (a, b) => a.index.CompareTo(b.index));

    private readonly List<(int index, RectTransform row)> live = new();
    private readonly Stack<RectTransform> spare = new();
    private readonly List<IFocusable> rowFocusables = new();
    private ScrollView? view;
    private int count;
    private bool rebind;

    public IVirtualListAdapter? Adapter { get; set; }
    public float RowHeight { get; set; } = 200f;
    public float Spacing { get; set; } = 12f;
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>How many items the list holds.</summary>
    public int Count => count;

    /// <summary>Rows made so far (in view, kept for the focus, or put aside).</summary>
    public int CreatedRows { get; private set; }

    /// <summary>Rows now bound to an item.</summary>
    public int LiveRows => live.Count;

    public ScrollView View => view ??= GameObject.GetComponent<ScrollView>()
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has a VirtualList but no ScrollView.");

    private RectTransform Content => View.Content ?? throw new InvalidOperationException($"The scroll view of '{GameObject.Name}' has no content.");

    private float Stride => RowHeight + Spacing;

    /// <summary>Distance from the content's top to the top of row <paramref name="index"/>.</summary>
    public float RowTop(int index) => PaddingTop + index * Stride;

    /// <summary>The list's full height.</summary>
    public float ContentHeight => count == 0 ? PaddingTop + PaddingBottom : PaddingTop + count * Stride - Spacing + PaddingBottom;

    /// <summary>Sets how many items there are; every row is bound again (the items changed), now.</summary>
    public void SetCount(int items)
    {
        count = Math.Max(0, items);
        rebind = true;
        Layout();
    }

    /// <summary>Binds every live row again (an item's data changed), now.</summary>
    public void Refresh()
    {
        rebind = true;
        Layout();
    }

    /// <summary>The live row bound to item <paramref name="index"/>, or null when it is not laid out.</summary>
    public RectTransform? RowAt(int index)
    {
        foreach (var (i, row) in live)
            if (i == index) return row;
        return null;
    }

    /// <summary>The item whose row holds <paramref name="go"/>, or -1.</summary>
    public int IndexOf(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            foreach (var (i, row) in live)
                if (row == t) return i;
        return -1;
    }

    /// <summary>Scrolls the least way that shows row <paramref name="index"/> whole.</summary>
    public void ScrollToIndex(int index, bool smooth = true)
    {
        if (count == 0) return;
        index = Math.Clamp(index, 0, count - 1);
        float viewHeight = RectTransform.Size.Y, from = View.Target ?? View.Offset;
        float top = RowTop(index), bottom = top + RowHeight;
        float margin = MathF.Min(View.FocusMargin, MathF.Max(0, (viewHeight - RowHeight) / 2));
        if (top - margin < from) View.ScrollTo(top - margin, smooth);
        else if (bottom + margin > from + viewHeight) View.ScrollTo(bottom + margin - viewHeight, smooth);
    }

    /// <summary>Brings row <paramref name="index"/> into view, lays it out and focuses its main element; false when it has none.</summary>
    public bool FocusRow(int index, bool last = false)
    {
        if (index < 0 || index >= count || Adapter == null) return false;
        var row = Materialise(index);
        GameObject? target;
        if (last)
        {
            FocusSystem.CollectFocusables(row.GameObject, rowFocusables);
            target = rowFocusables.Count > 0 ? ((Component)rowFocusables[^1]).GameObject : null;
        }
        else target = Adapter.FocusTarget(row, index);
        if (target == null) return false;
        FocusSystem.Focus(target);
        ScrollToIndex(index);
        return true;
    }

    /// <summary>The row of <paramref name="index"/>, laid out now if it was not (it stays while it holds the focus).</summary>
    private RectTransform Materialise(int index)
    {
        var row = RowAt(index);
        if (row != null) return row;
        row = Take(index);
        Place(row, index);
        OrderSiblings();
        return row;
    }

    public bool OnFocusMove(FocusMove move, GameObject focused)
    {
        int index = IndexOf(focused);
        if (index < 0) return false;
        switch (move)
        {
            case FocusMove.Up: return FocusRow(index - 1);
            case FocusMove.Down: return FocusRow(index + 1);
            case FocusMove.Next or FocusMove.Previous:
                // Within a row Tab walks its elements; past the row's last (or first) it goes to the next row.
                FocusSystem.CollectFocusables(RowAt(index)!.GameObject, rowFocusables);
                if (rowFocusables.Count == 0) return false;
                bool forward = move == FocusMove.Next;
                var edge = ((Component)rowFocusables[forward ? ^1 : 0]).GameObject;
                if (edge != focused) return false;
                return forward ? FocusRow(index + 1) : FocusRow(index - 1, last: true);
            default: return false;
        }
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Lays out the rows in view (and the focused one) for the scroll's offset now.</summary>
    public void Layout()
    {
        if (Adapter == null) return;
        var content = Content;
        content.SizeDelta = new Vector2(content.SizeDelta.X, ContentHeight);
        float offset = View.Offset, viewHeight = RectTransform.Size.Y;
        int first = Math.Max(0, (int)MathF.Floor((offset - PaddingTop) / Stride));
        int last = Math.Min(count - 1, (int)MathF.Floor((offset + viewHeight - PaddingTop) / Stride));
        int pinned = IndexOf(FocusSystem.Focused);

        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (index, row) = live[i];
            bool keep = index < count && ((index >= first && index <= last) || index == pinned);
            if (keep && !rebind) continue;
            live.RemoveAt(i);
            if (keep) { live.Add((index, row)); Bind(row, index); continue; }
            row.GameObject.SetActive(false);
            spare.Push(row);
        }
        rebind = false;
        bool added = false;
        for (int index = first; index <= last; index++)
        {
            if (RowAt(index) != null) continue;
            Take(index);
            added = true;
        }
        foreach (var (index, row) in live) Place(row, index);
        if (added) OrderSiblings();
    }

    private RectTransform Take(int index)
    {
        RectTransform row;
        if (spare.Count > 0)
        {
            row = spare.Pop();
            row.GameObject.SetActive(true);
        }
        else
        {
            row = Adapter!.CreateRow(Content);
            if (row.Parent != Content) row.SetParent(Content, worldPositionStays: false);
            CreatedRows++;
        }
        live.Add((index, row));
        Bind(row, index);
        return row;
    }

    private void Bind(RectTransform row, int index)
    {
        try { Adapter!.BindRow(row, index); }
        catch (Exception e) { Diagnostics.Log.Error($"Binding row {index} of '{GameObject.Name}' failed: {e}"); }
    }

    private void Place(RectTransform row, int index)
    {
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(row.SizeDelta.X, RowHeight);
        row.AnchoredPosition = new Vector2(0, -RowTop(index));
    }

    /// <summary>Keeps the live rows in item order among their siblings, so tab order and drawing follow the list.</summary>
    private void OrderSiblings()
    {
        live.Sort(ByIndex);
        for (int i = 0; i < live.Count; i++) live[i].row.SetSiblingIndex(i);
    }
}
