using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Files;
using Halcyon.Utils;

namespace Halcyon.Database;

/// <summary>Chart text that cannot be turned into a chart; the message names the place and the fault.</summary>
public sealed class ChartTextException(string message) : Exception(message);

/// <summary>
/// The authoring step of charts: reads chart text (<c>{"song": {...}}</c>, members named as the record
/// fields, notes as <c>[time, pos, length]</c> arrays in <c>sectionNotes</c>), fills every section's
/// <c>sectionData</c> from them in ascending time, and counts <c>playerNotes</c> by the side rule.
/// </summary>
public static class ChartText
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The largest chart text read, in bytes.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Reads a chart file (a plain file of at most <see cref="MaxBytes"/>); errors name the file.</summary>
    public static SongJson Load(string path)
    {
        byte[] text;
        // Parsed from the file's bytes as they are: no text copy of a chart in memory.
        try { text = RegularFile.ReadAllBytes(path, MaxBytes); }
        catch (InvalidDataException e) { throw new ChartTextException(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ChartTextException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses chart text; <paramref name="source"/> names it in error messages.</summary>
    public static SongJson Parse(string text, string source = "chart") => Parse(Encoding.UTF8.GetBytes(text), source);

    /// <summary>
    /// Parses chart text in UTF-8 (a byte order mark is skipped); <paramref name="source"/> names it in error
    /// messages. Chart text is outside input: whatever fails in reading it is a <see cref="ChartTextException"/>.
    /// </summary>
    public static SongJson Parse(ReadOnlyMemory<byte> utf8, string source = "chart")
    {
        try
        {
            return ParseChecked(utf8, source);
        }
        catch (InvalidOperationException e) when (e.InnerException is DecoderFallbackException || e.Message.Contains("UTF-8", StringComparison.Ordinal))
        {
            throw new ChartTextException($"{source}: holds bytes that are not UTF-8 text");
        }
        catch (Exception e) when (e is not (ChartTextException or OutOfMemoryException))
        {
            throw new ChartTextException($"{source}: cannot be read: {e.Message}");
        }
    }

    private static SongJson ParseChecked(ReadOnlyMemory<byte> utf8, string source)
    {
        if (utf8.Span.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, Options); }
        catch (JsonException e) { throw new ChartTextException($"{source}: malformed JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("song", out var s) || s.ValueKind != JsonValueKind.Object)
                throw new ChartTextException($"{source}: expected an object with a member \"song\" holding the chart");
            RefuseDuplicateKeys(root, source, "");
            var song = new Song
            {
                song = s.TryGetProperty("song", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : "",
                speed = s.TryGetProperty("speed", out var sp) ? Number(sp, $"{source}: song.speed") : 1f,
            };
            if (song.speed is < MinSpeed or > MaxSpeed)
                throw new ChartTextException($"{source}: song.speed must be from {Show(MinSpeed)} to {Show(MaxSpeed)}, not {Show(song.speed)}");
            if (!s.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.Array)
                throw new ChartTextException($"{source}: song.notes is missing or not an array");
            int i = 0;
            song.notes.Capacity = notes.GetArrayLength();
            foreach (var sec in notes.EnumerateArray()) song.notes.Add(Section(sec, $"{source}: song.notes[{i++}]"));
            Normalise(song);
            return new SongJson { song = song };
        }
    }

    /// <summary>Slowest and fastest scroll-speed factors: slower notes take minutes to fall, faster ones cannot be read.</summary>
    public const float MinSpeed = 0.1f, MaxSpeed = 10f;

    /// <summary>Fills <c>sectionData</c> from <c>sectionNotes</c> (stable by time), <c>playerNotes</c> and <c>maxScore</c>.</summary>
    public static void Normalise(Song song)
    {
        foreach (var sec in song.notes)
        {
            var data = new List<SectionNotes>(sec.sectionNotes.Count);
            bool ordered = true;
            foreach (var n in sec.sectionNotes)
            {
                var note = new SectionNotes(n[0], (int)n[1], n.Length > 2 ? n[2] : 0f);
                if (data.Count > 0 && note.timeStart < data[^1].timeStart) ordered = false;
                data.Add(note);
            }
            // Authored charts are nearly always in order already; otherwise a stable sort keeps equal times as written.
            if (!ordered) StableSortByTime(data);
            sec.sectionData = data;
        }
        song.playerNotes = CountPlayerNotes(song);
        song.maxScore = song.playerNotes * GameConfig.POINT_HIT_PERFECT;
    }

    private static void StableSortByTime(List<SectionNotes> notes)
    {
        var keyed = new (float time, int index, SectionNotes note)[notes.Count];
        for (int i = 0; i < keyed.Length; i++) keyed[i] = (notes[i].timeStart, i, notes[i]);
        Array.Sort(keyed, static (a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.index.CompareTo(b.index));
        for (int i = 0; i < keyed.Length; i++) notes[i] = keyed[i].note;
    }

    /// <summary>Notes that land on the player's side: lanes 0-3 of player sections and 4-7 of opponent sections.</summary>
    public static int CountPlayerNotes(Song song)
    {
        int count = 0;
        foreach (var sec in song.notes)
            foreach (var n in sec.sectionData)
                if (n.IsPlayerNote(sec.mustHitSection)) count++;
        return count;
    }

    /// <summary>
    /// Why the chart cannot be played against audio of <paramref name="audioSeconds"/> with the song's
    /// <paramref name="timeOffset"/> (ms), or null when it can: it needs player notes, and every note must
    /// arrive, and every hold end, within 10 s of the music (before its start, during the count-in, or after its end).
    /// </summary>
    public static string? Unplayable(Song chart, double audioSeconds, float timeOffset)
    {
        if (chart.playerNotes == 0) return "has no notes for the player";
        double lastMs = audioSeconds * 1000 + AfterAudioMs;
        foreach (var sec in chart.notes)
            foreach (var n in sec.sectionData)
            {
                double at = (double)n.timeStart - timeOffset;
                if (at < -AfterAudioMs || at + n.length > lastMs)
                    return $"a note at {Show(n.timeStart)} ms (hold {Show(n.length)} ms) lies outside the music, which lasts {audioSeconds:0.###} s";
            }
        return null;
    }

    /// <summary>How long before the start or after the end of the music a note may still arrive.</summary>
    public const double AfterAudioMs = 10_000;

    // JSON lets a member name repeat and keeps the last; in a chart that silently drops notes, so it is an error.
    private static void RefuseDuplicateKeys(JsonElement element, string source, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var member in element.EnumerateObject())
                {
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(member.Name))
                        throw new ChartTextException($"{source}: {(path.Length == 0 ? "the chart" : path)}: the member \"{member.Name}\" appears twice");
                    if (member.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                        RefuseDuplicateKeys(member.Value, source, path.Length == 0 ? member.Name : $"{path}.{member.Name}");
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // Notes are arrays of numbers (anything else in one is refused when it is read): no
                    // member name can repeat below them, so they are not walked.
                    if (item.ValueKind == JsonValueKind.Object || (item.ValueKind == JsonValueKind.Array && !StartsWithNumber(item)))
                        RefuseDuplicateKeys(item, source, $"{path}[{i}]");
                    i++;
                }
                break;
        }
    }

    private static bool StartsWithNumber(JsonElement array)
    {
        using var items = array.EnumerateArray();
        return items.MoveNext() && items.Current.ValueKind == JsonValueKind.Number;
    }

    private static Notes Section(JsonElement sec, string where)
    {
        if (sec.ValueKind != JsonValueKind.Object) throw new ChartTextException($"{where}: a section must be an object");
        var n = new Notes();
        if (sec.TryGetProperty("mustHitSection", out var m))
            n.mustHitSection = m.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ChartTextException($"{where}.mustHitSection: expected true or false"),
            };
        if (sec.TryGetProperty("lengthInSteps", out var l))
        {
            float steps = Number(l, $"{where}.lengthInSteps");
            if (steps < 0 || steps != MathF.Floor(steps)) throw new ChartTextException($"{where}.lengthInSteps: expected a whole number from 0 up, not {Show(steps)}");
            n.lengthInSteps = (int)steps;
        }
        if (!sec.TryGetProperty("sectionNotes", out var list)) return n;
        if (list.ValueKind != JsonValueKind.Array) throw new ChartTextException($"{where}.sectionNotes: expected an array");
        n.sectionNotes.Capacity = list.GetArrayLength();
        int i = 0;
        foreach (var note in list.EnumerateArray()) n.sectionNotes.Add(Note(note, where, i++));
        return n;
    }

    // Called once per note: the place is only spelled out when something is wrong.
    private static float[] Note(JsonElement note, string section, int index)
    {
        string Where() => $"{section}.sectionNotes[{index}]";
        if (note.ValueKind != JsonValueKind.Array || note.GetArrayLength() is < 2 or > 3)
            throw new ChartTextException($"{Where()}: a note must be an array [time, pos] or [time, pos, length]");
        var v = new float[3];
        int k = 0;
        foreach (var e in note.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !float.IsFinite((float)d))
                v[k] = Number(e, $"{Where()}[{k}]"); // throws with the reason
            else
                v[k] = (float)d;
            k++;
        }
        if (v[0] < 0) throw new ChartTextException($"{Where()}: time {Show(v[0])} is negative");
        if (v[1] != MathF.Floor(v[1]) || v[1] is < 0 or > 7) throw new ChartTextException($"{Where()}: lane code {Show(v[1])} is outside 0-7");
        if (v[2] < 0) throw new ChartTextException($"{Where()}: hold length {Show(v[2])} is negative");
        return v;
    }

    private static float Number(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "NaN" or "Infinity" or "-Infinity")
            throw new ChartTextException($"{where}: {e.GetString()} is not a usable number");
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d))
            throw new ChartTextException($"{where}: expected a number");
        float f = (float)d;
        if (!float.IsFinite(f)) throw new ChartTextException($"{where}: {e.GetRawText()} is out of range");
        return f;
    }

    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Chart text of a chart: sections one per block, notes one per line. With
    /// <paramref name="withSectionData"/> the game-side note records are written too.
    /// </summary>
    public static string Write(SongJson chart, bool withSectionData = false)
    {
        var s = chart.song;
        var b = new StringBuilder();
        b.Append("{\n  \"song\": {\n");
        b.Append("    \"song\": ").Append(JsonSerializer.Serialize(s.song)).Append(",\n");
        b.Append("    \"speed\": ").Append(Show(s.speed)).Append(",\n");
        b.Append("    \"playerNotes\": ").Append(s.playerNotes).Append(",\n");
        b.Append("    \"maxScore\": ").Append(s.maxScore).Append(",\n");
        b.Append("    \"notes\": [");
        for (int i = 0; i < s.notes.Count; i++)
        {
            var sec = s.notes[i];
            b.Append(i == 0 ? "\n" : ",\n");
            b.Append("      {\n");
            b.Append("        \"lengthInSteps\": ").Append(sec.lengthInSteps).Append(",\n");
            b.Append("        \"mustHitSection\": ").Append(sec.mustHitSection ? "true" : "false").Append(",\n");
            b.Append("        \"sectionNotes\": [");
            AppendLines(b, sec.sectionNotes.Select(n => $"[{Show(n[0])}, {Show(n[1])}, {Show(n.Length > 2 ? n[2] : 0f)}]"));
            if (withSectionData)
            {
                b.Append(",\n        \"sectionData\": [");
                AppendLines(b, sec.sectionData.Select(n => $"{{\"timeStart\": {Show(n.timeStart)}, \"pos\": {n.pos}, \"length\": {Show(n.length)}}}"));
            }
            b.Append("\n      }");
        }
        b.Append(s.notes.Count == 0 ? "]\n" : "\n    ]\n");
        b.Append("  }\n}\n");
        return b.ToString();
    }

    private static void AppendLines(StringBuilder b, IEnumerable<string> items)
    {
        bool any = false;
        foreach (string item in items)
        {
            b.Append(any ? ",\n          " : "\n          ").Append(item);
            any = true;
        }
        b.Append(any ? "\n        ]" : "]");
    }
}
