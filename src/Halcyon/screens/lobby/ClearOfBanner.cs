using System.Numerics;
using Engine.Core;

namespace Halcyon.UI.Lobby;

/// <summary>
/// Keeps a bottom-anchored panel (the song list) above the banner ad while one is shown, and lets it
/// reach down to <see cref="Bottom"/> when none is, so no row is ever hidden under the banner.
/// </summary>
public sealed class ClearOfBanner : Component
{
    /// <summary>Where the panel's bottom edge stands without a banner, in reference units from the screen's bottom.</summary>
    public float Bottom;
    /// <summary>Where its top edge stands, which does not move.</summary>
    public float Top;

    private float applied = float.NaN;

    protected override void LateUpdate()
    {
        float bottom = Bottom + BannerSpace.Height;
        if (bottom == applied) return;
        applied = bottom;
        var rt = RectTransform;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, bottom);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, Top - bottom);
    }
}
