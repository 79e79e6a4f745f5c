using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>One quad as drawn: its corners in window pixels with their texture coordinates, its tint and the clip it was drawn under.</summary>
public struct DrawCommand
{
    public ITexturePage? Page;
    /// <summary>The page's <see cref="ITexturePage.Version"/> when drawn: new pixels on the same page are a change.</summary>
    public int Version;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color Tint;
    /// <summary>The clip in force, or null.</summary>
    public PixelRect? Clip;

    /// <summary>The pixels it can touch: its corners' box (a pixel more each side for sampling), within its clip.</summary>
    public readonly PixelRect Bounds
    {
        get
        {
            float minX = MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X));
            float maxX = MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X));
            float minY = MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y));
            float maxY = MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y));
            int x = (int)MathF.Floor(minX) - 1, y = (int)MathF.Floor(minY) - 1;
            var box = new PixelRect(x, y, (int)MathF.Ceiling(maxX) + 1 - x, (int)MathF.Ceiling(maxY) + 1 - y);
            return Clip is { } clip ? box.Intersect(clip) : box;
        }
    }

    public readonly bool SameAs(in DrawCommand o) =>
        ReferenceEquals(Page, o.Page) && Version == o.Version && Tint == o.Tint && Clip == o.Clip
        && P0 == o.P0 && P1 == o.P1 && P2 == o.P2 && P3 == o.P3
        && T0 == o.T0 && T1 == o.T1 && T2 == o.T2 && T3 == o.T3;
}

/// <summary>
/// The quads of one frame in the order they are drawn, kept to compare with the next: a frame draws
/// again only the pixels where the two differ. A pixel outside every differing quad (of either frame)
/// is covered by the same quads in the same order in both, so it comes out the same.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int i] => ref commands[i];

    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }

    /// <summary>Forgets the quads; what was grown is kept for the next frame.</summary>
    public void Clear()
    {
        // The pages are let go, so a list that waits does not hold pictures the game dropped.
        Array.Clear(commands, 0, Count);
        Count = 0;
    }

    /// <summary>Most regions a change is kept in; past that the nearest two are joined.</summary>
    public const int MaxRegions = 8;

    /// <summary>
    /// Fills <paramref name="regions"/> with where this frame's pixels can differ from
    /// <paramref name="before"/>'s, as a few rectangles that do not overlap (none when both draw the same):
    /// two characters and a clock that change apart are three small regions, not the box around them.
    /// </summary>
    public void ChangedFrom(DrawList before, List<PixelRect> regions)
    {
        regions.Clear();
        int shared = Math.Min(Count, before.Count);
        for (int i = 0; i < shared; i++)
        {
            ref readonly var now = ref commands[i];
            ref readonly var then = ref before.commands[i];
            if (now.SameAs(then)) continue;
            AddRegion(regions, now.Bounds);
            AddRegion(regions, then.Bounds);
        }
        for (int i = shared; i < Count; i++) AddRegion(regions, commands[i].Bounds);
        for (int i = shared; i < before.Count; i++) AddRegion(regions, before.commands[i].Bounds);
    }

    // Joins a new rectangle with those it overlaps (and those with the joined one, in turn); beyond
    // MaxRegions the pair whose joint box grows least is joined.
    private static void AddRegion(List<PixelRect> regions, PixelRect added)
    {
        if (added.IsEmpty) return;
        for (int i = 0; i < regions.Count; i++)
        {
            if (!regions[i].Overlaps(added)) continue;
            added = added.Union(regions[i]);
            regions.RemoveAt(i);
            i = -1; // the joined box may reach others
        }
        regions.Add(added);
        if (regions.Count <= MaxRegions) return;
        int bestA = 0, bestB = 1;
        long bestGrowth = long.MaxValue;
        for (int a = 0; a < regions.Count; a++)
            for (int b = a + 1; b < regions.Count; b++)
            {
                long growth = Area(regions[a].Union(regions[b])) - Area(regions[a]) - Area(regions[b]);
                if (growth < bestGrowth) (bestA, bestB, bestGrowth) = (a, b, growth);
            }
        var joined = regions[bestA].Union(regions[bestB]);
        regions.RemoveAt(bestB);
        regions.RemoveAt(bestA);
        AddRegion(regions, joined);
    }

    private static long Area(PixelRect r) => (long)r.Width * r.Height;
}
