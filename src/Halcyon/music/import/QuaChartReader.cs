/*
 * Reads a chart in two stages. The nested Yaml class walks the lines once and gathers top-level
 * values and lists of flat items as plain strings, knowing nothing of their meaning. Read then
 * checks mode, scratch lane and music name, converts the items to tempos and notes, sorts both and
 * builds the ImportedChart. Structural faults are thrown with a line number from the first stage,
 * faults of content from the second, both as ChartImportException.
 */
using System.Globalization;
using Engine.Diagnostics;

namespace Halcyon.Catalogue.Import;

/// <summary>
/// Reads a <c>.qua</c> chart: YAML whose top-level keys name the music (AudioFile, SongPreviewTime), the
/// mode (Keys4), title, artist and the chart's name (DifficultyName), and whose lists hold the tempos
/// (TimingPoints: StartTime, Bpm), the scroll-speed changes (SliderVelocities, left out) and the notes
/// (HitObjects: StartTime, Lane 1–4, EndTime for a hold). A key at its default value may be left out.
/// </summary>
public static class QuaChartReader
{
    public const string Extension = ".qua";

    /// <summary>The chart in <paramref name="text"/>; <see cref="ChartImportException"/> says why it is not a 4-key chart or breaks the format.</summary>
    public static ImportedChart Read(string text, string source)
    {
        var doc = Yaml.Read(ImportText.Lines(text), source);
        // A missing Mode becomes "" and is refused like any other mode.
        string mode = doc.Value("Mode") ?? "";
        if (mode != "Keys4") throw new ChartImportException($"{source}: is a chart of mode \"{OsuChartReader.Cut(mode)}\", not a 4-key one (Keys4)");
        if (doc.Value("HasScratchKey") is { } scratch && scratch.Equals("true", StringComparison.OrdinalIgnoreCase))
            throw new ChartImportException($"{source}: has a fifth, scratch lane; only 4-key charts are read");
        string audio = doc.Value("AudioFile") is { Length: > 0 } a ? a : throw new ChartImportException($"{source}: names no AudioFile");

        var tempos = new List<(double ms, double bpm)>();
        foreach (var point in doc.List("TimingPoints"))
        {
            // Left-out keys read as 0: a point without StartTime sits at 0 ms, and one without Bpm
            // hands 0 to TempoMap.Check.
            double at = Number(point, "StartTime", 0, source), bpm = Number(point, "Bpm", 0, source);
            TempoMap.Check(source, at, bpm);
            tempos.Add((at, bpm));
        }
        if (tempos.Count == 0) throw new ChartImportException($"{source}: TimingPoints gives no tempo");
        tempos.Sort((x, y) => x.ms.CompareTo(y.ms));
        if (doc.List("SliderVelocities").Count > 0) Log.Info($"{source}: its scroll-speed changes are left out; the game scrolls at its own speed");

        var notes = new List<ImportedNote>();
        foreach (var hit in doc.List("HitObjects"))
        {
            // An EndTime of 0, written or left out, means the note is a tap.
            double start = Number(hit, "StartTime", 0, source), end = Number(hit, "EndTime", 0, source);
            double lane = Number(hit, "Lane", 0, source);
            // A left-out Lane reads as 0 and is refused. Fractions such as 1.5 fail the pattern
            // too, so the cast to int below loses nothing.
            if (lane is not (1 or 2 or 3 or 4)) throw new ChartImportException($"{source}: the note at {TempoMap.Show(start)} ms is in lane {TempoMap.Show(lane)}; a 4-key chart has lanes 1 to 4");
            if (end != 0 && end < start) throw new ChartImportException($"{source}: the hold at {TempoMap.Show(start)} ms ends before it starts ({TempoMap.Show(end)} ms)");
            // Lanes shift from 1–4 to 0–3, and the end time becomes a length: StartTime 1000,
            // EndTime 1500, Lane 2 gives lane 1 held for 500 ms.
            notes.Add(new ImportedNote(start, (int)lane - 1, end == 0 ? 0 : end - start));
        }
        notes.Sort((x, y) => x.TimeMs != y.TimeMs ? x.TimeMs.CompareTo(y.TimeMs) : x.Lane.CompareTo(y.Lane));
        // Taken after the sort, so these are the earliest and latest note starts; both are 0 when
        // there are no notes.
        double first = notes.Count == 0 ? 0 : notes[0].TimeMs, last = notes.Count == 0 ? 0 : notes[^1].TimeMs;
        // An unreadable or negative preview time is dropped without refusing the chart.
        double? preview = doc.Value("SongPreviewTime") is { } p && double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms >= 0 ? ms : null;
        return new ImportedChart
        {
            Source = source,
            Title = doc.Value("Title"),
            Artist = doc.Value("Artist"),
            Audio = audio,
            PreviewMs = preview,
            Name = doc.Value("DifficultyName") ?? "",
            Tempo = TempoMap.MainBpm(tempos, first, last),
            Notes = notes,
        };
    }

    /// <summary>
    /// The fallback covers only a key that is absent or empty; text that is present but not a
    /// finite number throws.
    /// </summary>
    private static double Number(Dictionary<string, string> item, string key, double fallback, string source)
    {
        if (!item.TryGetValue(key, out var s) || s.Length == 0) return fallback;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v
            : throw new ChartImportException($"{source}: {key} \"{OsuChartReader.Cut(s)}\" is not a number");
    }

    /// <summary>
    /// The part of YAML these charts use: top-level <c>Key: value</c> pairs and lists of flat items
    /// (<c>- Key: value</c>, further keys indented under the dash). Deeper nesting inside an item is skipped.
    /// </summary>
    private sealed class Yaml
    {
        /// <summary>
        /// Top-level values, already unquoted. A key with nothing after its colon goes to lists
        /// instead, since it may open a block.
        /// </summary>
        private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
        private readonly Dictionary<string, List<Dictionary<string, string>>> lists = new(StringComparer.Ordinal);

        public string? Value(string key) => values.TryGetValue(key, out var v) && v.Length > 0 ? v : null;

        /// <summary>
        /// An unknown key gives an empty list, so callers can loop or count without a null check.
        /// </summary>
        public IReadOnlyList<Dictionary<string, string>> List(string key) =>
            lists.TryGetValue(key, out var l) ? l : (IReadOnlyList<Dictionary<string, string>>)Array.Empty<Dictionary<string, string>>();

        public static Yaml Read(string[] lines, string source)
        {
            var doc = new Yaml();
            List<Dictionary<string, string>>? list = null;
            Dictionary<string, string>? item = null;
            // The column of the current list's dashes, or -1 until its first item is met.
            int itemIndent = -1;
            for (int n = 0; n < lines.Length; n++)
            {
                string raw = lines[n];
                string line = raw.TrimEnd();
                string trimmed = line.TrimStart();
                if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
                if (raw.Contains('\t')) throw new ChartImportException($"{source}: line {n + 1} is indented with a tab, which YAML does not allow");
                int indent = line.Length - trimmed.Length;
                // A dash in column 0 is not a key: YAML lets list items stand at the same indent
                // as the key that owns them.
                if (indent == 0 && !trimmed.StartsWith('-'))
                {
                    var (key, value) = Pair(trimmed, source, n);
                    // Forgetting the item stops later indented lines from being added to the last
                    // item of the list before.
                    item = null;
                    if (value.Length == 0)
                    {
                        list = new List<Dictionary<string, string>>();
                        if (!doc.lists.TryAdd(key, list)) throw new ChartImportException($"{source}: the key {key} appears twice");
                        itemIndent = -1;
                    }
                    else
                    {
                        // With no open list, indented lines under this key are skipped until the
                        // next top-level key. An inline "[]" is stored as an empty list, not as
                        // text.
                        list = null;
                        if (value == "[]") doc.lists[key] = new List<Dictionary<string, string>>();
                        else if (!doc.values.TryAdd(key, Unquote(value))) throw new ChartImportException($"{source}: the key {key} appears twice");
                    }
                    continue;
                }
                if (list == null) continue; // inside a nested block of a top-level key this reader does not use
                // The first dash sets the indent for the whole list; a dash at another indent
                // belongs to a nested list and is skipped.
                if (trimmed.StartsWith('-') && (itemIndent < 0 || indent == itemIndent))
                {
                    itemIndent = indent;
                    // The item joins the list before it is filled, so the key beside the dash and
                    // those on the lines below land in the same dictionary. With the dash in
                    // column 0, those further keys must start in column 2.
                    list.Add(item = new Dictionary<string, string>(StringComparer.Ordinal));
                    string rest = trimmed[1..].TrimStart();
                    if (rest.Length > 0) Add(item, rest, source, n);
                    continue;
                }
                // A key of the item sits under the text after its dash; anything deeper belongs to a nested value.
                if (item != null && indent == itemIndent + 2 && !trimmed.StartsWith('-')) Add(item, trimmed, source, n);
            }
            return doc;
        }

        /// <summary>
        /// A repeated key within an item keeps its last value, unlike a top-level one, which is
        /// refused. "[]" is stored as empty, which Number reads as the default.
        /// </summary>
        private static void Add(Dictionary<string, string> item, string text, string source, int n)
        {
            var (key, value) = Pair(text, source, n);
            item[key] = value == "[]" ? "" : Unquote(value);
        }

        /// <summary>
        /// Splits at the first colon, so a value may hold colons itself. The index n counts from 0,
        /// hence n + 1 in the message.
        /// </summary>
        private static (string key, string value) Pair(string text, string source, int n)
        {
            int colon = text.IndexOf(':');
            if (colon <= 0) throw new ChartImportException($"{source}: line {n + 1} \"{OsuChartReader.Cut(text)}\" is not a \"Key: value\" line");
            return (text[..colon].Trim(), text[(colon + 1)..].Trim());
        }

        /// <summary>
        /// The length check keeps a lone quote character from being cut as a pair. In single quotes
        /// a doubled quote stands for one, so 'It''s' gives It's; in double quotes only escaped
        /// quotes and backslashes are undone.
        /// </summary>
        private static string Unquote(string v)
        {
            if (v.Length >= 2 && v[0] == '\'' && v[^1] == '\'') return v[1..^1].Replace("''", "'");
            if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') return v[1..^1].Replace("\\\"", "\"").Replace("\\\\", "\\");
            return v;
        }
    }
}
