using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Diagnostics;

namespace Engine.Graphics;

/// <summary>
/// Rasterised pictures kept on disk, so a start at a scale seen before reads pixels instead of drawing
/// SVGs. A picture is found by the hash of its SVG file's bytes and the scale: an artist's change to a
/// file makes a new entry, and <see cref="Prune"/> drops the entries no longer used. A damaged or
/// unreadable entry is drawn again and rewritten; a cache that cannot be written only costs time.
/// Safe to use from several workers at once.
/// </summary>
public sealed class PictureCache
{
    /// <summary>Changed whenever the way pictures are rasterised changes, so older entries are never read.</summary>
    private const int FormatVersion = 1;
    private static ReadOnlySpan<byte> Magic => "HPIC"u8;
    /// <summary>Scales kept besides the ones used in this run: a window used at a few sizes keeps them all.</summary>
    public const int ScalesKept = 4;

    private readonly Lock gate = new();
    private readonly HashSet<string> used = new(StringComparer.Ordinal);
    private int unreadable, unwritable;

    public PictureCache(string folder) => Folder = Path.GetFullPath(folder);

    /// <summary>The cache's folder: one sub-folder per scale.</summary>
    public string Folder { get; }

    /// <summary>Entries found and read since this cache was made (figures for the log).</summary>
    public int Hits => hits;
    /// <summary>Entries drawn and written since this cache was made.</summary>
    public int Misses => misses;
    private int hits, misses;

    /// <summary>The key of an SVG file's content.</summary>
    internal static string Hash(byte[] svg) => Convert.ToHexStringLower(SHA256.HashData(svg).AsSpan(0, 16));

    internal static string ScaleFolderName(float scale) =>
        $"v{FormatVersion}-{scale.ToString("R", CultureInfo.InvariantCulture)}";

    private string EntryPath(string hash, float scale) => Path.Combine(Folder, ScaleFolderName(scale), hash + ".pic");

    /// <summary>
    /// The picture of that content at that scale, or null when it is not cached (or cannot be read). The
    /// entry must claim the natural size its SVG gives (<paramref name="expected"/>) and the pixels that
    /// size takes at the scale, checked before any memory is taken for them: the cache is outside input.
    /// </summary>
    internal CachedPicture? TryRead(string hash, float scale, (float Width, float Height) expected)
    {
        var path = EntryPath(hash, scale);
        lock (gate) used.Add(path);
        if (!File.Exists(path)) { Interlocked.Increment(ref misses); return null; }
        try
        {
            var pixels = SpriteAtlas.PixelSize(expected.Width, expected.Height, scale);
            using var file = Engine.Files.RegularFile.OpenRead(path, MaxEntryBytes(pixels));
            using var reader = new BinaryReader(file);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return Unreadable();
            float width = reader.ReadSingle(), height = reader.ReadSingle();
            SpriteBorder? border = reader.ReadBoolean()
                ? new SpriteBorder(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle())
                : null;
            int pw = reader.ReadInt32(), ph = reader.ReadInt32();
            if (width != expected.Width || height != expected.Height || (pw, ph) != pixels) return Unreadable();
            var image = new RgbaImage(pw, ph);
            using (var inflate = new DeflateStream(file, CompressionMode.Decompress))
            {
                inflate.ReadExactly(image.Pixels);
                // Nothing may follow the pixels: a longer stream is not this entry.
                if (inflate.ReadByte() != -1) return Unreadable();
            }
            Interlocked.Increment(ref hits);
            return new CachedPicture(width, height, border, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            return Unreadable();
        }
    }

    // Deflate never grows data by more than a few bytes per 16 KB block: a larger entry is not one of ours.
    private static long MaxEntryBytes((int Width, int Height) pixels) => 64 + 2L * pixels.Width * pixels.Height * 4 + 4096;

    private CachedPicture? Unreadable()
    {
        Interlocked.Increment(ref unreadable);
        Interlocked.Increment(ref misses);
        return null;
    }

    /// <summary>Keeps a rasterised picture; written whole under a temporary name, then moved into place.</summary>
    internal void Write(string hash, float scale, CachedPicture picture)
    {
        var path = EntryPath(hash, scale);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = File.Create(temp))
            {
                using (var writer = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(picture.Width);
                    writer.Write(picture.Height);
                    writer.Write(picture.Border != null);
                    if (picture.Border is { } b)
                    {
                        writer.Write(b.Left); writer.Write(b.Top); writer.Write(b.Right); writer.Write(b.Bottom);
                    }
                    writer.Write(picture.Image.Width);
                    writer.Write(picture.Image.Height);
                }
                using var deflate = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true);
                deflate.Write(picture.Image.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref unwritable);
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Removes what this run did not use: entries of the scales used here that no picture asked for (the
    /// art changed), and whole scales beyond <see cref="ScalesKept"/> older ones. Says in the log what
    /// could not be read or written. Call it once every picture has been asked for.
    /// </summary>
    public void Prune()
    {
        HashSet<string> current;
        lock (gate) current = new HashSet<string>(used, StringComparer.Ordinal);
        if (unreadable > 0) Log.Warning($"Pictures: {unreadable} cached pictures in {Folder} could not be read and were drawn again.");
        if (unwritable > 0) Log.Warning($"Pictures: {unwritable} pictures could not be kept in {Folder}; the next start draws them again.");
        if (!Directory.Exists(Folder)) return;
        try
        {
            var usedScales = current.Select(p => Path.GetDirectoryName(p)!).ToHashSet(StringComparer.Ordinal);
            foreach (var scale in usedScales.Where(Directory.Exists))
            {
                foreach (var file in Directory.EnumerateFiles(scale))
                {
                    // Another start may be writing beside this one; only an old temporary file is left over from a crash.
                    bool leftOver = file.EndsWith(".tmp", StringComparison.Ordinal)
                        ? File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddHours(-1)
                        : !current.Contains(file);
                    if (leftOver) File.Delete(file);
                }
                Directory.SetLastWriteTimeUtc(scale, DateTime.UtcNow);
            }
            var others = new DirectoryInfo(Folder).GetDirectories()
                .Where(d => !usedScales.Contains(d.FullName))
                .OrderByDescending(d => d.LastWriteTimeUtc)
                .Skip(ScalesKept);
            foreach (var old in others) old.Delete(recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Pictures: the picture cache {Folder} could not be tidied: {e.Message}");
        }
    }
}

/// <summary>A picture as the cache keeps it: natural size, nine-slice border and pixels.</summary>
internal sealed record CachedPicture(float Width, float Height, SpriteBorder? Border, RgbaImage Image);
