/*
 * Times the building of the atlas at two scales and of the font, then draws the chosen sprites on
 * a labelled grid under two lines of sample text and saves it as a PNG. Sprites and glyphs refer
 * to their page by index, so the page images must come from the same atlas and font objects that
 * are drawn. DrawText uses the font and glyphImages variables of the main script, so it can be
 * called only after both are set.
 */
#:project ../../src/Engine/Engine.csproj
#:property TreatWarningsAsErrors=true
#:property Nullable=enable

// Draws every sprite of a folder on a grid with its name, through the engine's own atlas and font,
// and prints how long the atlas and the font take to build.
// Usage: dotnet run tools/sprites/contact-sheet.cs -- [sprites-folder] [out.png] [scale] [name-prefixes,comma-separated] [cell-pixels]
using System.Diagnostics;
using Engine.Graphics;
using SkiaSharp;

string folder = args.Length > 0 ? args[0] : "assets/sprites";
string output = args.Length > 1 ? args[1] : "contact-sheet.png";
float scale = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0.5f;
string[] prefixes = args.Length > 3 ? args[3].Split(',') : [""];
string fontPath = "assets/fonts/Halcyon-Bold.otf"; // run from the repository root

foreach (float s in new[] { 0.5f, 1f })
{
    SpriteAtlas.Build(folder, s); // first build pays for loading code and native libraries
    var clock = Stopwatch.StartNew();
    var timed = SpriteAtlas.Build(folder, s);
    Console.WriteLine($"atlas at scale {s}: {timed.Sprites.Count} sprites on {timed.Pages.Count} pages in {clock.ElapsedMilliseconds} ms " +
        $"({string.Join(", ", timed.Pages.Select(p => $"{p.Width}x{p.Height}"))})");
}
var fontClock = Stopwatch.StartNew();
var font = Engine.Graphics.Font.Load(fontPath);
Console.WriteLine($"font: {font.CodePointCount} characters on {font.Pages.Count} pages in {fontClock.ElapsedMilliseconds} ms");

// Built anew at the requested scale, apart from the timed ones. A sprite is kept if its name
// starts with at least one prefix, matched by case.
var atlas = SpriteAtlas.Build(folder, scale);
var sprites = atlas.Sprites.Where(s => prefixes.Any(p => s.Name.StartsWith(p, StringComparison.Ordinal))).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
using var pageImages = new Disposables<SKImage>(atlas.Pages.Select(ToImage));
using var glyphImages = new Disposables<SKImage>(font.Pages.Select(ToImage));

int cell = args.Length > 4 ? int.Parse(args[4]) : 300;
const int label = 34;
int columns = Math.Clamp(sprites.Count, 1, 8);
// Rounds up so a part-filled last row gets its space: 17 sprites in 8 columns give (17 + 7) / 8 =
// 3 rows.
int rows = (sprites.Count + columns - 1) / columns;
const int header = 110;
// The minimum width leaves room for the sample text when there are few columns. With no sprites
// rows is 0, and one empty row is still laid out.
using var surface = SKSurface.Create(new SKImageInfo(Math.Max(columns * cell, 1200), header + Math.Max(1, rows) * (cell + label)));
var canvas = surface.Canvas;
canvas.Clear(new SKColor(0x1b, 0x14, 0x33));
using var checker = new SKPaint { Color = new SKColor(0x26, 0x1d, 0x45) };
using var sampling = new SKPaint { IsAntialias = true };
const string sample = "Halcyon 人人都唱  热 & 新  敬请期待...  金币不够  收集 +{0}  第{0}天  AVATAR \u4E01";
DrawText(canvas, sample, 12, 52, 40);
DrawText(canvas, sample, 12, 92, 20);
// Moves the origin below the sample text, so the grid's coordinates start at 0.
canvas.Translate(0, header);
for (int i = 0; i < sprites.Count; i++)
{
    var sprite = sprites[i];
    float x0 = i % columns * cell, y0 = i / columns * (cell + label);
    // Every other row of squares starts 20 pixels further right, which makes the checkerboard that
    // shows through transparent parts of a sprite.
    for (int cy = 0; cy < cell; cy += 20)
    for (int cx = (cy / 20) % 2 * 20; cx < cell; cx += 40)
        canvas.DrawRect(x0 + cx, y0 + cy, 20, 20, checker);
    var src = sprite.Source;
    // Fits the sprite with 8 pixels free on each side, enlarging at most twice. In a 300 pixel
    // cell, a 568x100 sprite gets 284 / 568 = 0.5, and a 50x50 one would get 5.68 but stops at 2.
    float fit = Math.Min(2f, Math.Min((cell - 16f) / src.Width, (cell - 16f) / src.Height));
    float w = src.Width * fit, h = src.Height * fit;
    var dest = SKRect.Create(x0 + (cell - w) / 2, y0 + (cell - h) / 2, w, h);
    canvas.DrawImage(pageImages[sprite.Page.Index], SKRect.Create(src.X, src.Y, src.Width, src.Height), dest,
        new SKSamplingOptions(SKFilterMode.Linear), sampling);
    string text = sprite.Border is { } b ? $"{sprite.Name} [9]" : sprite.Name;
    // Takes the width at size 1 as the width per unit of size: a name measuring 20 in a 300 pixel
    // cell gets 290 / 20 = 14.5. The floor of 1 avoids a division by zero.
    float size = Math.Min(22f, (cell - 10) / Math.Max(1f, font.MeasureWidth(text, 1)));
    DrawText(canvas, text, x0 + (cell - font.MeasureWidth(text, size)) / 2, y0 + cell + 24, size);
}
using (var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90))
    File.WriteAllBytes(output, png.ToArray());
Console.WriteLine($"{output}: {sprites.Count} sprites at scale {scale}");

// Glyph metrics are in units of the font size, so each is multiplied by size. The sheet's y runs
// down, so a glyph's top is its bearing subtracted from the baseline.
void DrawText(SKCanvas target, string text, float x, float baseline, float size)
{
    // SrcIn keeps the glyph's alpha and replaces its colour with the text colour.
    using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0xf4, 0xee, 0xff), SKBlendMode.SrcIn) };
    int previous = -1;
    foreach (var rune in text.EnumerateRunes())
    {
        // Kerning shifts the pen before the glyph is drawn; -1 marks the first character, which
        // has no left neighbour.
        if (previous >= 0) x += font.Kerning(previous, rune.Value) * size;
        var g = font.GetGlyph(rune.Value, size);
        if (!g.IsBlank)
        {
            var r = g.Source;
            target.DrawImage(glyphImages[g.Page.Index], SKRect.Create(r.X, r.Y, r.Width, r.Height),
                SKRect.Create(x + g.BearingX * size, baseline - g.BearingY * size, g.QuadWidth * size, g.QuadHeight * size),
                new SKSamplingOptions(SKFilterMode.Linear), tint);
        }
        // Outside the blank check, so a space still moves the pen.
        x += g.Advance * size;
        previous = rune.Value;
    }
}

// Copies the pixels, so the image does not depend on the page's own buffer afterwards. The caller
// must dispose it.
static SKImage ToImage(AtlasPage page)
{
    var info = new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    return SKImage.FromPixelCopy(info, page.Pixels);
}

/// <summary>
/// Owns the items and disposes them together at the end of the script.
/// </summary>
sealed class Disposables<T>(IEnumerable<T> items) : IDisposable where T : IDisposable
{
    /// <summary>
    /// The list runs the lazy query once; enumerating it again would create new images instead of
    /// returning those to be disposed.
    /// </summary>
    readonly List<T> list = items.ToList();
    public T this[int i] => list[i];
    public void Dispose() { foreach (var item in list) item.Dispose(); }
}
