using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Stacks the active children of this object from the top down, each at its own height and centred, and
/// makes this object as tall as the stack: the content of a <see cref="ScrollView"/>. Laid out late in
/// every frame, so rows added or hidden during the frame are placed before drawing.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; } = 16f;
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        float y = PaddingTop;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform row || !row.GameObject.ActiveSelf) continue;
            if (placed++ > 0) y += Spacing;
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1f);
            row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, -y);
            y += row.SizeDelta.Y * row.LocalScale.Y;
        }
        var rt = RectTransform;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, y + PaddingBottom);
    }
}
