using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Halcyon.Catalogue.Import;

/// <summary>
/// Reads the charts of a <c>.sm</c> or <c>.ssc</c> file: <c>#TAG:value;</c> pairs (with <c>//</c> comments),
/// the song's timing (#OFFSET, #BPMS, #STOPS, #DELAYS; in .ssc a chart may give its own), title, artist,
/// music and preview (#SAMPLESTART), and one chart per #NOTES (in .sm its six fields; in .ssc the tags
/// after each #NOTEDATA). Notes are measures of four beats split by commas, each row a character per
/// panel: 1 a tap, 2 and 4 the head of a hold ended by 3 in the same panel, L a tap; mines, fakes and key
/// sounds are left out. Only the single 4-panel style is read; the others are refused with their name.
/// </summary>
public static class StepChartReader
{
    public static readonly string[] Extensions = { ".sm", ".ssc" };

    private const string SingleStyle = "dance-single";

    /// <summary>The charts in the file and the reasons the others are refused; <see cref="ChartImportException"/> when the file itself is broken.</summary>
    public static (List<ImportedChart> charts, List<string> refused) Read(string text, string source)
    {
        var tags = Tags(text, source);
        bool ssc = source.EndsWith(".ssc", StringComparison.OrdinalIgnoreCase);
        // The song's tags come before the first chart; a chart's own tags follow its #NOTEDATA.
        var song = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var charts = new List<Dictionary<string, string>>();
        Dictionary<string, string>? chart = null;
        foreach (var (name, value) in tags)
        {
            if (ssc && name.Equals("NOTEDATA", StringComparison.OrdinalIgnoreCase)) { charts.Add(chart = new(StringComparer.OrdinalIgnoreCase)); continue; }
            if (!ssc && name.Equals("NOTES", StringComparison.OrdinalIgnoreCase)) { charts.Add(SmNotes(value, source)); continue; }
            (chart ?? song)[name] = value;
        }
        if (charts.Count == 0) throw new ChartImportException($"{source}: holds no charts (no #NOTES)");
        if (Tag(song, "WARPS") is { Length: > 0 }) throw new ChartImportException($"{source}: skips in time (#WARPS) are not played here");

        var read = new List<ImportedChart>();
        var refused = new List<string>();
        for (int i = 0; i < charts.Count; i++)
        {
            var c = charts[i];
            string name = $"{Tag(c, "DIFFICULTY") ?? "chart"} {Tag(c, "METER")}".Trim();
            string where = $"{source} ({i + 1}: {name})";
            try
            {
                string style = Tag(c, "STEPSTYPE") ?? "";
                if (!style.Equals(SingleStyle, StringComparison.OrdinalIgnoreCase))
                    throw new ChartImportException($"{where}: is a {OsuChartReader.Cut(style)} chart, not one of the single 4-panel style ({SingleStyle})");
                read.Add(Chart(song, c, where, name));
            }
            catch (ChartImportException e)
            {
                refused.Add(e.Message);
            }
        }
        return (read, refused);
    }

    private static ImportedChart Chart(Dictionary<string, string> song, Dictionary<string, string> chart, string where, string name)
    {
        // A chart with timing of its own replaces all of the song's timing.
        bool own = Tag(chart, "BPMS") is { Length: > 0 };
        var timing = own ? chart : song;
        if (own && Tag(chart, "WARPS") is { Length: > 0 }) throw new ChartImportException($"{where}: skips in time (#WARPS) are not played here");
        if (Tag(chart, "SCROLLS") is { Length: > 0 } || Tag(chart, "SPEEDS") is { Length: > 0 } || Tag(song, "SCROLLS") is { Length: > 0 } || Tag(song, "SPEEDS") is { Length: > 0 })
            Log.Info($"{where}: its scroll-speed changes are left out; the game scrolls at its own speed");
        var tempo = new TempoMap(where, Number(Tag(timing, "OFFSET") ?? Tag(song, "OFFSET") ?? "0", where, "#OFFSET"),
            Pairs(Tag(timing, "BPMS") ?? "", where, "#BPMS"), Pairs(Tag(timing, "STOPS") ?? Tag(timing, "FREEZES") ?? "", where, "#STOPS"),
            Pairs(Tag(timing, "DELAYS") ?? "", where, "#DELAYS"));
        var (notes, firstBeat, lastBeat) = Notes(Tag(chart, "NOTES") ?? "", tempo, where);
        string? Text(string key) => Tag(song, key) is { Length: > 0 } v ? v : null;
        string audio = Tag(chart, "MUSIC") is { Length: > 0 } m ? m : Text("MUSIC") ?? throw new ChartImportException($"{where}: names no #MUSIC");
        double? preview = double.TryParse(Text("SAMPLESTART"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s) ? s * 1000 : null;
        return new ImportedChart
        {
            Source = where,
            Title = Text("TITLE") ?? Text("TITLETRANSLIT"),
            Artist = Text("ARTIST") ?? Text("ARTISTTRANSLIT"),
            Audio = audio,
            PreviewMs = preview,
            Name = Tag(chart, "DESCRIPTION") is { Length: > 0 } d ? $"{name} · {d}" : name,
            Rating = double.TryParse(Tag(chart, "METER"), NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : null,
            Tempo = tempo.MainBpm(firstBeat, lastBeat),
            Notes = notes,
        };
    }

    /// <summary>The six colon-separated fields of a .sm #NOTES as the tags a .ssc chart would have.</summary>
    private static Dictionary<string, string> SmNotes(string value, string source)
    {
        var f = value.Split(':');
        if (f.Length < 6) throw new ChartImportException($"{source}: a #NOTES has {f.Length} fields; it needs six (style, description, difficulty, meter, groove values, notes)");
        return new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["STEPSTYPE"] = f[0].Trim(), ["DESCRIPTION"] = f[1].Trim(), ["DIFFICULTY"] = f[2].Trim(), ["METER"] = f[3].Trim(),
            ["NOTES"] = string.Join(':', f[5..]),
        };
    }

    private static string? Tag(Dictionary<string, string> tags, string key) => tags.TryGetValue(key, out var v) ? v.Trim() : null;

    /// <summary>The file's <c>#TAG:value;</c> pairs in order, comments dropped; a tag left open ends where the next begins on a new line.</summary>
    private static List<(string name, string value)> Tags(string text, string source)
    {
        string lines = text.ReplaceLineEndings("\n");
        var clean = new StringBuilder(lines.Length);
        for (int at = 0; at < lines.Length;)
        {
            int comment = lines.IndexOf("//", at, StringComparison.Ordinal);
            if (comment < 0) { clean.Append(lines, at, lines.Length - at); break; }
            clean.Append(lines, at, comment - at);
            int end = lines.IndexOf('\n', comment);
            at = end < 0 ? lines.Length : end;
        }
        string s = clean.ToString();
        var tags = new List<(string, string)>();
        int i = s.IndexOf('#');
        // The next ';' and the next tag at the start of a line are looked for again only once passed: one walk over the text however its tags are laid out.
        int next = -2, semi = -2;
        while (i >= 0)
        {
            int colon = s.IndexOf(':', i);
            if (semi != -1 && semi < i) semi = s.IndexOf(';', i);
            if (next != -1 && next <= i) next = s.IndexOf("\n#", i + 1, StringComparison.Ordinal);
            if (colon < 0 || (semi >= 0 && semi < colon) || (next >= 0 && next < colon)) throw new ChartImportException($"{source}: \"{OsuChartReader.Cut(s[i..Math.Min(s.Length, i + 40)].Trim())}\" is a tag without a value");
            int end = semi < 0 ? s.Length : semi;
            if (next >= 0 && next < end) end = next;
            if (tags.Count == MaxTags) throw new ChartImportException($"{source}: holds more than {MaxTags} tags; a song with all its charts has a few hundred");
            tags.Add((s[(i + 1)..colon].Trim(), s[(colon + 1)..end]));
            i = s.IndexOf('#', end);
        }
        return tags;
    }

    private static List<(double beat, double value)> Pairs(string list, string source, string tag)
    {
        var pairs = new List<(double, double)>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = part.Split('=');
            if (f.Length != 2) throw new ChartImportException($"{source}: {tag} \"{OsuChartReader.Cut(part)}\" is not beat=value");
            pairs.Add((Number(f[0], source, tag), Number(f[1], source, tag)));
        }
        return pairs;
    }

    private static double Number(string s, string source, string tag) =>
        double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v
            : throw new ChartImportException($"{source}: {tag} \"{OsuChartReader.Cut(s.Trim())}\" is not a number");

    /// <summary>Most tags read from one file: beyond it the file is not a song's charts, and is not read further.</summary>
    private const int MaxTags = 10_000;

    /// <summary>Rows per measure beyond this are not a rhythm but a fault (the finest common split is 192).</summary>
    private const int MaxRows = 768;

    private static (List<ImportedNote> notes, double firstBeat, double lastBeat) Notes(string data, TempoMap tempo, string source)
    {
        var notes = new List<ImportedNote>();
        var holdFrom = new double?[4];
        double first = double.PositiveInfinity, last = 0;
        var measures = data.Split(',');
        for (int m = 0; m < measures.Length; m++)
        {
            var rows = measures[m].Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (rows.Length > MaxRows) throw new ChartImportException($"{source}: measure {m + 1} has {rows.Length} rows; at most {MaxRows} are read");
            for (int r = 0; r < rows.Length; r++)
            {
                string row = rows[r];
                if (row.Length != 4) throw new ChartImportException($"{source}: measure {m + 1}, row {r + 1} \"{OsuChartReader.Cut(row)}\" has {row.Length} panels, not 4");
                double beat = m * 4 + 4.0 * r / rows.Length;
                for (int lane = 0; lane < 4; lane++)
                {
                    char c = row[lane];
                    switch (c)
                    {
                        case '0' or 'M' or 'F' or 'K': break; // nothing, a mine, a fake, a key sound: nothing to press
                        case '1' or 'L':
                            notes.Add(new ImportedNote(tempo.Ms(beat), lane, 0));
                            break;
                        case '2' or '4':
                            if (holdFrom[lane] != null) throw new ChartImportException($"{source}: measure {m + 1}: a hold starts in panel {lane + 1} before the one there has ended");
                            holdFrom[lane] = beat;
                            break;
                        case '3':
                            if (holdFrom[lane] is not { } from) throw new ChartImportException($"{source}: measure {m + 1}: a hold ends in panel {lane + 1} that never started");
                            double start = tempo.Ms(from);
                            notes.Add(new ImportedNote(start, lane, tempo.Ms(beat) - start));
                            holdFrom[lane] = null;
                            break;
                        default:
                            throw new ChartImportException($"{source}: measure {m + 1}, row {r + 1} has the unknown note '{c}'");
                    }
                    if (c is '1' or 'L' or '2' or '4')
                    {
                        first = Math.Min(first, beat);
                        last = Math.Max(last, beat);
                    }
                }
            }
        }
        for (int lane = 0; lane < 4; lane++)
            if (holdFrom[lane] is { } open) throw new ChartImportException($"{source}: the hold at beat {TempoMap.Show(open)} in panel {lane + 1} never ends");
        notes.Sort((a, b) => a.TimeMs != b.TimeMs ? a.TimeMs.CompareTo(b.TimeMs) : a.Lane.CompareTo(b.Lane));
        return (notes, double.IsPositiveInfinity(first) ? 0 : first, last);
    }
}
