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

    /// <summary>The usable songs under <paramref name="root"/>, in folder-name order, with their opponent names.</summary>
    public static IEnumerable<(SongData song, string opponent)> LoadAll(string root)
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
        foreach (var folder in folders)
        {
            (SongData, string)? loaded = null;
            try
            {
                loaded = Load(folder);
            }
            catch (UserSongException e)
            {
                Log.Warning($"User song skipped: {e.Message}");
            }
            if (loaded != null) yield return loaded.Value;
        }
    }

    /// <summary>Loads one folder; throws <see cref="UserSongException"/> naming the file and the reason.</summary>
    public static (SongData song, string opponent) Load(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (IsLink(folder)) throw new UserSongException($"{folder}: the folder is a link; only real folders are read");
        string id = Path.GetFileName(folder);
        var info = ReadInfo(Inside(folder, "song.json"));
        var song = new SongData
        {
            song = id,
            source = folder,
            timeDataOffset = info.timeOffset,
            dataEasy = Chart(folder, "easy.json"),
            dataNormal = Chart(folder, "normal.json"),
            dataHard = Chart(folder, "hard.json"),
            clipSong = Audio(folder, "instrumental"),
            clipVoice = Audio(folder, "vocals"),
        };
        if (song.clipSong == null && song.clipVoice == null)
            throw new UserSongException($"{folder}: no instrumental.* or vocals.* file ({string.Join(", ", AudioExtensions)})");
        return (song, info.opponent);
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

    private static AudioClip? Audio(string folder, string track)
    {
        foreach (var ext in AudioExtensions)
        {
            var path = Path.Combine(folder, track + ext);
            if (!File.Exists(path) && !IsLink(path)) continue;
            if (RegularFile.Refusal(path, AudioLimits.MaxFileBytes) is { } why) throw new UserSongException($"{path}: {why}");
            return AudioClip.FromFile(path);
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

/// <summary>A user song folder that cannot be used; the message names the file and the reason.</summary>
public sealed class UserSongException(string message) : Exception(message);
