/*
 * Turns the text of one chart into an ImportedChart, or throws ChartImportException at the first
 * thing that rules it out. Read first splits the lines into sections, then checks mode, key count
 * and music name before it parses timing points and notes, so a chart of another kind is refused
 * for that reason and not for some odd line further down. Pairs serves the sections of "Key:
 * value" lines, while Tempos and Notes take the comma-separated ones. Nothing is kept between
 * calls.
 */
using System.Globalization;
using Engine.Diagnostics;

namespace Halcyon.Catalogue.Import;

/// <summary>
/// Reads a <c>.osu</c> chart of the key mode with four columns: [General] names the music, its preview and
/// the mode; [Metadata] the title, artist and the chart's name; [Difficulty] the key count; [TimingPoints]
/// the tempos (scroll-speed points are left out); [HitObjects] the notes, their column from x, holds from
/// their end time.
/// </summary>
public static class OsuChartReader
{
    public const string Extension = ".osu";

    /// <summary>The mode number of the key mode.</summary>
    private const int KeyMode = 3;
    /// <summary>Hit object type bits: a tap and a hold of the key mode.</summary>
    private const int TapBit = 1, HoldBit = 128;

    /// <summary>The chart in <paramref name="text"/>; <see cref="ChartImportException"/> says why it is not a 4-key chart or breaks the format.</summary>
    public static ImportedChart Read(string text, string source)
    {
        var sections = Sections(ImportText.Lines(text), source);
        var general = Pairs(sections, "General");
        var metadata = Pairs(sections, "Metadata");
        var difficulty = Pairs(sections, "Difficulty");
        // A missing Mode counts as 0, so a chart that doesn't state its mode is refused.
        int mode = general.TryGetValue("Mode", out var m) ? Int(m, source, "Mode") : 0;
        if (mode != KeyMode) throw new ChartImportException($"{source}: is a chart of mode {mode}, not of the key mode ({KeyMode})");
        // A missing CircleSize counts as 0 and is refused below. The comparison is on the number,
        // so "4" and "4.0" both pass while 4.5 does not.
        double keys = difficulty.TryGetValue("CircleSize", out var cs) ? Number(cs, source, "CircleSize") : 0;
        if (keys != 4) throw new ChartImportException($"{source}: is a {Show(keys)}-key chart, not a 4-key one");
        if (!general.TryGetValue("AudioFilename", out var audio) || audio.Length == 0)
            throw new ChartImportException($"{source}: [General] names no AudioFilename");

        // Section throws when the section is absent, unlike Pairs, which gives an empty set: a
        // chart can do without metadata but not without timing or notes.
        var tempos = Tempos(Section(sections, "TimingPoints", source), source, out bool scrollChanges);
        var notes = Notes(Section(sections, "HitObjects", source), source);
        if (scrollChanges) Log.Info($"{source}: its scroll-speed changes are left out; the game scrolls at its own speed");
        // Relies on Notes having sorted its list. The span ends at the start of the last note, not
        // at the end of a hold, and is 0 to 0 for a chart without notes.
        double first = notes.Count == 0 ? 0 : notes[0].TimeMs, last = notes.Count == 0 ? 0 : notes[^1].TimeMs;
        // Preview and rating are extras, so text that doesn't parse gives null here instead of
        // refusing the chart; a negative PreviewTime also becomes null.
        return new ImportedChart
        {
            Source = source,
            Title = Text(metadata, "TitleUnicode") ?? Text(metadata, "Title"),
            Artist = Text(metadata, "ArtistUnicode") ?? Text(metadata, "Artist"),
            Audio = audio,
            PreviewMs = general.TryGetValue("PreviewTime", out var p) && double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms >= 0 ? ms : null,
            Name = Text(metadata, "Version") ?? "",
            Rating = difficulty.TryGetValue("OverallDifficulty", out var od) && double.TryParse(od, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : null,
            Tempo = TempoMap.MainBpm(tempos, first, last),
            Notes = notes,
        };
    }

    /// <summary>The lines of each [Section] by name; the first line must name the format.</summary>
    private static Dictionary<string, List<string>> Sections(string[] lines, string source)
    {
        int i = 0;
        while (i < lines.Length && lines[i].Trim().Length == 0) i++;
        // The length test must come first: a file that is empty or all blank leaves i past the
        // last line.
        if (i == lines.Length || !lines[i].Trim().StartsWith("osu file format v", StringComparison.Ordinal))
            throw new ChartImportException($"{source}: does not start with its format line (\"osu file format v…\")");
        var sections = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // Stays null until the first section header, so lines between the format line and that
        // header are dropped.
        List<string>? current = null;
        for (i++; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // Only whole lines are dropped as comments; a "//" further along a line stays part of
            // its value.
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                string name = line[1..^1];
                // The argument also assigns current, so the lines that follow go to the new
                // section's list.
                if (!sections.TryAdd(name, current = new List<string>())) throw new ChartImportException($"{source}: the section [{name}] appears twice");
                continue;
            }
            current?.Add(line);
        }
        return sections;
    }

    private static List<string> Section(Dictionary<string, List<string>> sections, string name, string source) =>
        sections.TryGetValue(name, out var lines) ? lines : throw new ChartImportException($"{source}: has no [{name}] section");

    /// <summary>
    /// Splits at the first colon, so "Title: A: B" gives the value "A: B". A repeated key keeps its
    /// last value, and a line with no colon or with nothing before it is passed over.
    /// </summary>
    private static Dictionary<string, string> Pairs(Dictionary<string, List<string>> sections, string name)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!sections.TryGetValue(name, out var lines)) return pairs;
        foreach (var line in lines)
        {
            int colon = line.IndexOf(':');
            if (colon > 0) pairs[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return pairs;
    }

    /// <summary>
    /// An empty value counts as absent, which lets the ?? chains in Read fall back from the Unicode
    /// title or artist to the plain one.
    /// </summary>
    private static string? Text(Dictionary<string, string> pairs, string key) =>
        pairs.TryGetValue(key, out var v) && v.Length > 0 ? v : null;

    /// <summary>The tempo points in time order; points that only change the scroll speed are counted, not kept.</summary>
    private static List<(double ms, double bpm)> Tempos(List<string> lines, string source, out bool scrollChanges)
    {
        var tempos = new List<(double ms, double bpm)>();
        scrollChanges = false;
        foreach (var line in lines)
        {
            var f = line.Split(',');
            if (f.Length < 2) throw new ChartImportException($"{source}: [TimingPoints] \"{Cut(line)}\" is not a timing point");
            double time = Number(f[0], source, "a timing point's time");
            double beatLength = Number(f[1], source, "a timing point's beat length");
            // The seventh field marks a scroll-only point with "0"; a line too short to have that
            // field counts as a tempo. A negative beat length is treated as a scroll change
            // whatever the field says.
            bool tempo = f.Length < 7 || f[6].Trim() != "0";
            if (!tempo || beatLength < 0)
            {
                scrollChanges = true;
                continue;
            }
            // Beat length is in ms per beat: 500 gives 60000 / 500 = 120 bpm. Zero is passed to
            // TempoMap.Check as infinity, before the point is added.
            double bpm = beatLength == 0 ? double.PositiveInfinity : 60000 / beatLength;
            TempoMap.Check(source, time, bpm);
            tempos.Add((time, bpm));
        }
        // Also reached when the section has lines but all of them are scroll changes.
        if (tempos.Count == 0) throw new ChartImportException($"{source}: [TimingPoints] gives no tempo");
        tempos.Sort((a, b) => a.ms.CompareTo(b.ms));
        return tempos;
    }

    private static List<ImportedNote> Notes(List<string> lines, string source)
    {
        var notes = new List<ImportedNote>(lines.Count);
        foreach (var line in lines)
        {
            var f = line.Split(',');
            if (f.Length < 5) throw new ChartImportException($"{source}: [HitObjects] \"{Cut(line)}\" is not a hit object");
            double x = Number(f[0], source, "a note's x");
            double time = Number(f[2], source, "a note's time");
            int type = Int(f[3], source, "a note's type");
            // Four columns share a width of 512, 128 each: x 64 gives lane 0, 192 gives 1 and 448
            // gives 3. The clamp keeps x 512, which works out as 4, in lane 3, and a negative x in
            // lane 0.
            int lane = Math.Clamp((int)Math.Floor(x * 4 / 512), 0, 3);
            // Types are bit sets, so other bits are ignored: 5 (1 + 4) is still a tap. The hold
            // bit is tested first and wins when both are set.
            if ((type & HoldBit) != 0)
            {
                // The end time is the part of the sixth field before its first colon: "1500:0:0:0"
                // gives "1500". A missing field gives "", which Number refuses with a message
                // naming the hold.
                string end = f.Length > 5 ? f[5].Split(':')[0] : "";
                double endTime = Number(end, source, $"the end of the hold at {Show(time)} ms");
                if (endTime < time) throw new ChartImportException($"{source}: the hold at {Show(time)} ms ends before it starts ({Show(endTime)} ms)");
                notes.Add(new ImportedNote(time, lane, endTime - time));
            }
            else if ((type & TapBit) != 0) notes.Add(new ImportedNote(time, lane, 0));
            else throw new ChartImportException($"{source}: the hit object at {Show(time)} ms (type {type}) is neither a note nor a hold of the key mode");
        }
        // Notes at the same time are ordered by lane, so a chord comes out the same however the
        // file lists it.
        notes.Sort((a, b) => a.TimeMs != b.TimeMs ? a.TimeMs.CompareTo(b.TimeMs) : a.Lane.CompareTo(b.Lane));
        return notes;
    }

    /// <summary>
    /// Parsing is culture-independent, so "1.5" reads the same on every system. The finite check is
    /// needed because TryParse accepts "NaN" and "Infinity", which would upset the comparisons and
    /// sorting done later.
    /// </summary>
    private static double Number(string s, string source, string what) =>
        double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v
            : throw new ChartImportException($"{source}: {what} \"{Cut(s)}\" is not a number");

    /// <summary>
    /// Stricter than Number: a decimal point is refused, so a Mode of "3.0" is an error.
    /// </summary>
    private static int Int(string s, string source, string what) =>
        int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
            : throw new ChartImportException($"{source}: {what} \"{Cut(s)}\" is not a whole number");

    private static string Show(double v) => TempoMap.Show(v);

    /// <summary>A line of the file as a message quotes it: at most 60 characters.</summary>
    internal static string Cut(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
