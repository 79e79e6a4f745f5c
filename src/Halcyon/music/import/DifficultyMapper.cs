using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue.Import;

/// <summary>
/// Fits the charts of one song onto the game's EASY, NORMAL and HARD: ordered by density, the densest three
/// where there are more; fewer take the difficulties their density suggests. Each becomes a chart of the
/// game at the game's own speed for its difficulty and must keep the rules every chart keeps.
/// </summary>
public static class DifficultyMapper
{
    /// <summary>Notes per second below which a lone chart counts as EASY, and as NORMAL.</summary>
    public const double EasyBelow = 2.5, NormalBelow = 5;

    /// <summary>Most notes read from one chart: more is no longer a chart a hand can play.</summary>
    public const int MaxNotes = 20_000;

    /// <summary>The difficulty each chart is played at; charts beyond the densest three are left out.</summary>
    public static Dictionary<Difficult, ImportedChart> Map(IReadOnlyList<ImportedChart> charts)
    {
        var ordered = charts.OrderBy(c => c.Density).ThenBy(c => c.Rating ?? 0).ThenBy(c => c.Source, StringComparer.Ordinal).ToList();
        if (ordered.Count > 3) ordered = ordered.GetRange(ordered.Count - 3, 3);
        var slots = new int[ordered.Count];
        for (int i = 0; i < ordered.Count; i++)
        {
            int wanted = ordered.Count == 3 ? i : ordered[i].Density < EasyBelow ? 0 : ordered[i].Density < NormalBelow ? 1 : 2;
            slots[i] = i == 0 ? wanted : Math.Max(wanted, slots[i - 1] + 1);
        }
        // Pushed past HARD, the sparser ones move down to make room.
        for (int i = ordered.Count - 1; i >= 0; i--) slots[i] = Math.Min(slots[i], 2 - (ordered.Count - 1 - i));
        var map = new Dictionary<Difficult, ImportedChart>();
        for (int i = 0; i < ordered.Count; i++) map[(Difficult)slots[i]] = ordered[i];
        return map;
    }

    /// <summary>
    /// <paramref name="chart"/> as the game's chart at <paramref name="diff"/> against music of <paramref name="audioSeconds"/>,
    /// or the rule it breaks. Holds too short for the button to take as holds at the difficulty's speed are played as taps.
    /// </summary>
    public static (SongJson? chart, string? refusal) Fit(ImportedChart chart, Difficult diff, string songId, double audioSeconds)
    {
        if (chart.Notes.Count == 0) return (null, $"{chart.Source}: has no notes");
        if (chart.Notes.Count > MaxNotes) return (null, $"{chart.Source}: has {chart.Notes.Count} notes; at most {MaxNotes} are read");
        float speed = ChartRules.Speed(diff, chart.Tempo);
        double shortestHold = Math.Max(SectionNotes.HoldThreshold, SectionNotes.HoldThreshold * 1000 / (ChartRules.UnitsPerSecond * speed * 0.95)) + 1;
        double bar = 4 * 60000 / chart.Tempo;
        var song = new Song { song = songId, speed = speed };
        foreach (var note in chart.Notes)
        {
            int index = Math.Clamp((int)Math.Floor(note.TimeMs / bar), 0, 100_000);
            while (song.notes.Count <= index) song.notes.Add(new Notes { lengthInSteps = 16, mustHitSection = true });
            float time = (float)(Math.Round(note.TimeMs * 100) / 100);
            float hold = note.HoldMs >= shortestHold ? (float)(Math.Floor(note.HoldMs * 100) / 100) : 0f;
            song.notes[index].sectionNotes.Add([time, note.Lane, hold]);
        }
        ChartText.Normalise(song);
        string? why = ChartText.Unplayable(song, audioSeconds, 0) ?? ChartRules.Fault(song, diff, 0);
        return why == null ? (new SongJson { song = song }, null) : (null, $"{chart.Source}: as {diff}: {why}");
    }
}
