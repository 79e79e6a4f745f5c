using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Files;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue;

/// <summary>What the cache holds for one song's audio: its charts, or why none can be made.</summary>
public sealed record CachedAnalysis(AutoChartResult? Charts, string? Failure);

/// <summary>
/// Charts made from the player's own music, kept in the cache folder's <c>charts/</c> under the hash of
/// the audio's bytes, so a song is analysed once: a changed file has another hash, and charts made by
/// another version of the chart maker are made again. Each entry is written whole (a temporary file and a
/// rename) or not at all; an entry that cannot be read is treated as missing. An entry names the music files
/// it was made from, so that <see cref="Prune"/> can drop the entries of songs that are gone.
/// </summary>
public sealed class ChartCache(string cacheDir)
{
    public string Folder { get; } = Path.Combine(cacheDir, "charts");

    private static readonly (Difficult diff, string member)[] Members =
        { (Difficult.EASY, "easy"), (Difficult.NORMAL, "normal"), (Difficult.HARD, "hard") };

    /// <summary>
    /// The hash of the song's audio files, in the order given (hex, 64 digits). Each file must be a plain
    /// file within the audio size limit; <see cref="InvalidDataException"/> says why one is not.
    /// </summary>
    public static string ContentHash(IReadOnlyList<string> files)
    {
        using var all = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 16];
        foreach (var path in files)
        {
            using var stream = RegularFile.OpenRead(path, AudioLimits.MaxFileBytes, 1 << 16);
            long total = 0;
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                total += n;
                if (total > AudioLimits.MaxFileBytes) throw new InvalidDataException($"{path}: grew beyond the audio size limit while it was read");
                all.AppendData(buffer, 0, n);
            }
            // Track boundaries count: two files are not the same song as their bytes run together.
            all.AppendData(BitConverter.GetBytes(total));
        }
        return Convert.ToHexStringLower(all.GetHashAndReset());
    }

    private string PathOf(string hash) => Path.Combine(Folder, hash + ".json");

    /// <summary>The entry for <paramref name="hash"/> made by <paramref name="version"/>, or null.</summary>
    public CachedAnalysis? TryRead(string hash, int version)
    {
        string path = PathOf(hash);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(path, 4 * ChartText.MaxBytes));
            var root = doc.RootElement;
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || v.GetInt32() != version) return null;
            if (root.TryGetProperty("failure", out var failure))
                return new CachedAnalysis(null, failure.ValueKind == JsonValueKind.String ? Plain(failure.GetString()!) : throw new FormatException("the failure is not a text"));
            var charts = new Dictionary<Difficult, SongJson>();
            foreach (var (diff, member) in Members)
                charts[diff] = ChartText.Parse(root.GetProperty(member).GetRawText(), $"{path}: {member}");
            var result = new AutoChartResult(charts, root.GetProperty("tempo").GetDouble(),
                root.GetProperty("seconds").GetDouble(), root.GetProperty("timeOffset").GetSingle());
            if (Implausible(result) is { } why) throw new InvalidDataException($"its charts cannot be the chart maker's: {why}");
            return new CachedAnalysis(result, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The cache is outside input like any file: whatever is wrong with an entry, it is made again.
            Log.Warning($"Chart cache: {path} cannot be read and is made again: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Why charts read from the cache cannot be what the chart maker wrote, or null: the maker's charts keep
    /// every chart rule, have notes for the player within the music, and a tempo, length and offset in range.
    /// </summary>
    internal static string? Implausible(AutoChartResult charts)
    {
        if (!double.IsFinite(charts.Tempo) || charts.Tempo is < 20 or > 1000) return $"a tempo of {charts.Tempo} BPM";
        if (!double.IsFinite(charts.Seconds) || charts.Seconds < UserSongs.MinSeconds || charts.Seconds > UserSongs.MaxSeconds)
            return $"a length of {charts.Seconds} s";
        if (!float.IsFinite(charts.TimeOffsetMs) || Math.Abs(charts.TimeOffsetMs) > ChartText.AfterAudioMs) return $"an offset of {charts.TimeOffsetMs} ms";
        foreach (var (diff, chart) in charts.Charts)
            if ((ChartText.Unplayable(chart.song, charts.Seconds, charts.TimeOffsetMs) ?? ChartRules.Fault(chart.song, diff, charts.TimeOffsetMs)) is { } why)
                return $"the {diff} chart {why}";
        return null;
    }

    /// <summary>A stored reason as one line of plain text of a bounded length: it is shown and logged, and the file may have been written by anyone.</summary>
    private static string Plain(string reason)
    {
        const int MaxLength = 500;
        var b = new StringBuilder(Math.Min(reason.Length, MaxLength));
        foreach (char c in reason)
        {
            if (b.Length == MaxLength) break;
            b.Append(char.IsControl(c) ? ' ' : c);
        }
        return b.ToString();
    }

    /// <summary>Keeps the charts made for <paramref name="hash"/> from the files <paramref name="music"/>.</summary>
    public void Write(string hash, int version, AutoChartResult charts, IReadOnlyList<string> music)
    {
        var b = new StringBuilder();
        b.Append(Head(version, music));
        b.Append(",\n\"tempo\": ").Append(charts.Tempo.ToString("R", CultureInfo.InvariantCulture));
        b.Append(",\n\"seconds\": ").Append(charts.Seconds.ToString("R", CultureInfo.InvariantCulture));
        b.Append(",\n\"timeOffset\": ").Append(charts.TimeOffsetMs.ToString("R", CultureInfo.InvariantCulture));
        foreach (var (diff, member) in Members)
            b.Append(",\n\"").Append(member).Append("\": ").Append(ChartText.Write(charts.Charts[diff]));
        b.Append("}\n");
        WriteWhole(PathOf(hash), b.ToString());
    }

    /// <summary>Keeps the reason no charts can be made for <paramref name="hash"/>, so the same audio is not analysed at every start.</summary>
    public void WriteFailure(string hash, int version, string reason, IReadOnlyList<string> music) =>
        WriteWhole(PathOf(hash), $"{Head(version, music)},\n\"failure\": {JsonSerializer.Serialize(reason)}}}\n");

    /// <summary>An entry's first members: the version, then the music it was made from (what <see cref="Prune"/> reads).</summary>
    private static string Head(int version, IReadOnlyList<string> music) =>
        $"{{\n\"version\": {version.ToString(CultureInfo.InvariantCulture)},\n\"music\": {JsonSerializer.Serialize(music)}";

    /// <summary>
    /// Removes the entries whose music files are all gone (at start: the songs deleted since). Only an entry's first
    /// bytes are read; an entry that does not name its music (written before entries did) is left, and one that
    /// cannot be read is left for <see cref="TryRead"/> to judge. Returns how many went.
    /// </summary>
    public int Prune()
    {
        if (!Directory.Exists(Folder)) return 0;
        int removed = 0;
        var head = new byte[HeadBytes];
        foreach (var path in Directory.EnumerateFiles(Folder, "*.json"))
        {
            try
            {
                int length;
                using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
                    length = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                if (MusicOf(head.AsSpan(0, length)) is not { } music || music.Exists(File.Exists)) continue;
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Chart cache: {path} cannot be pruned: {e.Message}");
            }
        }
        if (removed > 0) Log.Info($"Chart cache: {removed} entries of songs that are gone removed");
        return removed;
    }

    /// <summary>An entry's head holds its music's names within this many bytes (two paths of the longest a system allows).</summary>
    private const int HeadBytes = 16 * 1024;

    /// <summary>The music an entry names in its first members, or null when it names none (or is not an entry).</summary>
    private static List<string>? MusicOf(ReadOnlySpan<byte> head)
    {
        var reader = new Utf8JsonReader(head, isFinalBlock: false, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            if (!reader.Read() || !reader.ValueTextEquals("version"u8) || !reader.Read() || reader.TokenType != JsonTokenType.Number) return null;
            if (!reader.Read() || !reader.ValueTextEquals("music"u8) || !reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
            var music = new List<string>();
            while (reader.Read() && reader.TokenType == JsonTokenType.String) music.Add(reader.GetString()!);
            return reader.TokenType == JsonTokenType.EndArray && music.Count > 0 ? music : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void WriteWhole(string path, string text)
    {
        Directory.CreateDirectory(Folder);
        string temp = Path.Combine(Folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
