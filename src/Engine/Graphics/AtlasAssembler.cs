/*
 * Sorts picture indices tallest first and reserves a padded rectangle for each on the first page
 * with room, adding a page when none has any. Page buffers are allocated only once every placement
 * is known, so their size follows the space used. Pixels are then copied in parallel, and
 * placements[i] still belongs to images[i].
 */
namespace Engine.Graphics;

/// <summary>Packs loose pictures onto pages with a padding ring of repeated edge pixels around each.</summary>
internal static class AtlasAssembler
{
    /// <summary>Padding around every picture, in pixels: keeps bilinear samples of one picture off its neighbours.</summary>
    public const int Padding = 2;

    public readonly record struct Placement(int Page, PixelRect Rect);

    public static (AtlasPage[] Pages, Placement[] Placements) Assemble(IReadOnlyList<RgbaImage> images, int pageSize)
    {
        var order = new int[images.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            // Comparing b to a sorts descending; equal heights put the wider picture first.
            int byHeight = images[b].Height.CompareTo(images[a].Height);
            return byHeight != 0 ? byHeight : images[b].Width.CompareTo(images[a].Width);
        });

        var packers = new List<SkylinePacker>();
        var placements = new Placement[images.Count];
        foreach (int i in order)
        {
            // A 10x20 picture reserves 14x24, leaving room for the ring on both sides.
            int w = images[i].Width + 2 * Padding, h = images[i].Height + 2 * Padding;
            int page = -1, x = 0, y = 0;
            // Stopping at the first success keeps x and y from being overwritten by a later
            // packer.
            for (int p = 0; p < packers.Count && page < 0; p++)
                if (packers[p].TryPlace(w, h, out x, out y)) page = p;
            if (page < 0)
            {
                // A picture larger than a page gets a page of its own, sized to fit.
                packers.Add(new SkylinePacker(Math.Max(pageSize, w), Math.Max(pageSize, h)));
                page = packers.Count - 1;
                if (!packers[page].TryPlace(w, h, out x, out y))
                    throw new InvalidOperationException("An empty page could not take a picture of its own size.");
            }
            // Rect leaves out the ring: space reserved at (0, 0) gives a picture at (2, 2).
            placements[i] = new Placement(page, new PixelRect(x + Padding, y + Padding, images[i].Width, images[i].Height));
        }

        var pages = new AtlasPage[packers.Count];
        for (int p = 0; p < pages.Length; p++)
        {
            int width = RoundUp4(packers[p].UsedWidth), height = RoundUp4(packers[p].UsedHeight);
            pages[p] = new AtlasPage(p, width, height, new byte[width * height * 4]) { ReleasedWhenUploaded = true };
        }
        // Iterations share page buffers without a lock, which relies on reserved rectangles never
        // overlapping.
        Parallel.For(0, images.Count, i =>
        {
            var place = placements[i];
            images[i].BlitExtruded(pages[place.Page].Pixels, pages[place.Page].Width, place.Rect.X, place.Rect.Y, Padding);
        });
        return (pages, placements);
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, 8 stays 8.
    /// </summary>
    static int RoundUp4(int n) => (n + 3) & ~3;
}
