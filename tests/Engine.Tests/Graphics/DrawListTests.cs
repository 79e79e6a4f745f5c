/*
 * Checks how DrawList works out which window regions differ between two frames. Quad builds a
 * command over a pixel rectangle, Changed puts two sets of commands into two lists and returns the
 * regions ChangedFrom reports. The expected rectangles come from the quads' edges, widened by one
 * pixel on each side and cut to the clip where there is one.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

public sealed class DrawListTests
{
    private sealed class Page : ITexturePage
    {
        public int Width => 1;
        public int Height => 1;
        public byte[] Pixels { get; } = new byte[4];
        public int Version { get; set; }
    }

    /// <summary>
    /// Shared by the quads so that their page and version are equal unless a test changes them on
    /// purpose.
    /// </summary>
    private static readonly Page Atlas = new();

    // A quad over window pixels x..x+w, y..y+h.
    private static DrawCommand Quad(float x, float y, float w = 10, float h = 10, Color? tint = null, PixelRect? clip = null) => new()
    {
        Page = Atlas,
        Version = Atlas.Version,
        P0 = new(x, y + h), P1 = new(x + w, y + h), P2 = new(x + w, y), P3 = new(x, y),
        T0 = new(0, 1), T1 = new(1, 1), T2 = new(1, 0), T3 = new(0, 0),
        Tint = tint ?? Color.White,
        Clip = clip,
    };

    /// <summary>
    /// The newer list is asked and the older one passed in; swapping them would turn "a quad more"
    /// into "a quad less".
    /// </summary>
    private static List<PixelRect> Changed(DrawCommand[] before, DrawCommand[] now)
    {
        var a = new DrawList();
        var b = new DrawList();
        foreach (var c in before) a.Add(c);
        foreach (var c in now) b.Add(c);
        var regions = new List<PixelRect>();
        b.ChangedFrom(a, regions);
        return regions;
    }

    [Fact]
    public void The_same_quads_change_nothing()
    {
        var frame = new[] { Quad(0, 0, 540, 960), Quad(20, 20), Quad(100, 300) };
        Assert.Empty(Changed(frame, frame));
    }

    [Fact]
    public void A_moved_quad_changes_where_it_was_and_where_it_is_and_nothing_else()
    {
        // The quad covers x 100 to 110 before and 104 to 114 after, together 100 to 114. With the
        // extra pixel that is 99 to 115, 16 wide, and y runs from 99 to 111, 12 high.
        var background = Quad(0, 0, 540, 960);
        var regions = Changed([background, Quad(100, 100), Quad(400, 800)], [background, Quad(104, 100), Quad(400, 800)]);
        var region = Assert.Single(regions);
        // The old and the new place, a pixel more each side.
        Assert.Equal(new PixelRect(99, 99, 16, 12), region);
    }

    [Fact]
    public void Changes_far_apart_stay_apart_and_overlapping_ones_join()
    {
        var background = Quad(0, 0, 540, 960);
        // The first two quads cover 10 to 20 and 15 to 25 on both axes, so they join as 10 to 25,
        // or 9 to 26 with the extra pixel: 17 wide and high.
        var regions = Changed(
            [background, Quad(10, 10), Quad(15, 15), Quad(300, 600)],
            [background, Quad(10, 10, tint: Color.Red), Quad(15, 15, tint: Color.Red), Quad(300, 600, tint: Color.Red)]);
        Assert.Equal(2, regions.Count);
        Assert.Contains(new PixelRect(9, 9, 17, 17), regions);
        Assert.Contains(new PixelRect(299, 599, 12, 12), regions);
        Assert.False(regions[0].Overlaps(regions[1]));
    }

    /// <summary>
    /// Each row alters one thing about a quad at 50, 50 or the number of such quads. The shared
    /// page's version stays 0, so Version = 1 stands for pixels that were uploaded anew.
    /// </summary>
    public static TheoryData<string, DrawCommand[], DrawCommand[]> Differences => new()
    {
        { "a new tint", [Quad(50, 50)], [Quad(50, 50, tint: Color.Red)] },
        { "another clip", [Quad(50, 50)], [Quad(50, 50, clip: new PixelRect(0, 0, 55, 55))] },
        { "a quad more", [Quad(50, 50)], [Quad(50, 50), Quad(50, 50)] },
        { "a quad less", [Quad(50, 50), Quad(50, 50)], [Quad(50, 50)] },
        { "another texture region", [Quad(50, 50)], [Quad(50, 50) with { T0 = new(0.5f, 1) }] },
        { "the page's new pixels", [Quad(50, 50)], [Quad(50, 50) with { Version = 1 }] },
        { "another page", [Quad(50, 50)], [Quad(50, 50) with { Page = new Page() }] },
        { "no page", [Quad(50, 50)], [Quad(50, 50) with { Page = null }] },
    };

    [Theory, MemberData(nameof(Differences))]
    public void Every_difference_of_a_quad_is_a_change_where_it_lies(string difference, DrawCommand[] before, DrawCommand[] now)
    {
        var region = Assert.Single(Changed(before, now));
        // Only an overlap is asked for, since the exact region depends on the row: the clip row,
        // for one, leaves just part of the quad in the newer frame.
        Assert.True(region.Overlaps(new PixelRect(50, 50, 10, 10)), difference);
    }

    [Fact]
    public void A_quad_changes_only_what_its_clip_lets_it_touch()
    {
        // The quad spans 90 to 140 but the clip ends at 100. The extra pixel is added at the left
        // and top, giving 89, and is cut off at the clip's edge, so the region is 11 wide and
        // high.
        var clip = new PixelRect(0, 0, 100, 100);
        var region = Assert.Single(Changed([Quad(90, 90, 50, 50, clip: clip)], [Quad(90, 90, 50, 50, Color.Red, clip)]));
        Assert.Equal(new PixelRect(89, 89, 11, 11), region);
    }

    [Fact]
    public void Many_scattered_changes_are_held_in_a_few_regions_that_cover_them_all()
    {
        var before = new List<DrawCommand>();
        var now = new List<DrawCommand>();
        for (int i = 0; i < 40; i++)
        {
            // No two of the forty quads touch: x steps by 13 up to 494, then wraps to 7, while a
            // quad is only 4 wide. Few regions can therefore come only from joining changes that
            // lie apart.
            before.Add(Quad(i * 13 % 500, i * 47 % 900, 4, 4));
            now.Add(Quad(i * 13 % 500, i * 47 % 900, 4, 4, Color.Red));
        }
        var regions = Changed([.. before], [.. now]);
        Assert.InRange(regions.Count, 1, DrawList.MaxRegions);
        // An intersection equal to the quad's bounds means that a single region holds the whole
        // quad.
        foreach (var c in now)
            Assert.Contains(regions, r => r.Intersect(c.Bounds) == c.Bounds);
        for (int a = 0; a < regions.Count; a++)
            for (int b = a + 1; b < regions.Count; b++)
                Assert.False(regions[a].Overlaps(regions[b]));
    }
}
