using System.Numerics;
using Engine.Core;

namespace Halcyon.Tests.Support;

/// <summary>Where a UI element lies on the screen, for tests of what covers what.</summary>
internal static class WorldBoxes
{
    /// <summary>The upright box around the element's four world corners (scaled, flipped or turned alike).</summary>
    public static Rect WorldBox(this RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether two boxes share some area (touching edges do not).</summary>
    public static bool Overlaps(this Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
