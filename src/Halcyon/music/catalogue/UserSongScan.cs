using Engine.Audio;
using Engine.Files;
using Halcyon.Catalogue.Import;
using Halcyon.Database;

namespace Halcyon.Catalogue;

/// <summary>
/// One look at the song folders: every song folder, music file and chart archive directly inside them, with
/// a stamp of their files' names, sizes and times. Songs whose stamp is new are read whole (charts written by
/// hand, charts of other formats, or the music's tags, length and song.json); the rest are only stamped. Any thread.
/// </summary>
internal static class UserSongScan
{
    /// <summary>A folder with charts written by hand, as opened: its charts are read when first asked for, against the music's <paramref name="Seconds"/>.</summary>
    internal sealed record HandWritten(SongData Song, string Opponent, double? Seconds);

    /// <summary>The songs found, and each root's change time when the look began.</summary>
    internal sealed record Reading(List<Entry> Entries, long[] RootTimes);

    /// <summary>One song found: read whole when its stamp was new, else only stamped.</summary>
    internal sealed record Entry(string Id, string Path, string Stamp)
    {
        /// <summary>The folder's or file's change time when it was stamped (see <see cref="Touched"/>).</summary>
        public long ChangeTime { get; init; }
        public string? Failure { get; init; }
        public HandWritten? HandWritten { get; init; }
        /// <summary>The music to make charts from: the instrumental first, then the vocals.</summary>
        public IReadOnlyList<string> Music { get; init; } = Array.Empty<string>();
        public string? Instrumental { get; init; }
        public string? Vocals { get; init; }
        public SongTags Tags { get; init; }
        /// <summary>The opponent a music folder's song.json names, or null for one drawn from the catalogue's.</summary>
        public string? Opponent { get; init; }
        public float TimeOffset { get; init; }
        /// <summary>The charts of other formats the folder or archive holds, as read.</summary>
        public ImportedSong? Imported { get; init; }
    }

    /// <summary>A song as the last reading left it: its stamp and its change time.</summary>
    internal readonly record struct Known(string Stamp, long ChangeTime);

    /// <summary>
    /// The songs under <paramref name="roots"/>, each root in name order; <paramref name="known"/> maps sources to
    /// what was already read; archives' music is unpacked into <paramref name="importCache"/>. A known song whose
    /// change time is the same and that is not in <paramref name="changed"/> keeps its stamp without its files being
    /// listed; with <paramref name="changed"/> null every song is stamped again.
    /// </summary>
    public static Reading Read(IReadOnlyList<string> roots, IReadOnlyDictionary<string, Known> known, string importCache, IReadOnlySet<string>? changed = null)
    {
        var entries = new List<Entry>();
        var rootTimes = new long[roots.Count];
        for (int r = 0; r < roots.Count; r++)
        {
            string root = roots[r];
            // Taken before the listing: a change made while it is read is seen at the next look.
            rootTimes[r] = ChangeTime(root);
            if (!Directory.Exists(root)) continue;
            string[] names;
            try
            {
                names = Directory.GetFileSystemEntries(Path.GetFullPath(root));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Diagnostics.Log.Warning($"User songs: cannot read {root}: {e.Message}");
                continue;
            }
            Array.Sort(names, StringComparer.Ordinal);
            var found = new List<(string name, string path, bool folder)>();
            foreach (var path in names)
            {
                string name = System.IO.Path.GetFileName(path);
                // Hidden files are a player's own business (and where copies in progress often go).
                if (name.StartsWith('.')) continue;
                bool folder = Directory.Exists(path);
                if (folder || IsMusic(path) || ChartImport.IsArchive(path)) found.Add((name, path, folder));
            }
            // Thousands of songs are read on every core; they stay in name order.
            var read = new Entry[found.Count];
            Parallel.For(0, found.Count, i =>
            {
                var (name, path, folder) = found[i];
                long time = ChangeTime(path);
                bool had = known.TryGetValue(path, out var before);
                bool still = had && changed != null && before.ChangeTime == time && !changed.Contains(path);
                string stamp = still ? before.Stamp : folder ? FolderStamp(path) : FileStamp(path);
                var entry = had && before.Stamp == stamp ? new Entry(name, path, stamp)
                    : folder ? ReadFolder(name, path, stamp) : ChartImport.IsArchive(path) ? ReadArchive(name, path, stamp, importCache) : ReadFile(name, path, stamp);
                read[i] = entry with { ChangeTime = time };
            });
            entries.AddRange(read);
        }
        return new Reading(entries, rootTimes);
    }

    /// <summary>
    /// Whether anything may have changed since the reading that gave <paramref name="rootTimes"/> and the songs'
    /// change times: a song added, removed or renamed changes its root's time, a file added, removed or renamed
    /// in a song's folder the folder's, a song's file written its own. Reads no folder and allocates nothing, so
    /// the periodic look costs a few thousand file times when nothing changed. A file written in place inside
    /// a song's folder is left to the watcher, which hears it.
    /// </summary>
    public static bool Touched(IReadOnlyList<string> roots, long[] rootTimes, List<UserSong> songs)
    {
        if (rootTimes.Length != roots.Count) return true;
        for (int r = 0; r < roots.Count; r++)
            if (ChangeTime(roots[r]) != rootTimes[r]) return true;
        for (int i = 0; i < songs.Count; i++)
            if (ChangeTime(songs[i].Source) != songs[i].ChangeTime) return true;
        return false;
    }

    /// <summary>A folder's or file's last change, in ticks (a time before any file's when it is missing).</summary>
    private static long ChangeTime(string path) => File.GetLastWriteTimeUtc(path).Ticks;

    public static bool IsMusic(string path) =>
        Array.IndexOf(UserSongs.AudioExtensions, System.IO.Path.GetExtension(path).ToLowerInvariant()) >= 0;

    private static string FileStamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? $"{info.Length}:{info.LastWriteTimeUtc.Ticks}" : "missing";
    }

    private static string FolderStamp(string folder)
    {
        try
        {
            var files = new DirectoryInfo(folder).GetFiles();
            Array.Sort(files, (a, b) => string.CompareOrdinal(a.Name, b.Name));
            return string.Join("|", files.Select(f => $"{f.Name}:{f.Length}:{f.LastWriteTimeUtc.Ticks}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable:" + e.Message;
        }
    }

    private static Entry ReadFile(string id, string path, string stamp)
    {
        var entry = new Entry(id, path, stamp) { Music = new[] { path }, Instrumental = path };
        if (RegularFile.Refusal(path, AudioLimits.MaxFileBytes) is { } why) return entry with { Failure = $"{path}: {why}" };
        var tags = AudioTags.Read(path);
        var fromName = AudioTags.FromFileName(path);
        entry = entry with { Tags = tags.Title == null ? new SongTags(fromName.Title, tags.Artist ?? fromName.Artist) : tags };
        return UserSongs.LengthRefusal(path) is { } refusal ? entry with { Failure = refusal } : entry;
    }

    private static Entry ReadFolder(string id, string folder, string stamp)
    {
        var entry = new Entry(id, folder, stamp) { Tags = new SongTags(id, null) };
        try
        {
            if (new DirectoryInfo(folder).LinkTarget != null) return entry with { Failure = $"{folder}: the folder is a link; only real folders are read" };
            if (UserSongs.HasCharts(folder))
            {
                var (song, opponent, written, seconds) = UserSongs.Open(folder);
                return entry with { HandWritten = new HandWritten(song, opponent, seconds), Tags = new SongTags(written.Title ?? id, written.Artist) };
            }
            if (ChartImport.HoldsCharts(folder)) return Imported(entry, () => ChartImport.ReadFolder(folder, id));
            var (instrumental, vocals) = UserSongs.Tracks(folder);
            if (instrumental == null && vocals == null)
                return entry with { Failure = $"{folder}: no charts (easy.json, normal.json, hard.json) and no music file ({string.Join(", ", UserSongs.AudioExtensions)})" };
            var music = new[] { instrumental, vocals }.OfType<string>().ToArray();
            var tags = AudioTags.Read(music[0]);
            entry = entry with
            {
                Music = music,
                Instrumental = instrumental,
                Vocals = vocals,
                Tags = new SongTags(tags.Title ?? id, tags.Artist),
            };
            if (File.Exists(System.IO.Path.Combine(folder, "song.json")))
            {
                var (opponent, offset, named) = UserSongs.ReadInfo(System.IO.Path.Combine(folder, "song.json"), requireOpponent: false);
                entry = entry with { Opponent = opponent, TimeOffset = offset, Tags = new SongTags(named.Title ?? entry.Tags.Title, named.Artist ?? entry.Tags.Artist) };
            }
            foreach (var file in music)
                if (UserSongs.LengthRefusal(file) is { } refusal) return entry with { Failure = refusal };
            return entry;
        }
        catch (UserSongException e)
        {
            return entry with { Failure = e.Message };
        }
    }

    private static Entry ReadArchive(string id, string path, string stamp, string importCache) =>
        Imported(new Entry(id, path, stamp) { Tags = new SongTags(id, null) }, () => ChartImport.ReadArchive(path, stamp, importCache, id));

    /// <summary>A song of charts of other formats: its music is the one the charts name.</summary>
    private static Entry Imported(Entry entry, Func<ImportedSong> read)
    {
        try
        {
            var song = read();
            return entry with
            {
                Imported = song,
                Music = new[] { song.Audio },
                Instrumental = song.Audio,
                Tags = new SongTags(song.Tags.Title ?? entry.Id, song.Tags.Artist),
            };
        }
        catch (ChartImportException e)
        {
            return entry with { Failure = e.Message };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return entry with { Failure = $"{entry.Path}: cannot be read: {e.Message}" };
        }
    }
}
