using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class ImageUvOffsetTests : WorldTest
{
    /// <summary>One drawn quad as (x from, x to, y from, y to, u left, u right, v bottom, v top), rounded.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<(float, float, float, float, float, float, float, float)> Quads = new();
        public Viewport Viewport => new(540, 960);
        public void PushClip(Rect reference) { }
        public void PopClip() { }

        public void DrawQuad(ITexturePage? texture, in Quad q, Color tint) => Quads.Add(
            (R(q.P0.X), R(q.P2.X), R(q.P0.Y), R(q.P1.Y), R(q.T0.X), R(q.T2.X), R(q.T0.Y), R(q.T1.Y)));

        private static float R(float v) => MathF.Round(v, 4);
    }

    // A 10 x 10 tile at page pixels (20, 40) of a 100 x 100 page: u 0.2..0.3, v 0.4..0.5 (top row 0.4).
    private static Image TileImage(Vector2 offset)
    {
        var page = new AtlasPage(0, 100, 100, new byte[100 * 100 * 4]);
        var sprite = new Sprite("tile", 10, 10, page, new PixelRect(20, 40, 10, 10), null);
        var go = new GameObject("tile", rect: true);
        go.RectTransform.SizeDelta = new Vector2(100, 100);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.UvOffset = offset;
        return image;
    }

    private static List<(float, float, float, float, float, float, float, float)> Draw(Image image)
    {
        var renderer = new RecordingRenderer();
        image.Draw(renderer, Matrix4x4.Identity, 1f);
        return renderer.Quads;
    }

    [Fact]
    public void Without_an_offset_the_whole_tile_is_one_quad()
    {
        Assert.Equal(new[] { (-50f, 50f, -50f, 50f, 0.2f, 0.3f, 0.5f, 0.4f) }, Draw(TileImage(Vector2.Zero)));
    }

    public static TheoryData<float, float> SameAsQuarterRight => new() { { 0.25f, 0f }, { 1.25f, 0f }, { -0.75f, 0f }, { 0.25f, 3f } };

    [Theory]
    [MemberData(nameof(SameAsQuarterRight))]
    public void A_horizontal_offset_wraps_the_tile_into_two_quads(float ox, float oy)
    {
        // The right three quarters of the tile fill the left of the rect, its left quarter the rest.
        Assert.Equal(new[]
        {
            (-50f, 25f, -50f, 50f, 0.225f, 0.3f, 0.5f, 0.4f),
            (25f, 50f, -50f, 50f, 0.2f, 0.225f, 0.5f, 0.4f),
        }, Draw(TileImage(new Vector2(ox, oy))));
    }

    [Fact]
    public void Offsets_on_both_axes_cut_four_quads_that_cover_the_rect_once()
    {
        var quads = Draw(TileImage(new Vector2(0.5f, 0.25f)));
        Assert.Equal(4, quads.Count);
        Assert.Equal(100f * 100f, quads.Sum(q => (q.Item2 - q.Item1) * (q.Item4 - q.Item3)), 2);
        // Bottom-left part shows the tile's upper-right part: from half way right and a quarter up.
        Assert.Contains((-50f, 0f, -50f, 25f, 0.25f, 0.3f, 0.475f, 0.4f), quads);
    }

    [Fact]
    public void A_filled_image_scrolls_only_its_shown_share()
    {
        var image = TileImage(new Vector2(0.75f, 0f));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;
        // Fractions 0..0.5 become 0.75..1.25: a quarter of the tile, then the first quarter again.
        Assert.Equal(new[]
        {
            (-50f, -25f, -50f, 50f, 0.275f, 0.3f, 0.5f, 0.4f),
            (-25f, 0f, -50f, 50f, 0.2f, 0.225f, 0.5f, 0.4f),
        }, Draw(image));
    }
}
