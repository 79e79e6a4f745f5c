using System.Security.Cryptography;
using System.Text;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Files;
using Halcyon.Database;

namespace Halcyon.Catalogue.Import;

/// <summary>A song read from charts of other formats: its charts per difficulty, the difficulties the chart maker must make, and what was refused.</summary>
public sealed record ImportedSong(string Audio, SongTags Tags, double? PreviewMs, double Tempo,
    IReadOnlyDictionary<Difficult, SongJson> Charts, IReadOnlyDictionary<Difficult, string> ChartNames, IReadOnlyList<string> Refused)
{
    /// <summary>The difficulties no chart of the song fits: the chart maker makes them from the music.</summary>
    public IReadOnlyList<Difficult> Missing => Enum.GetValues<Difficult>().Where(d => !Charts.ContainsKey(d)).ToArray();
}

/// <summary>
/// Reads a song folder or an archive of charts of the open 4-key formats (.osu, .sm, .ssc, .qua; .osz and
/// .qp archives) into one song: the charts that can be played here fitted onto the difficulties
/// (<see cref="DifficultyMapper"/>), the title and artist from the charts. A chart that is not 4-key, names
/// missing music, breaks its format or the game's rules is refused with its reason and the rest still used.
/// An archive's music is copied into the import cache, the only place anything is written.
/// </summary>
public static class ChartImport
{
    public static readonly string[] ChartExtensions = [OsuChartReader.Extension, QuaChartReader.Extension, .. StepChartReader.Extensions];

    public static bool IsChartFile(string path) => Array.IndexOf(ChartExtensions, Path.GetExtension(path).ToLowerInvariant()) >= 0;

    public static bool IsArchive(string path) => Array.IndexOf(ChartArchive.Extensions, Path.GetExtension(path).ToLowerInvariant()) >= 0;

    /// <summary>Whether the folder itself holds a chart file of these formats.</summary>
    public static bool HoldsCharts(string folder) =>
        Directory.EnumerateFiles(folder).Any(f => IsChartFile(f) && !Path.GetFileName(f).StartsWith('.'));

    /// <summary>
    /// The charts of a folder (or only its file <paramref name="only"/>), its music in place;
    /// <see cref="ChartImportException"/> when none of it can be a song.
    /// </summary>
    public static ImportedSong ReadFolder(string folder, string songId, string? only = null)
    {
        var refused = new List<string>();
        var charts = new List<ImportedChart>();
        var files = Directory.GetFiles(folder).Where(f => IsChartFile(f) && !Path.GetFileName(f).StartsWith('.')
                                                           && (only == null || Path.GetFileName(f) == only));
        foreach (var file in files.Order(StringComparer.Ordinal))
            ReadChart(file, () => RegularFile.ReadAllBytes(file, ImportText.MaxBytes), charts, refused);
        string? MusicRefusal(string name)
        {
            if (!PlainName(name)) return $"names the music \"{name}\", which is not a file of its folder";
            string path = Path.Combine(folder, name);
            if (!File.Exists(path)) return $"names the music \"{name}\", which is not in {folder}";
            return RegularFile.Refusal(path, AudioLimits.MaxFileBytes);
        }
        var (music, kept) = ChooseMusic(charts, MusicRefusal, refused, folder);
        return Build(Path.Combine(folder, music), kept, refused, songId);
    }

    /// <summary>
    /// The charts of an archive, its music copied into <paramref name="cacheFolder"/> (again only when the
    /// archive's <paramref name="stamp"/> changed); <see cref="ChartImportException"/> when none of it can be a song.
    /// </summary>
    public static ImportedSong ReadArchive(string path, string stamp, string cacheFolder, string songId)
    {
        using var archive = ChartArchive.Open(path);
        var refused = new List<string>(archive.Refused);
        var charts = new List<ImportedChart>();
        // Music is named relative to the chart's own folder in the archive.
        var musicOf = new Dictionary<ImportedChart, string>();
        foreach (var name in archive.Names.Where(IsChartFile).Order(StringComparer.Ordinal).ToList())
        {
            int before = charts.Count;
            ReadChart($"{path}/{name}", () => archive.Read(name, ImportText.MaxBytes), charts, refused);
            string folder = name.Contains('/') ? name[..(name.LastIndexOf('/') + 1)] : "";
            for (int i = before; i < charts.Count; i++) musicOf[charts[i]] = folder + charts[i].Audio.Replace('\\', '/');
        }
        string? MusicRefusal(string name) => archive.Has(name) ? null : $"names the music \"{name}\", which is not in the archive";
        var (music, kept) = ChooseMusic(charts, MusicRefusal, refused, path, c => musicOf[c]);
        string copy = CopyMusic(archive, music, stamp, cacheFolder);
        return Build(copy, kept, refused, songId);
    }

    private static void ReadChart(string source, Func<byte[]> bytes, List<ImportedChart> charts, List<string> refused)
    {
        try
        {
            string text = ImportText.Decode(bytes(), source);
            switch (Path.GetExtension(source).ToLowerInvariant())
            {
                case OsuChartReader.Extension: charts.Add(OsuChartReader.Read(text, source)); break;
                case QuaChartReader.Extension: charts.Add(QuaChartReader.Read(text, source)); break;
                default:
                    var (read, others) = StepChartReader.Read(text, source);
                    charts.AddRange(read);
                    refused.AddRange(others);
                    break;
            }
        }
        catch (Exception e) when (e is ChartImportException or InvalidDataException)
        {
            // Both name the file: the reader's reasons, and the plain-file check of what is read.
            refused.Add(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused.Add($"{source}: cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// The music of the song: the file most of the charts name (one song has one music). Charts naming
    /// music that is missing, not of a kind the game plays, or other than the song's are refused.
    /// </summary>
    private static (string music, List<ImportedChart> kept) ChooseMusic(List<ImportedChart> charts, Func<string, string?> refusal,
        List<string> refused, string where, Func<ImportedChart, string>? entry = null)
    {
        entry ??= c => c.Audio;
        var usable = new List<ImportedChart>();
        foreach (var chart in charts)
        {
            string name = entry(chart);
            if (!UserSongScan.IsMusic(name)) refused.Add($"{chart.Source}: its music \"{chart.Audio}\" is not {string.Join(", ", UserSongs.AudioExtensions)}");
            else if (refusal(name) is { } why) refused.Add($"{chart.Source}: {why}");
            else usable.Add(chart);
        }
        if (usable.Count == 0)
        {
            if (refused.Count == 0) throw new ChartImportException($"{where}: holds no chart of the 4-key formats ({string.Join(", ", ChartExtensions)})");
            // The reason names its file within the song; the song's own path is said once.
            string first = refused[0].StartsWith(where + "/", StringComparison.Ordinal) ? refused[0][(where.Length + 1)..] : refused[0];
            throw new ChartImportException($"{where}: none of its charts can be played here: {first}{(refused.Count > 1 ? $" (and {refused.Count - 1} more)" : "")}");
        }
        string music = usable.GroupBy(c => entry(c), StringComparer.OrdinalIgnoreCase).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).First().Key;
        var kept = new List<ImportedChart>();
        foreach (var chart in usable)
        {
            if (string.Equals(entry(chart), music, StringComparison.OrdinalIgnoreCase)) kept.Add(chart);
            else refused.Add($"{chart.Source}: plays \"{chart.Audio}\", not the song's music \"{music}\"; one song has one music");
        }
        return (music, kept);
    }

    private static ImportedSong Build(string audio, List<ImportedChart> charts, List<string> refused, string songId)
    {
        if (UserSongs.LengthRefusal(audio) is { } length) throw new ChartImportException(length);
        double seconds;
        try
        {
            seconds = AudioProbe.Read(audio).Seconds ?? double.PositiveInfinity;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ChartImportException($"{audio}: cannot be read as music: {e.Message}");
        }
        var fitted = new Dictionary<Difficult, SongJson>();
        var names = new Dictionary<Difficult, string>();
        var mapped = DifficultyMapper.Map(charts);
        foreach (var chart in charts.Where(c => !mapped.ContainsValue(c)))
            Log.Info($"{chart.Source}: left out; the song plays its densest three charts");
        foreach (var (diff, chart) in mapped)
        {
            var (song, why) = DifficultyMapper.Fit(chart, diff, songId, seconds);
            if (song == null) refused.Add(why!);
            else
            {
                fitted[diff] = song;
                names[diff] = chart.Name;
            }
        }
        // The title and artist of the hardest chart that gives them.
        var named = mapped.OrderByDescending(m => m.Key).Select(m => m.Value).Concat(charts);
        string? title = named.Select(c => Clean(c.Title)).FirstOrDefault(t => t != null);
        string? artist = named.Select(c => Clean(c.Artist)).FirstOrDefault(a => a != null);
        return new ImportedSong(audio, new SongTags(title, artist), charts.Select(c => c.PreviewMs).FirstOrDefault(p => p != null),
            mapped.OrderByDescending(m => m.Key).First().Value.Tempo, fitted, names, refused);
    }

    private static string? Clean(string? text) => text == null ? null : AudioTags.Clean(text);

    /// <summary>A file name with no folder in it (music named with one is not looked for elsewhere).</summary>
    private static bool PlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != "..";

    /// <summary>The archive's music in the import cache, unpacked once per version of the archive.</summary>
    private static string CopyMusic(ChartArchive archive, string entry, string stamp, string cacheFolder)
    {
        string folder = Path.Combine(cacheFolder, Hash(archive.Path));
        string copy = Path.Combine(folder, Hash(stamp + "|" + entry) + Path.GetExtension(entry).ToLowerInvariant());
        if (File.Exists(copy)) return copy;
        try
        {
            // Older versions of the archive's music go: the cache keeps one per archive.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
            string temp = copy + ".part";
            using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write))
                archive.CopyTo(entry, target, AudioLimits.MaxFileBytes);
            File.Move(temp, copy);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ChartImportException($"{archive.Path}: its music cannot be unpacked into {cacheFolder}: {e.Message}");
        }
        catch (ChartImportException)
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..24];
}
