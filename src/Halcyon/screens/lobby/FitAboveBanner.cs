using System.Numerics;
using Engine.Core;

namespace Halcyon.UI.Lobby;

/// <summary>
/// Shrinks a full-screen layout about its top edge while the banner ad stands at the foot of the screen,
/// so the whole of it stands above the banner (for screens laid out to the screen's full height).
/// </summary>
public sealed class FitAboveBanner : Component
{
    private float applied = float.NaN;

    protected override void LateUpdate()
    {
        float space = BannerSpace.Height;
        if (space == applied) return;
        applied = space;
        var rt = RectTransform;
        float height = rt.Rect.Height;
        float scale = height > space ? (height - space) / height : 1;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.LocalScale = new Vector3(scale, scale, 1);
    }
}
