#:project ../../src/Engine/Engine.csproj
#:property TreatWarningsAsErrors=true
#:property Nullable=enable

// Draws the singers in the key pose of each animation (or each skin) through the engine's own rig
// loader, posing and draw calls, and prints what posing and drawing cost.
// Usage (from the repository root):
//   dotnet run tools/characters/contact-sheet.cs -- poses OUT.png [rig,rig,...]
//   dotnet run tools/characters/contact-sheet.cs -- skins OUT.png rig,rig [animation]
using System.Diagnostics;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using SkiaSharp;

string mode = args.Length > 0 ? args[0] : "poses";
string output = args.Length > 1 ? args[1] : "characters.png";
var atlas = SpriteAtlas.Build("assets/sprites", 0.6f);
var rigs = SkeletonLoader.LoadFolder("assets/characters", atlas.Get);
var names = args.Length > 2 ? args[2].Split(',') : rigs.Keys.Order().ToArray();

// Key moments: the peak of a sung note, the low of a miss, the mic held out and the end of the drop.
(string Anim, float Time, string Label)[] poses =
[
    ("idle", 0.8f, "idle"), ("iii", 0.1f, "iii"), ("ooo", 0.1f, "ooo"), ("aaa", 0.1f, "aaa"), ("eee", 0.1f, "eee"),
    ("sad iii", 0.25f, "sad iii"), ("sad ooo", 0.25f, "sad ooo"), ("sad aaa", 0.25f, "sad aaa"), ("sad eee", 0.25f, "sad eee"),
    ("mic drop", 0.4f, "mic drop 0.4"), ("mic drop", 0.7f, "mic drop 0.7"), ("mic drop", 1.5f, "mic drop end"),
];

var cells = new List<(SkeletonData Rig, string Skin, string Anim, float Time, string Label)>();
int columns;
if (mode == "skins")
{
    string anim = args.Length > 3 ? args[3] : "idle";
    foreach (var n in names)
        foreach (var skin in rigs[n].SkinNames)
            cells.Add((rigs[n], skin, anim, anim == "idle" ? 0.8f : 0.1f, $"{n}: {skin}"));
    columns = 7;
}
else
{
    foreach (var n in names)
        foreach (var p in poses) cells.Add((rigs[n], SkeletonData.DefaultSkinName, p.Anim, p.Time, $"{n}: {p.Label}"));
    columns = poses.Length;
}

const float Scale = 0.4f;
const int CellW = 300, CellH = 290, Label = 26;
int rows = (cells.Count + columns - 1) / columns;
using var surface = SKSurface.Create(new SKImageInfo(columns * CellW, rows * (CellH + Label)));
var canvas = surface.Canvas;
canvas.Clear(new SKColor(0x1f, 0x14, 0x40));
using var renderer = new SkiaRenderer(canvas, atlas) { Height = rows * (CellH + Label) };
using var text = new SKPaint { Color = new SKColor(0xf4, 0xee, 0xff), IsAntialias = true };
using var font = new SKFont(SKTypeface.Default, 18);
using var floor = new SKPaint { Color = new SKColor(0x0b, 0x06, 0x18, 120), IsAntialias = true };
for (int i = 0; i < cells.Count; i++)
{
    var c = cells[i];
    float x0 = i % columns * CellW, y0 = i / columns * (CellH + Label);
    var pose = new SkeletonPose(c.Rig);
    pose.SetSkin(c.Skin);
    pose.Apply(c.Rig.GetAnimation(c.Anim), c.Time);
    pose.UpdateWorldTransforms();
    float feetX = x0 + CellW / 2f, feetY = y0 + CellH - 14;
    canvas.DrawOval(feetX, feetY, 70, 12, floor);
    // Skeleton space (y up) into the sheet (y down), feet on the cell's floor.
    pose.Draw(renderer, Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(feetX, renderer.Height - feetY), Color.White);
    canvas.DrawText(c.Label, x0 + 8, y0 + CellH + 20, SKTextAlign.Left, font, text);
}
using (var image = surface.Snapshot())
using (var data = image.Encode(SKEncodedImageFormat.Png, 90))
using (var file = File.Create(output))
    data.SaveTo(file);
Console.WriteLine($"{output}: {cells.Count} figures");

// What a frame of one figure costs: apply an animation, compose the bones, emit the quads.
var counter = new NullRenderer();
foreach (var n in names)
{
    var rig = rigs[n];
    var pose = new SkeletonPose(rig);
    var sing = rig.GetAnimation("aaa");
    const int Frames = 20000;
    for (int f = 0; f < 2000; f++) { pose.Apply(sing, f % 30 / 60f); pose.UpdateWorldTransforms(); pose.Draw(counter, Matrix3x2.Identity, Color.White); }
    var clock = Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    int quads = 0;
    for (int f = 0; f < Frames; f++)
    {
        pose.Apply(sing, f % 30 / 60f);
        pose.UpdateWorldTransforms();
        quads = pose.Draw(counter, Matrix3x2.Identity, Color.White);
    }
    double us = clock.Elapsed.TotalMilliseconds * 1000 / Frames;
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{n,-10} {rig.Bones.Count} bones, {rig.Slots.Count} slots, {quads} quads: pose+draw {us:0.0} us/frame, {bytes} bytes in {Frames} frames");
}

/// <summary>Paints the engine's quads onto a Skia canvas: each quad is a parallelogram of an atlas page region.</summary>
sealed class SkiaRenderer(SKCanvas canvas, SpriteAtlas atlas) : IRenderer, IDisposable
{
    readonly Dictionary<ITexturePage, SKImage> images = new();
    readonly SKPaint paint = new() { IsAntialias = true };
    public float Height { get; set; }
    public Viewport Viewport { get; } = new(1080, 1920);

    public void DrawQuad(ITexturePage? texture, in Quad q, Color tint)
    {
        if (texture == null) return;
        if (!images.TryGetValue(texture, out var image))
            images[texture] = image = SKImage.FromPixelCopy(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), texture.Pixels);
        // Source region from the upper-left and lower-right texture corners; map its unit square onto the quad.
        float sx0 = q.T1.X * texture.Width, sy0 = q.T1.Y * texture.Height, sx1 = q.T3.X * texture.Width, sy1 = q.T3.Y * texture.Height;
        // Reference space is y up; the sheet is y down.
        Vector2 p0 = new(q.P0.X, Height - q.P0.Y), p1 = new(q.P1.X, Height - q.P1.Y), p2 = new(q.P2.X, Height - q.P2.Y);
        var u = p2 - p1;
        var v = p0 - p1;
        var m = new SKMatrix(u.X, v.X, p1.X, u.Y, v.Y, p1.Y, 0, 0, 1);
        canvas.Save();
        canvas.Concat(in m);
        using var filter = SKColorFilter.CreateColorMatrix([tint.R, 0, 0, 0, 0, 0, tint.G, 0, 0, 0, 0, 0, tint.B, 0, 0, 0, 0, 0, tint.A, 0]);
        paint.ColorFilter = filter;
        var src = SKRect.Create(MathF.Min(sx0, sx1), MathF.Min(sy0, sy1), MathF.Abs(sx1 - sx0), MathF.Abs(sy1 - sy0));
        // A mirrored region (texture corners swapped) is drawn through a flip of the unit square.
        if (sx1 < sx0) { canvas.Translate(1, 0); canvas.Scale(-1, 1); }
        canvas.DrawImage(image, src, SKRect.Create(0, 0, 1, 1), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        canvas.Restore();
    }

    public void PushClip(Rect reference) { }
    public void PopClip() { }
    public void Dispose()
    {
        foreach (var i in images.Values) i.Dispose();
        paint.Dispose();
        _ = atlas;
    }
}
