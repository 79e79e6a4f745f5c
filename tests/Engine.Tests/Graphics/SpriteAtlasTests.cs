/*
 * Builds sprite atlases from small SVG files written to a temporary folder and checks the pixels,
 * rectangles and error messages that come out. Most tests follow one path: `Svg` composes the
 * text, `TempFolder` stores it, `SpriteAtlas.Build` rasterises and packs the folder, and `Get`
 * hands back a sprite by its file name. `Pixel` then reads colours from the sprite's page, and
 * `Padded` widens rectangles for the overlap check. The tests share no state, since each one that
 * needs files creates its own folder and deletes it at the end.
 */
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class SpriteAtlasTests
{
    /// <summary>
    /// Has to be a constant, because the `InlineData` attributes below concatenate it and attribute
    /// arguments must be known at compile time.
    /// </summary>
    const string Ns = "xmlns=\"http://www.w3.org/2000/svg\"";

    /// <summary>
    /// `extra` lands inside the root tag, which is how a test adds an attribute such as
    /// `data-slice`.
    /// </summary>
    static string Svg(float w, float h, string body, string extra = "") =>
        $"<svg {Ns} viewBox=\"0 0 {w} {h}\" {extra}>{body}</svg>";

    /// <summary>
    /// Coordinates are relative to the sprite's top left pixel, and nothing clips them to the
    /// sprite, so negative or too large values read the padding around it. Pixels are four bytes
    /// each, row by row: with `Source` at (2, 2) on a page 256 wide, (-1, -2) gives (0 * 256 + 1) *
    /// 4 = 4.
    /// </summary>
    static (byte R, byte G, byte B, byte A) Pixel(Sprite sprite, int x, int y)
    {
        int i = ((sprite.Source.Y + y) * sprite.Page.Width + sprite.Source.X + x) * 4;
        var p = sprite.Page.Pixels;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Rasterises_at_the_scale_with_straight_alpha(float scale)
    {
        // The sample points scale with the image. At 0.5 the sprite is 10 x 5 pixels, so red is
        // read at (2, 2) and green at (7, 2), still well inside their halves.
        using var dir = new TempFolder();
        // Left half opaque red, right half green at half opacity, in a 20 x 10 box.
        dir.Write("halves.svg", Svg(20, 10,
            "<rect width=\"10\" height=\"10\" fill=\"#ff0000\"/><rect x=\"10\" width=\"10\" height=\"10\" fill=\"#00ff00\" fill-opacity=\"0.5\"/>"));

        var atlas = SpriteAtlas.Build(dir.Path, scale);
        var sprite = atlas.Get("halves");

        Assert.Equal((20f, 10f), (sprite.Width, sprite.Height));
        Assert.Equal((20 * scale, 10 * scale), (sprite.Source.Width, sprite.Source.Height));
        Assert.Equal(scale, sprite.PixelsPerUnitX);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Pixel(sprite, (int)(4 * scale), (int)(5 * scale)));
        // Straight alpha leaves the colour at full strength: green stays 255 while alpha is about
        // 0.5 * 255 = 127.5, hence the small range. Premultiplied pixels would show green near 128
        // instead.
        var green = Pixel(sprite, (int)(15 * scale), (int)(5 * scale));
        Assert.Equal((0, 255, 0), (green.R, green.G, green.B));
        Assert.InRange(green.A, 126, 129);
    }

    [Fact]
    public void Edges_are_extruded_into_the_padding_and_colour_bleeds_under_transparent_pixels()
    {
        using var dir = new TempFolder();
        dir.Write("square.svg", Svg(10, 10, "<rect width=\"10\" height=\"10\" fill=\"#3366ff\"/>"));
        // Blue dot in the middle of a transparent box: the box's clear pixels next to it take its colour.
        dir.Write("dot.svg", Svg(10, 10, "<rect x=\"4\" y=\"4\" width=\"2\" height=\"2\" fill=\"#0000ff\"/>"));

        var atlas = SpriteAtlas.Build(dir.Path, 1);
        var square = atlas.Get("square");
        // Both points lie outside the 10 x 10 sprite, whose pixels run from 0 to 9: the first is
        // one left and two up, the second two right and one down. Reading the fill there shows
        // that the edge is repeated two pixels deep.
        Assert.Equal(((byte)0x33, (byte)0x66, (byte)0xff, (byte)255), Pixel(square, -1, -2));
        Assert.Equal(((byte)0x33, (byte)0x66, (byte)0xff, (byte)255), Pixel(square, 11, 10));

        var dot = atlas.Get("dot");
        // The dot covers x 4 to 5, so x 3 is its clear neighbour. Alpha must stay 0 while the
        // colour is blue, otherwise linear filtering would blend a foreign colour into the dot's
        // edge.
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)0), Pixel(dot, 3, 4));
    }

    [Fact]
    public void Packed_sprites_never_overlap_and_stay_inside_their_pages()
    {
        using var dir = new TempFolder();
        // A fixed seed gives the same sizes on repeated runs, so a packing failure can be
        // reproduced. Sides range from 4 to 119, as the upper bound is exclusive.
        var random = new Random(7);
        for (int i = 0; i < 60; i++)
            dir.Write($"group{i % 3}/s{i}.svg", Svg(random.Next(4, 120), random.Next(4, 120), "<circle cx=\"2\" cy=\"2\" r=\"2\" fill=\"#fff\"/>"));
        dir.Write("huge.svg", Svg(300, 90, "<rect width=\"300\" height=\"90\" fill=\"#fff\"/>"));

        var atlas = SpriteAtlas.Build(dir.Path, 1, pageSize: 256);

        Assert.Equal(61, atlas.Sprites.Count);
        Assert.True(atlas.Pages.Count > 1);
        var huge = atlas.Get("huge");
        // The sprite is wider than the requested page of 256, so its page has to grow to at least
        // 300 plus two pixels of padding on both sides.
        Assert.True(huge.Page.Width >= 300 + 4);
        int pad = 2;
        var sprites = atlas.Sprites.ToArray();
        foreach (var s in sprites)
        {
            Assert.Same(atlas.Pages[s.Page.Index], s.Page);
            // The padding must fit on the page as well as the sprite, otherwise the extruded edge
            // would be cut off.
            Assert.InRange(s.Source.X - pad, 0, s.Page.Width);
            Assert.InRange(s.Source.Y - pad, 0, s.Page.Height);
            Assert.InRange(s.Source.Right + pad, 0, s.Page.Width);
            Assert.InRange(s.Source.Bottom + pad, 0, s.Page.Height);
        }
        // Starting `b` after `a` visits each pair once. Pairs on different pages are skipped,
        // because equal coordinates there do not collide.
        for (int a = 0; a < sprites.Length; a++)
        for (int b = a + 1; b < sprites.Length; b++)
        {
            if (sprites[a].Page != sprites[b].Page) continue;
            var ra = Padded(sprites[a].Source, pad);
            Assert.False(ra.Overlaps(Padded(sprites[b].Source, pad)), $"{sprites[a]} overlaps {sprites[b]}");
        }
    }

    /// <summary>
    /// Grows the rectangle on all four sides: 10 x 10 at (2, 2) becomes 14 x 14 at (0, 0) for a pad
    /// of 2.
    /// </summary>
    static PixelRect Padded(PixelRect r, int pad) => new(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);

    [Fact]
    public void A_missing_sprite_is_an_error_that_names_it()
    {
        using var dir = new TempFolder();
        dir.Write("coin.svg", Svg(10, 10, "<circle cx=\"5\" cy=\"5\" r=\"5\" fill=\"#fc0\"/>"));
        var atlas = SpriteAtlas.Build(dir.Path, 1);

        var error = Assert.Throws<KeyNotFoundException>(() => atlas.Get("icon_song_nobody"));
        Assert.Contains("icon_song_nobody", error.Message);
        Assert.False(atlas.TryGet("icon_song_nobody", out _));
        Assert.True(atlas.TryGet("coin", out var coin));
        Assert.Equal("coin", coin.Name);
    }

    [Fact]
    public void Two_files_with_one_name_are_rejected()
    {
        // Sprites are looked up without folder or extension, so both files would answer to `star`.
        // The error must give both paths, for the reader to know which to rename.
        using var dir = new TempFolder();
        dir.Write("ui/star.svg", Svg(10, 10, ""));
        dir.Write("gameplay/star.svg", Svg(10, 10, ""));

        var error = Assert.Throws<InvalidDataException>(() => SpriteAtlas.Build(dir.Path, 1));
        Assert.Contains("'star'", error.Message);
        Assert.Contains(Path.Combine("ui", "star.svg"), error.Message);
        Assert.Contains(Path.Combine("gameplay", "star.svg"), error.Message);
    }

    /// <summary>
    /// In order: cut off XML, plain text, no `viewBox`, a negative width, a slice with a part that
    /// is no number, a slice too large for its box (6 + 6 = 12 against 10) and a wrong root
    /// element.
    /// </summary>
    [Theory]
    [InlineData("<svg " + Ns + " viewBox=\"0 0 10 10\"><rect width=\"10\"", "line 1")]
    [InlineData("not an svg at all", "line 1")]
    [InlineData("<svg " + Ns + "><rect width=\"10\" height=\"10\"/></svg>", "viewBox")]
    [InlineData("<svg " + Ns + " viewBox=\"0 0 -5 10\"/>", "viewBox")]
    [InlineData("<svg " + Ns + " viewBox=\"0 0 10 10\" data-slice=\"4 x 4 4\"/>", "data-slice")]
    [InlineData("<svg " + Ns + " viewBox=\"0 0 10 10\" data-slice=\"6\"/>", "data-slice")]
    [InlineData("<html><body/></html>", "<svg>")]
    public void A_broken_file_is_an_error_that_names_it(string text, string reason)
    {
        using var dir = new TempFolder();
        // A valid neighbour shows that one broken file is enough to fail the whole build.
        dir.Write("fine.svg", Svg(10, 10, ""));
        var path = dir.Write("menus/broken.svg", text);

        var error = Assert.Throws<InvalidDataException>(() => SpriteAtlas.Build(dir.Path, 1));
        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Several_broken_files_are_all_named()
    {
        using var dir = new TempFolder();
        // The two files fail for different reasons, one as unfinished XML and one for its missing
        // `viewBox`. Finding both paths in one message means the build goes on past the first
        // failure.
        var a = dir.Write("a.svg", "<svg");
        var b = dir.Write("b.svg", "<svg " + Ns + "/>");

        var error = Assert.Throws<InvalidDataException>(() => SpriteAtlas.Build(dir.Path, 1));
        Assert.Contains(a, error.Message);
        Assert.Contains(b, error.Message);
    }

    [Theory]
    [InlineData("12", 12f, 12f, 12f, 12f)]
    [InlineData("10 20 30 40", 10f, 20f, 30f, 40f)]
    public void Nine_slice_borders_come_from_the_root_attribute(string slice, float left, float top, float right, float bottom)
    {
        using var dir = new TempFolder();
        dir.Write("panel.svg", Svg(100, 100, "<rect width=\"100\" height=\"100\" fill=\"#fff\"/>", $"data-slice=\"{slice}\""));
        dir.Write("plain.svg", Svg(100, 100, ""));

        // At half scale the borders still read as written, 12 and not 6, so they are in the units
        // of the `viewBox` and not in page pixels. One number stands for all four sides; four go
        // left, top, right, bottom.
        var atlas = SpriteAtlas.Build(dir.Path, 0.5f);

        Assert.Equal(new SpriteBorder(left, top, right, bottom), atlas.Get("panel").Border);
        Assert.Null(atlas.Get("plain").Border);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_scale_out_of_range_is_refused(float scale)
    {
        // The folder exists, so only the scale can be at fault. NaN needs its own case because a
        // plain `scale <= 0` comparison is false for it.
        using var dir = new TempFolder();
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteAtlas.Build(dir.Path, scale));
    }

    [Fact]
    public void A_missing_folder_is_an_error_that_names_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "halcyon-no-such-" + Guid.NewGuid().ToString("N"));
        var error = Assert.Throws<DirectoryNotFoundException>(() => SpriteAtlas.Build(path, 1));
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void Taking_the_pixels_of_a_sharper_atlas_keeps_the_sprite_objects_and_moves_them_to_the_new_pages()
    {
        using var dir = new TempFolder();
        dir.Write("square.svg", Svg(10, 10, "<rect width=\"10\" height=\"10\" fill=\"#3366ff\"/>"));
        var atlas = SpriteAtlas.Build(dir.Path, 1f);
        var square = atlas.Get("square");
        var sharper = SpriteAtlas.Build(dir.Path, 2f);

        // Code that already holds a `Sprite` must go on working after the swap, so the object
        // stays the same while its page and `Source` change. The source width becomes 10 * 2 = 20
        // pixels, but `Width` stays 10, which leaves layouts untouched.
        atlas.TakePixelsOf(sharper);

        Assert.Same(square, atlas.Get("square"));
        Assert.Equal(2f, atlas.Scale);
        Assert.Same(sharper.Pages[0], square.Page);
        Assert.Equal(20, square.Source.Width);
        Assert.Equal(10f, square.Width);
    }
}
