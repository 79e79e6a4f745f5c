/*
 * Builds zip archives in a temporary folder and checks what ChartImport.ReadArchive takes from
 * them, what it refuses and what it leaves on disk. Most tests go through Read, which fixes the
 * stamp and the song's cache name, then inspect the returned song and list the files in the cache.
 * A bad entry must appear in Refused while the good chart still loads; an archive with nothing
 * playable must throw ChartImportException. xUnit makes a new instance for each case, so no case
 * sees another's folder or cache.
 */
using System.IO.Compression;
using Engine.Diagnostics;
using Halcyon.Catalogue;
using Halcyon.Catalogue.Import;
using Halcyon.Database;

namespace Halcyon.Tests.Import;

/// <summary>Archives of charts read in place: hostile entries refused by name and the rest still used, nothing written but the music into the cache.</summary>
public sealed class ChartArchiveTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    private readonly string cache;

    /// <summary>
    /// Field initialisers run before the constructor body, so temp is ready to give the path.
    /// </summary>
    public ChartArchiveTests() => cache = temp.File("cache");

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The stamp stands for the archive's version: the same one lets the cached music be reused,
    /// and a different one makes it be unpacked afresh.
    /// </summary>
    private ImportedSong Read(string archive) => ChartImport.ReadArchive(archive, "stamp", cache, "song");

    [Fact]
    public void An_archive_is_read_in_place_and_only_its_music_is_unpacked_into_the_cache()
    {
        string archive = ChartFixtures.Archive(temp.File("night.osz"), true, ("night [Hard].osu", ChartFixtures.Osu()), ("cover.jpg", "not read"));
        var song = Read(archive);
        Assert.Equal(new SongTags("Night Swim", "Lumen Bay"), song.Tags);
        // The only chart takes the EASY place though its own name is Hard; the other two
        // difficulties are reported missing.
        Assert.Equal(new[] { Difficult.EASY }, song.Charts.Keys);
        Assert.Equal(new[] { Difficult.NORMAL, Difficult.HARD }, song.Missing);
        Assert.StartsWith(cache, song.Audio);
        Assert.Equal(new[] { song.Audio }, Directory.GetFiles(cache, "*", SearchOption.AllDirectories));
        // Lists only the top of the temporary folder, so anything unpacked beside the archive
        // would show up.
        Assert.Equal(new[] { archive }, Directory.GetFiles(temp.Path));

        // Read again unchanged, the music is not unpacked again; a new version of the archive replaces it.
        var written = File.GetLastWriteTimeUtc(song.Audio);
        Assert.Equal(written, File.GetLastWriteTimeUtc(Read(archive).Audio));
        var next = ChartImport.ReadArchive(archive, "stamp 2", cache, "song");
        // Listing one file proves that the music unpacked under the first stamp was removed as
        // well as replaced.
        Assert.Equal(new[] { next.Audio }, Directory.GetFiles(cache, "*", SearchOption.AllDirectories));
    }

    /// <summary>Adds an entry named <paramref name="name"/> holding <paramref name="bytes"/>, its Unix mode set when given.</summary>
    private static void Add(ZipArchive zip, string name, byte[] bytes, int? mode = null)
    {
        var entry = zip.CreateEntry(name);
        // Zip keeps the Unix mode in the upper 16 bits of the external attributes. 0xA1FF is octal
        // 120777: a symbolic link with full permissions.
        if (mode != null) entry.ExternalAttributes = mode.Value << 16;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>
    /// Each row holds a label for failures, an action that adds one bad entry to a good archive,
    /// and text the refusal must contain. The bomb is 8 MiB of zeros, which deflate shrinks to a
    /// small fraction of that.
    /// </summary>
    public static TheoryData<string, Action<ZipArchive>, string> Hostile => new()
    {
        { "a path that climbs out", z => Add(z, "../../escaped.osu", "x"u8.ToArray()), "../../escaped.osu: climbs out of the archive" },
        { "an absolute path", z => Add(z, "/tmp/absolute.osu", "x"u8.ToArray()), "/tmp/absolute.osu: has an absolute path" },
        { "a link", z => Add(z, "link.osu", "/etc/passwd"u8.ToArray(), mode: 0xA1FF), "link.osu: is a link" },
        { "an archive inside", z => Add(z, "inner.osz", "PK"u8.ToArray()), "inner.osz: is an archive inside the archive" },
        { "a bomb", z => Add(z, "bomb.osu", new byte[8 << 20]), "bomb.osu: claims to unpack" },
        { "a chart of another key count", z => Add(z, "seven.osu", System.Text.Encoding.UTF8.GetBytes(ChartFixtures.Osu(keys: "7"))), "seven.osu: is a 7-key chart" },
        { "a chart naming missing music", z => Add(z, "other.osu", System.Text.Encoding.UTF8.GetBytes(ChartFixtures.Osu(audio: "gone.mp3", version: "Other"))), "other.osu: names the music \"gone.mp3\", which is not in the archive" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_or_unusable_entry_is_refused_by_name_and_the_rest_is_still_used(string what, Action<ZipArchive> add, string reason)
    {
        string archive = ChartFixtures.Archive(temp.File("song.osz"), true, ("good.osu", ChartFixtures.Osu()));
        // Closing the archive is what writes the new entry to disk, so the using block must end
        // before Read opens the file.
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Update)) add(zip);
        var song = Read(archive);
        Assert.True(song.Charts.ContainsKey(Difficult.EASY), what);
        Assert.Contains(song.Refused, r => r.Contains(reason));
        // Two levels up from a folder inside the cache is the temporary folder, where a climbing
        // entry would land.
        Assert.False(File.Exists(temp.File("escaped.osu")));
        Assert.Single(Directory.GetFiles(cache, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(10, "does not hold what it claims")]
    [InlineData(100_000, "not the 100000 it claims")]
    public void An_entry_that_holds_other_than_it_claims_is_refused(int claimed, string reason)
    {
        string archive = ChartFixtures.Archive(temp.File("liar.osz"), true, ("good.osu", ChartFixtures.Osu()), ("liar.osu", ChartFixtures.Osu(version: "Liar")));
        // The central directory's record of liar.osu: its unpacked size changed.
        byte[] bytes = File.ReadAllBytes(archive);
        // Finds the first central directory record, then the name after it, which skips the same
        // name in the local header. The name starts 46 bytes into its record, so stepping back 46
        // reaches that record's signature.
        int record = IndexOf(bytes, [0x50, 0x4B, 1, 2], IndexOf(bytes, "liar.osu"u8.ToArray(), IndexOf(bytes, [0x50, 0x4B, 1, 2], 0)) - 46);
        // The unpacked size is the four little-endian bytes at offset 24. The packed data stays as
        // it was, so a claim of 10 is too small for the chart and 100000 too large.
        BitConverter.GetBytes(claimed).CopyTo(bytes, record + 24);
        File.WriteAllBytes(archive, bytes);

        var song = Read(archive);
        Assert.Contains(song.Refused, r => r.Contains("liar.osu") && r.Contains(reason));
        Assert.True(song.Charts.ContainsKey(Difficult.EASY));
    }

    /// <summary>
    /// Returns the first match at or after from, with a negative from taken as 0. It throws when
    /// there is none, so a badly built archive stops the test rather than being patched at a wrong
    /// place.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle, int from)
    {
        for (int i = Math.Max(0, from); i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }

    /// <summary>
    /// Here the action writes the whole file at the path it is given. The crowded archive holds one
    /// entry more than ChartArchive.MaxEntries, the smallest number that must be refused.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Unusable => new()
    {
        { "not a zip", path => File.WriteAllBytes(path, new byte[4096]), "is not a zip archive that can be read" },
        { "too many entries", path => ChartFixtures.Archive(path, false, Enumerable.Range(0, ChartArchive.MaxEntries + 1).Select(i => ($"{i}.txt", "")).ToArray()), "entries; an archive of charts may hold at most 2000" },
        { "no charts", path => ChartFixtures.Archive(path, true, ("readme.txt", "hello")), "holds no chart of the 4-key formats" },
        { "only charts that cannot be read", path => ChartFixtures.Archive(path, true, ("a.qua", ChartFixtures.Qua(mode: "Keys7"))), "none of its charts can be played here: " },
        { "no music", path => ChartFixtures.Archive(path, false, ("a.qua", ChartFixtures.Qua())), "names the music \"audio.wav\", which is not in the archive" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_archive_that_cannot_be_a_song_says_why_and_writes_nothing(string what, Action<string> write, string reason)
    {
        string archive = temp.File("song.qp");
        write(archive);
        var e = Assert.Throws<ChartImportException>(() => Read(archive));
        // The message opens with the archive's path, so the reader learns which file failed before
        // the reason.
        Assert.StartsWith(archive, e.Message);
        Assert.Contains(reason, e.Message);
        // The cache folder may never have been made, and listing a missing folder throws, so its
        // existence is tested first. An empty folder is accepted.
        Assert.False(Directory.Exists(cache) && Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Any(), what);
    }
}
