using Halcyon.Services;

namespace Halcyon.UI.Lobby;

/// <summary>The room the banner ad takes at the foot of the screen; screens keep what the player must reach out of it.</summary>
public static class BannerSpace
{
    /// <summary>How far the banner reaches up from the screen's bottom now, in reference units (0 without one).</summary>
    public static float Height => HouseAdNetwork.Instance?.Banner is { } view && view.GameObject.ActiveInHierarchy ? HouseAdViews.BannerHeight : 0;
}
