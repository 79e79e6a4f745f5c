using System.Numerics;
using Engine.Core;

namespace Halcyon.UI.Lobby;

/// <summary>
/// Raises a screen's lower part by the banner's height while the banner ad stands at the foot of the
/// screen, and puts it back when none does.
/// </summary>
public sealed class LiftOverBanner : Component
{
    private float baseY = float.NaN, applied = float.NaN;

    protected override void LateUpdate()
    {
        var rt = RectTransform;
        if (float.IsNaN(baseY)) baseY = rt.AnchoredPosition.Y;
        float lift = BannerSpace.Height;
        if (lift == applied) return;
        applied = lift;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, baseY + lift);
    }
}
