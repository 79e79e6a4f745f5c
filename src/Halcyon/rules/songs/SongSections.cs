namespace Halcyon.Database;

/// <summary>One section of a chart on the practice strip: the song seconds it spans and whether the player sings it.</summary>
public readonly record struct SongSection(double StartSeconds, double EndSeconds, bool Player);

/// <summary>A chart's sections as song time, for choosing where a practice run starts and where its loop ends.</summary>
public static class SongSections
{
    /// <summary>
    /// The sections of <paramref name="chart"/> that hold notes, in time order (their moments with the song's
    /// <paramref name="offsetMs"/> taken off), each reaching to the next one's start and the last to the end of
    /// the song's <paramref name="songSeconds"/> or of its last note, whichever is later.
    /// </summary>
    public static List<SongSection> Of(Song chart, float offsetMs, double songSeconds)
    {
        var starts = new List<(double start, double last, bool player)>();
        foreach (var section in chart.notes)
        {
            if (section.sectionData.Count == 0) continue;
            double first = double.MaxValue, last = 0;
            foreach (var note in section.sectionData)
            {
                first = Math.Min(first, note.timeStart - offsetMs);
                last = Math.Max(last, note.timeStart - offsetMs + note.length);
            }
            starts.Add((Math.Max(0, first / 1000), last / 1000, section.mustHitSection));
        }
        starts.Sort((a, b) => a.start.CompareTo(b.start));
        var sections = new List<SongSection>(starts.Count);
        double end = Math.Max(songSeconds, starts.Count == 0 ? 0 : starts.Max(s => s.last));
        for (int i = 0; i < starts.Count; i++)
            sections.Add(new SongSection(starts[i].start, i + 1 < starts.Count ? starts[i + 1].start : end, starts[i].player));
        return sections;
    }
}
