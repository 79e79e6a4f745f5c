using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>Figures of one run of <see cref="UiBenchmark.Run"/>: CPU per frame (median) and bytes allocated per frame (mean).</summary>
public readonly record struct UiBenchmarkResult(int Elements, int Frames, double MsPerFrame, double MsPerFrameP99, double BytesPerFrame, int QuadsPerFrame);

/// <summary>
/// The cost of drawing a full screen of interface: 200 elements (images, sliced panels, labels, buttons)
/// drawn through the null renderer on the headless host. Needs the pictures and the font loaded
/// (<see cref="GameServices.Sprites"/>, <see cref="Label.DefaultFont"/>); runs in a fresh world and leaves it empty.
/// </summary>
public static class UiBenchmark
{
    public const int Elements = 200;
    private const int Columns = 3, Rows = 13;

    public static UiBenchmarkResult Run(int frames = 600, int warmUpFrames = 60)
    {
        if (GameServices.Sprites == null || Label.DefaultFont == null)
            throw new InvalidOperationException("Load the pictures and the font (GameServices.Sprites, Label.DefaultFont) before the UI benchmark.");
        // A fresh world that draws with the same pictures and font.
        var (sprites, font) = (GameServices.Sprites, Label.DefaultFont);
        World.Reset();
        GameServices.Sprites = sprites;
        GameServices.Font = Label.DefaultFont = font;
        var loop = new GameLoop();
        var renderer = new NullRenderer();
        loop.Add(new TweenSystem());
        loop.Add(new EventSystem());
        loop.Add(renderer);
        loop.Add(new UIRenderSystem(renderer));
        try
        {
            int elements = BuildScreen();
            var host = new HeadlessHost(loop);
            host.Step(warmUpFrames);
            host.Stats.Clear();
            host.Step(frames);
            var s = host.Stats;
            return new UiBenchmarkResult(elements, frames, s.CpuMedianMs, s.CpuP99Ms, s.BytesMean, renderer.QuadCount);
        }
        finally
        {
            World.Reset();
        }
    }

    /// <summary>
    /// A lobby-like screen in the active scene: backdrop, a header with the gold counter, and a grid of
    /// cards (sliced panel, star, name, button with its caption). Returns the number of drawn elements.
    /// </summary>
    public static int BuildScreen()
    {
        int count = 0;
        using (World.Construct())
        {
            var canvas = UiBuild.Canvas("BenchCanvas", 0);
            var t = canvas.Transform;
            UiBuild.FullImage(t, "Backdrop", null, Color.FromHex("#241552"));
            var header = UiBuild.Image(t, "Header", "panel", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(1040, 150));
            UiBuild.Lettering(header.Transform, "Title", "人人都唱", 60, new Vector2(0.3f, 0.5f), new Vector2(500, 90));
            UiBuild.Image(header.Transform, "Coin", "coin", new Vector2(0.7f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            UiBuild.Lettering(header.Transform, "Gold", "12 500", 56, new Vector2(0.85f, 0.5f), new Vector2(240, 80), color: UiStyle.Gold);
            count += 5;
            var styles = new[] { ButtonStyle.Primary, ButtonStyle.Plain, ButtonStyle.Gold };
            var names = new[] { "Pavelor", "热 & 新", "Neon Skyline", "第7天", "敬请期待..." };
            for (int row = 0; row < Rows; row++)
                for (int col = 0; col < Columns; col++)
                {
                    int i = row * Columns + col;
                    var card = UiBuild.Image(t, $"Card{i}", "panel", new Vector2(0, 1),
                        new Vector2(190 + col * 350, -230 - row * 130), new Vector2(340, 124));
                    var c = card.Transform;
                    UiBuild.Image(c, "Star", i % 2 == 0 ? "star_on" : "star_off", new Vector2(0, 0.5f), new Vector2(46, 4), new Vector2(56, 56));
                    UiBuild.Lettering(c, "Name", names[i % names.Length], 34, new Vector2(0.5f, 0.5f), new Vector2(150, 60), new Vector2(-18, 4)).ShrinkToFit = true;
                    UiBuild.TextButton(c, "Play", styles[i % styles.Length], "PLAY", new Vector2(1, 0.5f), new Vector2(110, 84), new Vector2(-66, 4), 30);
                    count += 5;
                }
        }
        return count;
    }
}
