using System.Text.Json;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Files;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue;

/// <summary>
/// Songs of the player's own: one folder each with song.json, easy.json, normal.json, hard.json and
/// instrumental.* / vocals.* (ogg, mp3, wav or flac). A folder with a missing or broken file is skipped
/// with a log line naming the file and the reason; only plain files inside the folder itself are read,
/// each within the size of its kind.
/// </summary>
public static class UserSongs
{
    public static readonly string[] AudioExtensions = { ".ogg", ".mp3", ".wav", ".flac" };

    /// <summary>
    /// The usable songs under <paramref name="root"/>, in folder-name order, with their opponent names; the
    /// folders left out go into <paramref name="skipped"/> with their reasons when it is given.
    /// </summary>
    public static IEnumerable<(SongData song, string opponent)> LoadAll(string root, List<SkippedUserSong>? skipped = null)
    {
        if (!Directory.Exists(root)) yield break;
        string[] folders;
        try { folders = Directory.GetDirectories(root); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"User songs: cannot read {root}: {e.Message}");
            yield break;
        }
        Array.Sort(folders, StringComparer.Ordinal);
        // Thousands of folders are read on every core; they are reported and listed in folder-name order.
        var results = new ((SongData, string)? Song, UserSongException? Failure)[folders.Length];
        Parallel.For(0, folders.Length, i =>
        {
            try
            {
                results[i] = (Load(folders[i]), null);
            }
            catch (UserSongException e)
            {
                results[i] = (null, e);
            }
        });
        for (int i = 0; i < results.Length; i++)
        {
            var (loaded, failure) = results[i];
            if (failure != null)
            {
                Log.Warning($"User song skipped: {failure.Message}");
                skipped?.Add(new SkippedUserSong(folders[i], failure.Message));
            }
            if (loaded != null) yield return loaded.Value;
        }
    }

    /// <summary>A song lasts at least this long; a shorter file is a sound, not a song to duel on.</summary>
    public const double MinSeconds = 20;

    /// <summary>Loads one folder; throws <see cref="UserSongException"/> naming the file and the reason.</summary>
    public static (SongData song, string opponent) Load(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (IsLink(folder)) throw new UserSongException($"{folder}: the folder is a link; only real folders are read");
        string id = Path.GetFileName(folder);
        var info = ReadInfo(Inside(folder, "song.json"));
        string? instrumental = AudioFile(folder, "instrumental"), vocals = AudioFile(folder, "vocals");
        if (instrumental == null && vocals == null)
            throw new UserSongException($"{folder}: no instrumental.* or vocals.* file ({string.Join(", ", AudioExtensions)})");
        var song = new SongData
        {
            song = id,
            source = folder,
            timeDataOffset = info.timeOffset,
            dataEasy = Chart(folder, "easy.json"),
            dataNormal = Chart(folder, "normal.json"),
            dataHard = Chart(folder, "hard.json"),
            clipSong = instrumental == null ? null : AudioClip.FromFile(instrumental),
            clipVoice = vocals == null ? null : AudioClip.FromFile(vocals),
        };
        // The song's length is the instrumental's, as the game plays it; else the vocals'.
        CheckPlayable(song, instrumental ?? vocals!);
        return (song, info.opponent);
    }

    /// <summary>
    /// Refuses a song that would end at once or never: audio shorter than a song, or a chart without
    /// player notes or with notes outside the music. The audio's length comes from its header.
    /// </summary>
    private static void CheckPlayable(SongData song, string audio)
    {
        double? seconds;
        try
        {
            seconds = AudioProbe.Read(audio).Seconds;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new UserSongException(e.Message.StartsWith(audio, StringComparison.Ordinal) ? e.Message : $"{audio}: {e.Message}");
        }
        if (seconds < MinSeconds)
            throw new UserSongException($"{audio}: lasts {seconds:0.###} s; a song needs at least {MinSeconds:0} s");
        foreach (var (file, chart) in new[] { ("easy.json", song.dataEasy), ("normal.json", song.dataNormal), ("hard.json", song.dataHard) })
        {
            if (ChartText.Unplayable(chart, seconds ?? double.PositiveInfinity, song.timeDataOffset) is { } why)
                throw new UserSongException($"{Path.Combine(song.source, file)}: {why}");
        }
    }

    private static Song Chart(string folder, string file)
    {
        try
        {
            return ChartText.Load(Inside(folder, file)).song;
        }
        catch (ChartTextException e)
        {
            throw new UserSongException(e.Message);
        }
    }

    /// <summary>The track's audio file (the first extension found), or null; anything but a plain file within the size limit is refused.</summary>
    private static string? AudioFile(string folder, string track)
    {
        foreach (var ext in AudioExtensions)
        {
            var path = Path.Combine(folder, track + ext);
            if (!File.Exists(path) && !IsLink(path)) continue;
            if (RegularFile.Refusal(path, AudioLimits.MaxFileBytes) is { } why) throw new UserSongException($"{path}: {why}");
            return path;
        }
        return null;
    }

    /// <summary>A plain file of the folder itself, within the size a chart text may have; anything else is refused.</summary>
    private static string Inside(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (RegularFile.Refusal(path, ChartText.MaxBytes) is { } why) throw new UserSongException($"{path}: {why}");
        return path;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null || new DirectoryInfo(path).LinkTarget != null;

    private static (string opponent, float timeOffset) ReadInfo(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path, ChartText.MaxBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new UserSongException($"{path}: expected a JSON object");
            string opponent = root.TryGetProperty("opponent", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString()! : CharacterDatabase.GirlName;
            float offset = 0;
            if (root.TryGetProperty("timeOffset", out var t))
            {
                if (t.ValueKind != JsonValueKind.Number || !float.IsFinite(t.GetSingle()))
                    throw new UserSongException($"{path}: timeOffset must be a number of milliseconds");
                offset = t.GetSingle();
            }
            return (opponent, offset);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new UserSongException(e is InvalidDataException ? e.Message : $"{path}: {e.Message}");
        }
    }
}

/// <summary>A user song folder left out at start and why (the message names the file).</summary>
public sealed record SkippedUserSong(string Folder, string Reason);

/// <summary>A user song folder that cannot be used; the message names the file and the reason.</summary>
public sealed class UserSongException(string message) : Exception(message);
