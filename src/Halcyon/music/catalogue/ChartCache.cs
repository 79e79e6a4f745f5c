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
/// rename) or not at all; an entry that cannot be read is treated as missing.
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

    /// <summary>Keeps the charts made for <paramref name="hash"/>.</summary>
    public void Write(string hash, int version, AutoChartResult charts)
    {
        var b = new StringBuilder();
        b.Append("{\n\"version\": ").Append(version.ToString(CultureInfo.InvariantCulture));
        b.Append(",\n\"tempo\": ").Append(charts.Tempo.ToString("R", CultureInfo.InvariantCulture));
        b.Append(",\n\"seconds\": ").Append(charts.Seconds.ToString("R", CultureInfo.InvariantCulture));
        b.Append(",\n\"timeOffset\": ").Append(charts.TimeOffsetMs.ToString("R", CultureInfo.InvariantCulture));
        foreach (var (diff, member) in Members)
            b.Append(",\n\"").Append(member).Append("\": ").Append(ChartText.Write(charts.Charts[diff]));
        b.Append("}\n");
        WriteWhole(PathOf(hash), b.ToString());
    }

    /// <summary>Keeps the reason no charts can be made for <paramref name="hash"/>, so the same audio is not analysed at every start.</summary>
    public void WriteFailure(string hash, int version, string reason) =>
        WriteWhole(PathOf(hash), $"{{\"version\": {version.ToString(CultureInfo.InvariantCulture)}, \"failure\": {JsonSerializer.Serialize(reason)}}}\n");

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
