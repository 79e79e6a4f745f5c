/*
 * Turns chart JSON into a checked SongJson and writes one back as text. Load reads the file and
 * hands it to Parse, which descends through Section, Note and Number, passing down a path such as
 * "song.notes[2].sectionNotes[5]" so that a ChartTextException can name the exact spot. Once all
 * sections are read, Normalise derives the game-side note records and the totals. Write prints
 * those derived values as it finds them, so a song built or edited in code needs Normalise first.
 * Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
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
    /// <summary>Reads a chart file; errors name the file.</summary>
    public static SongJson Load(string path)
    {
        string text;
        // Only I/O and access failures become chart errors; any other exception passes through
        // unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ChartTextException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses chart text; <paramref name="source"/> names it in error messages.</summary>
    public static SongJson Parse(string text, string source = "chart")
    {
        JsonDocument doc;
        // Comments and trailing commas are tolerated, so text that strict JSON readers refuse can
        // still load here.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new ChartTextException($"{source}: malformed JSON: {e.Message}"); }
        // The elements read below are views into this document, so every value must be copied into
        // the song before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested before each lookup because TryGetProperty throws
            // InvalidOperationException on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("song", out var s) || s.ValueKind != JsonValueKind.Object)
                throw new ChartTextException($"{source}: expected an object with a member \"song\" holding the chart");
            // A missing or non-text name becomes empty, and a missing speed becomes 1, but a speed
            // of the wrong type is an error. Counts and sectionData found in the text are ignored,
            // since Normalise works them out again.
            var song = new Song
            {
                song = s.TryGetProperty("song", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : "",
                speed = s.TryGetProperty("speed", out var sp) ? Number(sp, $"{source}: song.speed") : 1f,
            };
            // Number has already refused non-finite values; this also catches a tiny positive one
            // such as 1e-60, which becomes 0 as a float.
            if (!(song.speed > 0)) throw new ChartTextException($"{source}: song.speed must be above 0, not {Show(song.speed)}");
            if (!s.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.Array)
                throw new ChartTextException($"{source}: song.notes is missing or not an array");
            int i = 0;
            foreach (var sec in notes.EnumerateArray()) song.notes.Add(Section(sec, $"{source}: song.notes[{i++}]"));
            Normalise(song);
            return new SongJson { song = song };
        }
    }

    /// <summary>Fills <c>sectionData</c> from <c>sectionNotes</c> (stable by time), <c>playerNotes</c> and <c>maxScore</c>.</summary>
    public static void Normalise(Song song)
    {
        // The list is replaced, not appended to, so running this again after an edit gives no
        // duplicates. Notes at equal times keep their order in sectionNotes, which itself stays
        // unsorted.
        foreach (var sec in song.notes)
            sec.sectionData = sec.sectionNotes
                .Select(n => new SectionNotes(n[0], (int)n[1], n.Length > 2 ? n[2] : 0f))
                .OrderBy(n => n.timeStart)
                .ToList();
        // Has to follow the loop, because the count is taken from sectionData and not from
        // sectionNotes.
        song.playerNotes = CountPlayerNotes(song);
        song.maxScore = song.playerNotes * GameConfig.POINT_HIT_PERFECT;
    }

    /// <summary>Notes that land on the player's side: lanes 0-3 of player sections and 4-7 of opponent sections.</summary>
    public static int CountPlayerNotes(Song song) =>
        song.notes.Sum(sec => sec.sectionData.Count(n => n.IsPlayerNote(sec.mustHitSection)));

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
            // Zero is allowed, while a fraction such as 15.5 is refused instead of being cut to 15
            // by the cast below.
            if (steps < 0 || steps != MathF.Floor(steps)) throw new ChartTextException($"{where}.lengthInSteps: expected a whole number from 0 up, not {Show(steps)}");
            n.lengthInSteps = (int)steps;
        }
        // A section without this member is valid and simply has no notes.
        if (!sec.TryGetProperty("sectionNotes", out var list)) return n;
        if (list.ValueKind != JsonValueKind.Array) throw new ChartTextException($"{where}.sectionNotes: expected an array");
        int i = 0;
        foreach (var note in list.EnumerateArray()) n.sectionNotes.Add(Note(note, $"{where}.sectionNotes[{i++}]"));
        return n;
    }

    private static float[] Note(JsonElement note, string where)
    {
        if (note.ValueKind != JsonValueKind.Array || note.GetArrayLength() is < 2 or > 3)
            throw new ChartTextException($"{where}: a note must be an array [time, pos] or [time, pos, length]");
        var v = note.EnumerateArray().Select((e, k) => Number(e, $"{where}[{k}]")).ToArray();
        if (v[0] < 0) throw new ChartTextException($"{where}: time {Show(v[0])} is negative");
        // Refusing fractions such as 3.5 keeps the later cast to int in Normalise exact.
        if (v[1] != MathF.Floor(v[1]) || v[1] is < 0 or > 7) throw new ChartTextException($"{where}: lane code {Show(v[1])} is outside 0-7");
        if (v.Length > 2 && v[2] < 0) throw new ChartTextException($"{where}: hold length {Show(v[2])} is negative");
        // Parsed notes have three elements from here on: [1200, 3] is stored as [1200, 3, 0], a
        // note without a hold.
        return v.Length == 3 ? v : [v[0], v[1], 0f];
    }

    private static float Number(JsonElement e, string where)
    {
        // The kind test comes first because GetString throws on a number. These quoted words get
        // their own message; other strings fall to the general one below.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "NaN" or "Infinity" or "-Infinity")
            throw new ChartTextException($"{where}: {e.GetString()} is not a usable number");
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d))
            throw new ChartTextException($"{where}: expected a number");
        float f = (float)d;
        // A value can fit a double and still overflow a float: 1e39 becomes infinity in the cast
        // and is refused here.
        if (!float.IsFinite(f)) throw new ChartTextException($"{where}: {e.GetRawText()} is out of range");
        return f;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point; under a comma culture 0.5 would be
    /// written as 0,5 and read back as two array elements.
    /// </summary>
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
        // Serialising the name adds the quotes and escapes any quote or backslash inside it.
        b.Append("    \"song\": ").Append(JsonSerializer.Serialize(s.song)).Append(",\n");
        b.Append("    \"speed\": ").Append(Show(s.speed)).Append(",\n");
        b.Append("    \"playerNotes\": ").Append(s.playerNotes).Append(",\n");
        b.Append("    \"maxScore\": ").Append(s.maxScore).Append(",\n");
        b.Append("    \"notes\": [");
        for (int i = 0; i < s.notes.Count; i++)
        {
            var sec = s.notes[i];
            // The comma goes before each section but the first, so none trails after the last.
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

    /// <summary>
    /// Expects the caller to have just written the opening bracket, and closes it. Without items
    /// the result is a plain [] on one line.
    /// </summary>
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
