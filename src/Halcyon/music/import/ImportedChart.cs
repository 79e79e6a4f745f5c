namespace Halcyon.Catalogue.Import;

/// <summary>One note of a chart read from another format: arrival in ms of the music, lane 0–3 (left to right) and hold length in ms (0 for a tap).</summary>
public readonly record struct ImportedNote(double TimeMs, int Lane, double HoldMs);

/// <summary>A 4-key chart as its file describes it, before it is fitted to a difficulty of the game.</summary>
public sealed class ImportedChart
{
    /// <summary>The file (and, in an archive, the entry) the chart was read from, for messages.</summary>
    public required string Source { get; init; }
    public string? Title { get; init; }
    public string? Artist { get; init; }
    /// <summary>The music file the chart names, relative to the chart's own folder.</summary>
    public required string Audio { get; init; }
    /// <summary>Where the music's preview starts, in ms, when the chart says.</summary>
    public double? PreviewMs { get; init; }
    /// <summary>The chart's own name for itself ("Hard", "Insane", …).</summary>
    public string Name { get; init; } = "";
    /// <summary>The difficulty rating the chart gives itself, when it has one.</summary>
    public double? Rating { get; init; }
    /// <summary>The tempo that lasts longest over the chart's notes, beats per minute: the game's scroll speed follows it.</summary>
    public required double Tempo { get; init; }
    /// <summary>The notes in time order.</summary>
    public required IReadOnlyList<ImportedNote> Notes { get; init; }

    /// <summary>Notes per second between the first note and the last: how the charts of one song are ordered.</summary>
    public double Density
    {
        get
        {
            if (Notes.Count == 0) return 0;
            double seconds = Math.Max(1, (Notes[^1].TimeMs - Notes[0].TimeMs) / 1000);
            return Notes.Count / seconds;
        }
    }

    public override string ToString() => $"{Source} ({Name}, {Notes.Count} notes)";
}

/// <summary>A chart file that cannot be read as a 4-key chart; the message names the file and the reason.</summary>
public sealed class ChartImportException(string message) : Exception(message);
