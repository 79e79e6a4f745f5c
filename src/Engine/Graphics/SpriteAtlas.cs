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
    /// Adds the sprites and pages of <paramref name="rest"/>, other pictures of the same folder at the same
    /// scale (the loading screen's own pictures come first, the rest later). Main thread.
    /// </summary>
    public void Merge(SpriteAtlas rest)
    {
        if (rest.Scale != Scale || rest.Source != Source)
            throw new ArgumentException($"Only pictures of '{Source}' at scale {Scale} can join this atlas (got '{rest.Source}' at {rest.Scale}).", nameof(rest));
        foreach (var name in rest.sprites.Keys)
            if (sprites.ContainsKey(name))
                throw new ArgumentException($"Sprite '{name}' is in both parts of the atlas.", nameof(rest));
        var pages = new List<AtlasPage>(Pages);
        foreach (var page in rest.Pages)
        {
            page.Index = pages.Count;
            pages.Add(page);
        }
        foreach (var (name, sprite) in rest.sprites) sprites.Add(name, sprite);
        Pages = pages;
    }

    /// <summary>
    /// Loads every .svg under <paramref name="folder"/> (sub-folders included; sprite name = file name without
    /// extension, unique across the folder) and rasterises it at <paramref name="scale"/> window pixels per unit.
    /// <paramref name="include"/> picks pictures by name (all when null); <paramref name="cache"/> keeps the
    /// rasterised pictures on disk, so a later build at the same scale reads them instead.
    /// </summary>
    public static SpriteAtlas Build(string folder, float scale, int pageSize = DefaultPageSize,
        PictureCache? cache = null, Func<string, bool>? include = null)
    {
        if (!float.IsFinite(scale) || scale < MinScale || scale > MaxScale)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, $"The sprite scale must lie between {MinScale} and {MaxScale}.");
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"Sprite folder '{folder}' does not exist.");

        var all = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        Array.Sort(all, StringComparer.Ordinal);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in all)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!seen.TryAdd(name, file))
                throw new InvalidDataException($"Sprite name '{name}' is used twice: '{seen[name]}' and '{file}'.");
        }
        var files = include == null ? all : all.Where(f => include(Path.GetFileNameWithoutExtension(f))).ToArray();
        var names = files.Select(f => Path.GetFileNameWithoutExtension(f)).ToArray();

        var hashes = new string?[files.Length];
        var pictures = new SvgPicture?[files.Length];
        var found = new CachedPicture?[files.Length];
        try
        {
            RunAll(Enumerable.Range(0, files.Length), i =>
            {
                var bytes = SvgPicture.ReadBytes(files[i]);
                if (cache != null)
                {
                    hashes[i] = PictureCache.Hash(bytes);
                    found[i] = cache.TryRead(hashes[i]!, scale, SvgPicture.NaturalSize(files[i], bytes));
                }
                if (found[i] == null) pictures[i] = SvgPicture.Parse(files[i], bytes);
            });
            // Largest first, one at a time per worker: a few full-screen pictures must not queue behind each other.
            var toDraw = Enumerable.Range(0, files.Length).Where(i => found[i] == null)
                .OrderByDescending(i => pictures[i]!.Width * pictures[i]!.Height).ToArray();
            RunAll(toDraw, i =>
            {
                var p = pictures[i]!;
                found[i] = new CachedPicture(p.Width, p.Height, p.Border, Rasterise(p, scale));
                cache?.Write(hashes[i]!, scale, found[i]!);
            });
        }
        finally
        {
            foreach (var picture in pictures) picture?.Dispose();
        }

        var (pages, placements) = AtlasAssembler.Assemble(found.Select(f => f!.Image).ToArray(), pageSize);
        var sprites = new Dictionary<string, Sprite>(files.Length, StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            var place = placements[i];
            var p = found[i]!;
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

    /// <summary>The pixels a picture of that natural size takes at <paramref name="scale"/>: at least 1 × 1.</summary>
    internal static (int Width, int Height) PixelSize(float width, float height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Draws the picture into a pixel grid of its natural size times <paramref name="scale"/>, at least 1 × 1.</summary>
    internal static RgbaImage Rasterise(SvgPicture picture, float scale)
    {
        var (width, height) = PixelSize(picture.Width, picture.Height, scale);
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
