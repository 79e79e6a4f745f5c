using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Halcyon.Music;

/// <summary>A description that cannot be used, with the file and the member at fault.</summary>
public sealed class SongDescriptionException(string message) : Exception(message);

/// <summary>
/// What the composer needs to write a song: the contents of <c>song.json</c> (or of a menu-music file).
/// Everything the composer does follows from these fields, so equal descriptions give equal audio.
/// </summary>
public sealed record SongDescription
{
    public const double MinSongLength = 90, MaxSongLength = 180;
    public const double MinLoopLength = 8;

    /// <summary>Folder name of the song (the catalogue's song identifier), or the menu-music file's name.</summary>
    public string Id { get; init; } = "";
    public string Title { get; init; } = "";
    /// <summary>Beats per minute.</summary>
    public double Tempo { get; init; }
    /// <summary>Tonic and optional mode, e.g. "D minor", "F# dorian", "Bb".</summary>
    public string Key { get; init; } = "";
    public MusicStyle Style { get; init; }
    /// <summary>Length of the rendered audio in seconds.</summary>
    public double Length { get; init; }
    public ulong Seed { get; init; }
    public string Category { get; init; } = "";
    public string Opponent { get; init; } = "";
    /// <summary>Chart time minus audio time, milliseconds (the catalogue entry's <c>timeDataOffset</c>).</summary>
    public float TimeOffset { get; init; }
    /// <summary>Menu music: no singers, seamless loop.</summary>
    public bool Loop { get; init; }

    /// <summary>Stable text of every field that changes the audio; the cache key is its hash.</summary>
    public string Fingerprint() => string.Join('|', Id, Title, Tempo.ToString("R", CultureInfo.InvariantCulture), Key,
        Style, Length.ToString("R", CultureInfo.InvariantCulture), Seed, Opponent,
        TimeOffset.ToString("R", CultureInfo.InvariantCulture), Loop);

    /// <summary>Hex digest of <see cref="Fingerprint"/>, <paramref name="version"/> and any further text.</summary>
    public string Hash(int version, string more = "")
    {
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(version + "#" + Fingerprint() + "#" + more));
        return Convert.ToHexString(digest, 0, 8).ToLowerInvariant();
    }

    /// <summary>Reads a description file; the identifier is the folder name for song.json, else the file name.</summary>
    public static SongDescription Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new SongDescriptionException($"{path}: cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new SongDescriptionException($"{path}: cannot be read: {e.Message}"); }
        string name = Path.GetFileNameWithoutExtension(path);
        string id = name == "song" ? Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(path))) ?? name : name;
        return Parse(text, id, path);
    }

    /// <summary>Parses description text; <paramref name="source"/> names it in error messages.</summary>
    public static SongDescription Parse(string json, string id, string source = "song.json")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SongDescriptionException($"{source}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SongDescriptionException($"{source}: expected a JSON object");
            var r = new Reader(root, source);
            bool loop = r.Bool("loop", false);
            var d = new SongDescription
            {
                Id = id,
                Title = r.Text("title", required: true),
                Tempo = r.Number("tempo", 50, 220),
                Key = r.Text("key", required: true),
                Style = r.Style("style"),
                Length = r.Number("length", loop ? MinLoopLength : MinSongLength, MaxSongLength),
                Seed = r.Seed("seed"),
                Category = r.Text("category", required: !loop),
                Opponent = r.Text("opponent", required: !loop),
                TimeOffset = (float)r.Number("timeOffset", -1000, 1000, 0),
                Loop = loop,
            };
            if (!MusicalKey.TryParse(d.Key, out _, out string why))
                throw new SongDescriptionException($"{source}: member \"key\": {why}");
            if (!loop && !Voices.IsKnownOpponent(d.Opponent))
                throw new SongDescriptionException($"{source}: member \"opponent\": unknown opponent \"{d.Opponent}\"");
            return d;
        }
    }

    private readonly struct Reader(JsonElement root, string source)
    {
        private JsonElement? Get(string name) => root.TryGetProperty(name, out var v) ? v : null;

        private SongDescriptionException Fail(string name, string what) => new($"{source}: member \"{name}\": {what}");

        public string Text(string name, bool required)
        {
            var v = Get(name);
            if (v is null) return required ? throw Fail(name, "missing") : "";
            if (v.Value.ValueKind != JsonValueKind.String) throw Fail(name, "expected a string");
            string s = v.Value.GetString()!.Trim();
            if (required && s.Length == 0) throw Fail(name, "empty");
            return s;
        }

        public double Number(string name, double min, double max, double? fallback = null)
        {
            var v = Get(name);
            if (v is null) return fallback ?? throw Fail(name, "missing");
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetDouble(out double x) || !double.IsFinite(x))
                throw Fail(name, "expected a number");
            if (x < min || x > max) throw Fail(name, $"{x.ToString(CultureInfo.InvariantCulture)} is outside {min}-{max}");
            return x;
        }

        public ulong Seed(string name)
        {
            var v = Get(name);
            if (v is null) throw Fail(name, "missing");
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetUInt64(out ulong x))
                throw Fail(name, "expected a whole number from 0 up");
            return x;
        }

        public bool Bool(string name, bool fallback)
        {
            var v = Get(name);
            if (v is null) return fallback;
            return v.Value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(name, "expected true or false"),
            };
        }

        public MusicStyle Style(string name)
        {
            string s = Text(name, required: true);
            foreach (MusicStyle st in Enum.GetValues<MusicStyle>())
                if (string.Equals(st.ToString(), s, StringComparison.OrdinalIgnoreCase)) return st;
            throw Fail(name, $"unknown style \"{s}\" (known: {string.Join(", ", Enum.GetNames<MusicStyle>().Select(n => n.ToLowerInvariant()))})");
        }
    }
}
