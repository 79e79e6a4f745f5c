using System.IO.Compression;

namespace Halcyon.Catalogue.Import;

/// <summary>
/// A zip archive of charts and their music (<c>.osz</c>, <c>.qp</c>), read in place under limits that keep a
/// hostile archive harmless: the archive's size, its entry count and the bytes its entries claim; an entry
/// claiming to unpack far beyond its packed size is refused, as is one that holds other than it claims (size or checksum).
/// Entries whose names climb out or are absolute, links and archives inside the archive are refused by
/// name and left out; the rest is still used. Nothing is unpacked but into memory, or the one music file
/// the caller copies into the cache.
/// </summary>
public sealed class ChartArchive : IDisposable
{
    public static readonly string[] Extensions = { ".osz", ".qp" };

    /// <summary>Largest archive read: a song's music and a few charts and pictures fit many times over.</summary>
    public const long MaxArchiveBytes = 1L << 30;
    public const int MaxEntries = 2000;
    /// <summary>Most bytes all entries together may claim to unpack to.</summary>
    public const long MaxUnpackedBytes = 2L << 30;
    /// <summary>An entry packed more tightly than this is a bomb, not a chart or music (text packs about 10 to 1).</summary>
    public const long MaxRatio = 200;

    private readonly FileStream file;
    private readonly ZipArchive zip;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.OrdinalIgnoreCase);

    public string Path { get; }

    /// <summary>Why entries were left out, each naming the archive and the entry.</summary>
    public IReadOnlyList<string> Refused { get; }

    /// <summary>The entries kept, by their names inside the archive ('/' between folders).</summary>
    public IEnumerable<string> Names => entries.Keys;

    private ChartArchive(string path, FileStream file, ZipArchive zip, List<string> refused)
    {
        Path = path;
        this.file = file;
        this.zip = zip;
        Refused = refused;
    }

    /// <summary>Opens the archive; <see cref="ChartImportException"/> when it cannot be used at all.</summary>
    public static ChartArchive Open(string path)
    {
        FileStream? file;
        try
        {
            file = Engine.Files.RegularFile.OpenRead(path, MaxArchiveBytes);
        }
        catch (InvalidDataException e)
        {
            throw new ChartImportException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ChartImportException($"{path}: cannot be read: {e.Message}");
        }
        try
        {
            var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
            var archive = new ChartArchive(path, file, zip, new List<string>());
            try
            {
                archive.Check();
                return archive;
            }
            catch
            {
                archive.Dispose();
                file = null;
                throw;
            }
        }
        catch (InvalidDataException e)
        {
            file?.Dispose();
            throw new ChartImportException($"{path}: is not a zip archive that can be read: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            throw new ChartImportException($"{path}: cannot be read: {e.Message}");
        }
    }

    private void Check()
    {
        var refused = (List<string>)Refused;
        if (zip.Entries.Count > MaxEntries) throw new ChartImportException($"{Path}: holds {zip.Entries.Count} entries; an archive of charts may hold at most {MaxEntries}");
        long claimed = 0;
        foreach (var entry in zip.Entries)
        {
            claimed += entry.Length;
            if (claimed > MaxUnpackedBytes) throw new ChartImportException($"{Path}: its entries claim more than {MaxUnpackedBytes >> 30} GB unpacked");
            string name = entry.FullName.Replace('\\', '/');
            if (name.EndsWith('/')) continue; // a folder
            if (Refusal(entry, name) is { } why)
            {
                refused.Add($"{Path}: {Shown(name)}: {why}");
                continue;
            }
            if (!entries.TryAdd(name, entry)) refused.Add($"{Path}: {Shown(name)}: appears twice; the first is read");
        }
    }

    private static string? Refusal(ZipArchiveEntry entry, string name)
    {
        if (name.Length == 0 || name.Contains('\0')) return "has no usable name";
        if (name.StartsWith('/') || (name.Length > 1 && name[1] == ':')) return "has an absolute path; only names inside the archive are read";
        if (name.Split('/').Any(part => part == "..")) return "climbs out of the archive (..); it is not read";
        // The upper half of the attributes holds the Unix file mode for archives made there.
        int mode = (entry.ExternalAttributes >> 16) & 0xF000;
        if (mode == 0xA000) return "is a link; only plain files are read";
        if (Array.IndexOf(Extensions, System.IO.Path.GetExtension(name).ToLowerInvariant()) >= 0 || name.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
            return "is an archive inside the archive; it is not opened";
        if (entry.Length > MaxRatio * Math.Max(entry.CompressedLength, 1) && entry.Length > 1 << 20)
            return $"claims to unpack {entry.Length / Math.Max(entry.CompressedLength, 1)} times its packed size; it is not read";
        return null;
    }

    /// <summary>An entry's name as a message shows it.</summary>
    private static string Shown(string name) => OsuChartReader.Cut(name.Replace('\0', '?'));

    /// <summary>Whether the archive holds the entry <paramref name="name"/> (kept, not refused).</summary>
    public bool Has(string name) => entries.ContainsKey(name);

    /// <summary>The bytes of an entry of at most <paramref name="maxBytes"/>; <see cref="ChartImportException"/> when it is larger, or holds other than it claims.</summary>
    public byte[] Read(string name, long maxBytes)
    {
        using var memory = new MemoryStream();
        CopyTo(name, memory, maxBytes);
        return memory.ToArray();
    }

    /// <summary>Unpacks an entry of at most <paramref name="maxBytes"/> into <paramref name="target"/>, never more than it claims.</summary>
    public void CopyTo(string name, Stream target, long maxBytes)
    {
        var entry = entries[name];
        string where = $"{Path}: {Shown(name)}";
        if (entry.Length > maxBytes) throw new ChartImportException($"{where}: claims {entry.Length} bytes; at most {maxBytes} are read for it");
        try
        {
            using var stream = entry.Open();
            var buffer = new byte[1 << 16];
            long total = 0;
            uint crc = 0xFFFFFFFF;
            int n;
            // The unpacker stops at the claimed size; the checksum tells an entry cut short there from the real one.
            while ((n = stream.Read(buffer)) > 0)
            {
                total += n;
                if (total > entry.Length) throw new ChartImportException($"{where}: holds more than the {entry.Length} bytes it claims");
                crc = Crc32(crc, buffer.AsSpan(0, n));
                target.Write(buffer, 0, n);
            }
            if (total != entry.Length) throw new ChartImportException($"{where}: holds {total} bytes, not the {entry.Length} it claims");
            if ((crc ^ 0xFFFFFFFF) != entry.Crc32) throw new ChartImportException($"{where}: does not hold what it claims (its checksum differs)");
        }
        catch (InvalidDataException e)
        {
            throw new ChartImportException($"{where}: cannot be unpacked: {e.Message}");
        }
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(i =>
    {
        uint c = (uint)i;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public void Dispose()
    {
        zip.Dispose();
        file.Dispose();
    }
}
