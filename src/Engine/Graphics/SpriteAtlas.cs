using System.Diagnostics.CodeAnalysis;
using SkiaSharp;

namespace Engine.Graphics;

/// <summary>
/// Every SVG picture of a sprites folder rasterised at one window scale and packed onto texture pages.
/// Build it again when the window's scale changes enough to blur the pictures.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>Side of a full page in pixels; the last page is cut to what it holds.</summary>
    public const int DefaultPageSize = 2048;
    public const float MinScale = 0.05f;
    public const float MaxScale = 8f;

    readonly Dictionary<string, Sprite> sprites;

    SpriteAtlas(float scale, IReadOnlyList<AtlasPage> pages, Dictionary<string, Sprite> sprites, string source)
    {
        Scale = scale;
        Pages = pages;
        this.sprites = sprites;
        Source = source;
    }

    /// <summary>Window pixels per reference unit that the pictures were rasterised at.</summary>
    public float Scale { get; private set; }
    public IReadOnlyList<AtlasPage> Pages { get; private set; }
    /// <summary>The folder the pictures came from.</summary>
    public string Source { get; }
    public IReadOnlyCollection<Sprite> Sprites => sprites.Values;

    /// <summary>The sprite of that name; a missing one is an error that names it.</summary>
    public Sprite Get(string name) =>
        sprites.TryGetValue(name, out var sprite)
            ? sprite
            : throw new KeyNotFoundException($"Sprite '{name}' is not in the atlas of '{Source}' (no {name}.svg there).");

    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite) => sprites.TryGetValue(name, out sprite);

    /// <summary>
    /// Moves every sprite onto the pixels of <paramref name="other"/>, the same folder rasterised at another
    /// scale (the window grew or shrank): the sprite objects stay, so images and figures keep theirs and
    /// draw sharp at the new size. Main thread; build <paramref name="other"/> on a worker.
    /// </summary>
    public void TakePixelsOf(SpriteAtlas other)
    {
        foreach (var (name, sprite) in sprites)
            if (other.sprites.TryGetValue(name, out var sharper)) sprite.TakePixels(sharper);
        Pages = other.Pages;
        Scale = other.Scale;
    }

    /// <summary>
    /// Loads every .svg under <paramref name="folder"/> (sub-folders included; sprite name = file name without
    /// extension, unique across the folder) and rasterises it at <paramref name="scale"/> window pixels per unit.
    /// </summary>
    public static SpriteAtlas Build(string folder, float scale, int pageSize = DefaultPageSize)
    {
        if (!float.IsFinite(scale) || scale < MinScale || scale > MaxScale)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, $"The sprite scale must lie between {MinScale} and {MaxScale}.");
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"Sprite folder '{folder}' does not exist.");

        var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var names = new string[files.Length];
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            names[i] = Path.GetFileNameWithoutExtension(files[i]);
            if (!seen.TryAdd(names[i], files[i]))
                throw new InvalidDataException($"Sprite name '{names[i]}' is used twice: '{seen[names[i]]}' and '{files[i]}'.");
        }

        var pictures = new SvgPicture?[files.Length];
        var images = new RgbaImage[files.Length];
        try
        {
            RunAll(Enumerable.Range(0, files.Length), i => pictures[i] = SvgPicture.Load(files[i]));
            // Largest first, one at a time per worker: a few full-screen pictures must not queue behind each other.
            var bySize = Enumerable.Range(0, files.Length).OrderByDescending(i => pictures[i]!.Width * pictures[i]!.Height).ToArray();
            RunAll(bySize, i => images[i] = Rasterise(pictures[i]!, scale));
        }
        finally
        {
            foreach (var picture in pictures) picture?.Dispose();
        }

        var (pages, placements) = AtlasAssembler.Assemble(images, pageSize);
        var sprites = new Dictionary<string, Sprite>(files.Length, StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            var place = placements[i];
            var p = pictures[i]!;
            sprites.Add(names[i], new Sprite(names[i], p.Width, p.Height, pages[place.Page], place.Rect, p.Border));
        }
        return new SpriteAtlas(scale, pages, sprites, folder);
    }

    /// <summary>Runs every item even when some fail; one failure comes out as itself, several as one error listing all.</summary>
    static void RunAll(IEnumerable<int> items, Action<int> work)
    {
        var errors = new System.Collections.Concurrent.ConcurrentBag<(int Index, Exception Error)>();
        var queue = System.Collections.Concurrent.Partitioner.Create(items, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(queue, i =>
        {
            try { work(i); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { errors.Add((i, e)); }
        });
        var failed = errors.OrderBy(e => e.Index).Select(e => e.Error).ToArray();
        if (failed.Length == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failed[0]).Throw();
        if (failed.Length > 1)
            throw new InvalidDataException($"{failed.Length} sprite files cannot be loaded:\n" + string.Join("\n", failed.Select(e => e.Message)),
                new AggregateException(failed));
    }

    /// <summary>Draws the picture into a pixel grid of its natural size times <paramref name="scale"/>, at least 1 × 1.</summary>
    internal static RgbaImage Rasterise(SvgPicture picture, float scale)
    {
        int width = Math.Max(1, (int)MathF.Round(picture.Width * scale));
        int height = Math.Max(1, (int)MathF.Round(picture.Height * scale));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var cull = picture.Picture.CullRect;
            if (cull.Width <= 0 || cull.Height <= 0) cull = new SKRect(0, 0, picture.Width, picture.Height);
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture.Picture);
        }
        var image = RgbaImage.FromPremultiplied(bitmap);
        image.BleedColour(passes: 2);
        return image;
    }
}
