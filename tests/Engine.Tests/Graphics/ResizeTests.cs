using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>
/// The window is resized and the pictures are rasterised again at the new scale: every shipped figure, in
/// every skin, must then draw the pixels it draws when the game starts at that size.
/// </summary>
public sealed class ResizeTests : IDisposable
{
    private readonly TempFolder cacheFolder = new();
    private readonly PictureCache cache;

    public ResizeTests() => cache = new PictureCache(cacheFolder.Path);

    public void Dispose() => cacheFolder.Dispose();

    private SpriteAtlas Atlas(float scale) => SpriteAtlas.Build(RepoAssets.Path("sprites"), scale, cache: cache);

    /// <summary>Keeps every quad with the page it samples.</summary>
    private sealed class PageRecorder : IRenderer
    {
        public readonly List<(ITexturePage? page, Quad quad)> Quads = new();
        public Viewport Viewport { get; } = new(540, 960);
        public void DrawQuad(ITexturePage? texture, in Quad quad, Color tint) => Quads.Add((texture, quad));
        public void PushClip(Rect reference) { }
        public void PopClip() { }
    }

    /// <summary>Every shipped figure in every skin, posed as set up, with its sprites looked up in <paramref name="atlas"/>.</summary>
    private static List<(string name, SkeletonPose pose)> Figures(SpriteAtlas atlas)
    {
        var figures = new List<(string, SkeletonPose)>();
        foreach (var file in Directory.GetFiles(RepoAssets.Path("characters"), "*.json").Order())
        {
            var data = SkeletonLoader.Load(file, n => atlas.TryGet(n, out var s) ? s : null);
            foreach (var skin in data.SkinNames)
            {
                var pose = new SkeletonPose(data);
                pose.SetSkin(skin);
                pose.UpdateWorldTransforms();
                figures.Add(($"{data.Name}/{skin}", pose));
            }
        }
        return figures;
    }

    /// <summary>What each quad of the figure shows: the page's colours on a 4 x 4 grid inside its texture rectangle.</summary>
    private static List<uint> Drawn(SkeletonPose pose)
    {
        var renderer = new PageRecorder();
        pose.Draw(renderer, Matrix3x2.Identity, Color.White);
        var colours = new List<uint>();
        foreach (var (page, q) in renderer.Quads)
        {
            Assert.NotNull(page);
            var uv = new[] { q.T0, q.T1, q.T2, q.T3 };
            Vector2 min = Vector2.Min(Vector2.Min(uv[0], uv[1]), Vector2.Min(uv[2], uv[3]));
            Vector2 max = Vector2.Max(Vector2.Max(uv[0], uv[1]), Vector2.Max(uv[2], uv[3]));
            for (int j = 0; j < 4; j++)
                for (int i = 0; i < 4; i++)
                {
                    int x = (int)((min.X + (max.X - min.X) * (i + 0.5f) / 4) * page!.Width);
                    int y = (int)((min.Y + (max.Y - min.Y) * (j + 0.5f) / 4) * page.Height);
                    colours.Add(BitConverter.ToUInt32(page.Pixels, (y * page.Width + x) * 4));
                }
        }
        return colours;
    }

    [Theory]
    [InlineData(1200, 700)]
    [InlineData(270, 480)]
    [InlineData(432, 768)]
    [InlineData(520, 920)]
    [InlineData(1080, 1920)]
    public void Every_figure_draws_its_own_pictures_after_the_window_is_resized(int width, int height)
    {
        float scale = Math.Clamp(new Viewport(width, height).Scale, SpriteAtlas.MinScale, SpriteAtlas.MaxScale);
        // The game starts at 540 x 960 and draws its figures once before the window changes.
        var shown = Atlas(new Viewport(540, 960).Scale);
        var figures = Figures(shown);
        foreach (var (_, pose) in figures) Drawn(pose);

        shown.TakePixelsOf(Atlas(scale));
        var reference = Figures(Atlas(scale));
        Assert.Equal(reference.Select(f => f.name), figures.Select(f => f.name));
        for (int i = 0; i < figures.Count; i++)
            Assert.True(Drawn(reference[i].pose).SequenceEqual(Drawn(figures[i].pose)), $"{figures[i].name} at {width} x {height} draws other pictures than a start at that size");
    }
}
