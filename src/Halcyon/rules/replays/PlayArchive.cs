using System.Globalization;
using Engine.Diagnostics;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Tovo;

namespace Halcyon.Replays;

/// <summary>
/// The player's plays: each one's row in its song's score history and its replay file in the replay
/// folder. Every song keeps its last <see cref="HistoryKept"/> rows and each difficulty's best row, and the
/// replays of the last <see cref="LatestReplaysKept"/> and of those bests; an older replay's file goes and
/// its row stays. Replays brought in from files are kept beside, the last <see cref="ImportedKept"/> of a song.
/// </summary>
public sealed class PlayArchive(PlayerDataManager data, Func<string> folder)
{
    public const int HistoryKept = 50;
    public const int LatestReplaysKept = 10;
    public const int ImportedKept = 10;
    /// <summary>The folder under the data folder that holds the replay files.</summary>
    public const string FolderName = "replays";

    /// <summary>The replay folder (made when the first replay is kept).</summary>
    public string Folder => folder();

    /// <summary>
    /// Keeps a finished play: its replay file, then its row (oldest rows and replays past what is kept go).
    /// The row's <see cref="PlayRecord.Replay"/> names the file, or is "" when the disk refused it (said in the log).
    /// </summary>
    public PlayRecord Keep(Replay replay, PlayRecord row)
    {
        row.Replay = Save(replay) ?? "";
        var rows = data.GetPlayHistory(replay.SongId);
        rows.Add(row);
        data.SetPlayHistory(replay.SongId, Trim(rows));
        return row;
    }

    /// <summary>
    /// Brings in a replay file from <paramref name="path"/>: refused, with the reason and nothing stored, when
    /// it cannot be read, is of a song this game lacks or of a chart that changed since; else kept as an
    /// imported play of its song.
    /// </summary>
    public PlayRecord? Import(string path, Func<string, SongData?> songs, out string? refusal)
    {
        var replay = Open(path, songs, out refusal);
        if (replay == null) return null;
        string? name = Save(replay);
        if (name == null)
        {
            refusal = "the replay folder cannot be written (see the log)";
            return null;
        }
        var row = new PlayRecord
        {
            PlayedAt = Date(replay.PlayedAtUtc), Difficulty = replay.Difficulty.ToString(), Mashup = replay.Mashup,
            Rate = replay.Settings.Rate, Result = replay.Won ? "win" : "lose", Score = replay.Score, Replay = name, Imported = true,
        };
        var rows = data.GetPlayHistory(replay.SongId);
        rows.Add(row);
        data.SetPlayHistory(replay.SongId, Trim(rows));
        Log.Info($"Replay imported from '{path}': {replay.Title}, score {replay.Score}.");
        return row;
    }

    /// <summary>The replay file at <paramref name="path"/>, checked against the song and chart it was played on; null and the reason when refused.</summary>
    public static Replay? Open(string path, Func<string, SongData?> songs, out string? refusal)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = $"'{path}' cannot be read: {ex.Message}";
            return null;
        }
        var replay = ReplayFile.Read(bytes, out refusal);
        if (replay != null) refusal = Mismatch(replay, songs(replay.SongId));
        if (refusal == null) return replay! with { Source = path };
        refusal = $"'{Path.GetFileName(path)}' is refused: {refusal}";
        return null;
    }

    /// <summary>Why <paramref name="replay"/> cannot be played on <paramref name="song"/> as this game has it, or null when it can.</summary>
    public static string? Mismatch(Replay replay, SongData? song)
    {
        if (song == null) return $"this game has no song '{replay.SongId}'";
        var version = ChartVersion.Of(song, replay.Difficulty);
        if (version == null || !version.AsSpan().SequenceEqual(replay.ChartVersion))
            return $"the chart of {replay.Title} has changed since the replay was recorded";
        return null;
    }

    /// <summary>The replay a history row names, checked against the song as this game has it; null and the reason when it cannot be played.</summary>
    public Replay? Load(PlayRecord row, Func<string, SongData?> songs, out string? refusal)
    {
        if (row.Replay.Length == 0)
        {
            refusal = "this play's replay is no longer kept";
            return null;
        }
        return Open(PathOf(row.Replay), songs, out refusal);
    }

    /// <summary>The full path of a kept replay's file.</summary>
    public string PathOf(string fileName) => Path.Combine(Folder, Path.GetFileName(fileName));

    /// <summary>Copies a row's replay file into <paramref name="folderTo"/>; the path written, or null and the reason.</summary>
    public string? Export(PlayRecord row, string folderTo, out string? refusal)
    {
        refusal = null;
        if (row.Replay.Length == 0)
        {
            refusal = "this play's replay is no longer kept";
            return null;
        }
        try
        {
            Directory.CreateDirectory(folderTo);
            string to = Path.Combine(folderTo, Path.GetFileName(row.Replay));
            File.Copy(PathOf(row.Replay), to, overwrite: true);
            return to;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = ex.Message;
            return null;
        }
    }

    /// <summary>The rows kept, oldest first; the files of replays no longer kept are removed.</summary>
    private List<PlayRecord> Trim(List<PlayRecord> rows)
    {
        var own = rows.Where(r => !r.Imported).ToList();
        var bests = own.Where(r => !r.Practice).GroupBy(r => r.Difficulty).Select(g => g.OrderByDescending(r => r.Score).First()).ToHashSet();
        var kept = own.Skip(Math.Max(0, own.Count - HistoryKept)).Concat(bests).ToHashSet();
        var keepReplay = own.Skip(Math.Max(0, own.Count - LatestReplaysKept)).Concat(bests).ToHashSet();
        var imported = rows.Where(r => r.Imported).ToList();
        kept.UnionWith(imported.Skip(Math.Max(0, imported.Count - ImportedKept)));
        keepReplay.UnionWith(kept.Where(r => r.Imported));
        foreach (var row in rows)
        {
            if (keepReplay.Contains(row) || row.Replay.Length == 0) continue;
            Remove(row.Replay);
            row.Replay = "";
        }
        return [.. rows.Where(kept.Contains).OrderBy(r => r.PlayedAt, StringComparer.Ordinal)];
    }

    private string? Save(Replay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string stem = $"{SafeName(replay.SongId)}-{replay.Difficulty}-{replay.PlayedAtUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
            string name = stem + ReplayFile.Extension;
            for (int n = 2; File.Exists(Path.Combine(Folder, name)); n++) name = $"{stem}-{n}{ReplayFile.Extension}";
            string path = Path.Combine(Folder, name), temp = path + ".tmp";
            File.WriteAllBytes(temp, ReplayFile.Write(replay));
            File.Move(temp, path, overwrite: true);
            return name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of {replay.Title} is not kept: {ex.Message}");
            return null;
        }
    }

    private void Remove(string fileName)
    {
        if (fileName.Length == 0) return;
        try
        {
            File.Delete(PathOf(fileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The old replay '{fileName}' cannot be removed: {ex.Message}");
        }
    }

    /// <summary>A song's identifier as a part of a file name: letters, digits, '-' and '_' kept, anything else '_'.</summary>
    private static string SafeName(string id)
    {
        var name = new string([.. id.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_')]);
        return name.Length == 0 ? "song" : name[..Math.Min(name.Length, 60)];
    }

    /// <summary>A moment as the history stores it: "2027-01-04T22:30:00.123Z".</summary>
    public static string Date(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
