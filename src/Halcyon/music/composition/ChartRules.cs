using Halcyon.Database;
using Halcyon.Utils;

namespace Halcyon.Music;

/// <summary>
/// The playability rules every generated chart keeps, derived from how the game moves and judges notes:
/// notes move 768 units per second times the chart speed and a press takes the oldest note of its lane
/// within 256 units of the button.
/// </summary>
public static class ChartRules
{
    /// <summary>Note velocity in screen units per second at chart speed 1.</summary>
    public const double UnitsPerSecond = 768;

    /// <summary>Seconds a note travels from its spawn point to the button at chart speed 1.</summary>
    public const double TravelSeconds = 2.5;

    /// <summary>
    /// Scroll speed of a difficulty: faster songs scroll faster so their notes stay apart on screen.
    /// The speed is nudged so the travel time is a whole hundredth of a second: the game waits
    /// 5 s minus the travel time rounded to hundredths before notes start, and then loses nothing.
    /// </summary>
    public static float Speed(Difficult diff, double bpm)
    {
        double t = Math.Clamp((bpm - 70) / (180 - 70), 0, 1);
        double s = diff switch
        {
            Difficult.EASY => 1.0 + 0.3 * t,
            Difficult.NORMAL => 1.4 + 0.4 * t,
            _ => 1.9 + 0.7 * t,
        };
        double travel = Math.Round(TravelSeconds / s, 2);
        return (float)(TravelSeconds / travel);
    }

    /// <summary>
    /// Least time between two notes of one side in one lane (from the end of a hold). Twice the widest
    /// judgement distance: a note's whole window is then clear of its neighbour's, so an early press
    /// for the later note can never take the earlier one.
    /// </summary>
    public static double MinSameLaneGapMs(float speed) =>
        2.0 * GameConfig.OFFSET_HIT_NOT_BAD / (UnitsPerSecond * speed) * 1000.0;

    /// <summary>Smallest hold length per difficulty; shorter sung notes become taps.</summary>
    public static double MinHoldMs(Difficult diff) => diff switch
    {
        Difficult.EASY => 450,
        Difficult.NORMAL => 300,
        _ => SectionNotes.HoldThreshold,
    };

    /// <summary>Most notes of one side at one moment.</summary>
    public static int MaxChord(Difficult diff) => diff == Difficult.HARD ? 4 : 2;

    /// <summary>
    /// Least time between two notes of one side in one lane in a chart written by hand: two presses and
    /// releases of one key, a frame each, with room to spare. Closer notes cannot be played one by one.
    /// </summary>
    public const double MinHandSameLaneGapMs = 40;

    /// <summary>
    /// The density rule every chart written by hand keeps, or null: no two notes of one side in one lane
    /// closer than <see cref="MinHandSameLaneGapMs"/> (from the end of a hold). Linear in the notes but for
    /// one sort per lane.
    /// </summary>
    public static string? DensityFault(Song chart)
    {
        var lanes = new List<(float Start, float End)>[8];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = new();
        foreach (var sec in chart.notes)
            foreach (var n in sec.sectionData)
                lanes[(n.IsPlayerNote(sec.mustHitSection) ? 0 : 4) + n.Lane].Add((n.timeStart, n.timeStart + (n.IsHold ? n.length : 0)));
        for (int i = 0; i < lanes.Length; i++)
        {
            var lane = lanes[i];
            lane.Sort((a, b) => a.Start.CompareTo(b.Start));
            for (int k = 1; k < lane.Count; k++)
                if (lane[k].Start - lane[k - 1].End < MinHandSameLaneGapMs)
                    return $"{(i < 4 ? "player" : "opponent")} lane {i & 3}: notes at {lane[k - 1].Start} ms and {lane[k].Start} ms are closer than {MinHandSameLaneGapMs} ms";
        }
        return null;
    }

    /// <summary>
    /// The first rule <paramref name="chart"/> breaks, or null when it keeps them all: no note before the
    /// count-in is over (<see cref="Composer.FirstNoteEarliest"/> of audio), the same-lane gap on each side,
    /// holds long enough for the button to take them as holds, chords no wider than the difficulty allows,
    /// notes in time order within their sections and the player-note count right.
    /// </summary>
    public static string? Fault(Song chart, Difficult diff, float timeOffsetMs)
    {
        var notes = chart.notes.SelectMany(sec => sec.sectionData.Select(n => (Note: n, Player: n.IsPlayerNote(sec.mustHitSection)))).ToList();
        foreach (var sec in chart.notes)
            for (int i = 1; i < sec.sectionData.Count; i++)
                if (sec.sectionData[i].timeStart < sec.sectionData[i - 1].timeStart)
                    return $"notes out of order at {sec.sectionData[i].timeStart} ms";
        if (notes.Count(n => n.Player) != chart.playerNotes) return $"player notes counted {chart.playerNotes}, but there are {notes.Count(n => n.Player)}";
        double earliest = Composer.FirstNoteEarliest * 1000 + timeOffsetMs;
        if (notes.FirstOrDefault(n => n.Note.timeStart < earliest) is { Note: { } early })
            return $"a note at {early.timeStart} ms comes before the count-in is over ({earliest} ms)";
        double gap = MinSameLaneGapMs(chart.speed);
        foreach (var side in notes.GroupBy(n => (n.Player, n.Note.Lane)))
        {
            var lane = side.Select(n => n.Note).OrderBy(n => n.timeStart).ToList();
            for (int i = 1; i < lane.Count; i++)
            {
                float prevEnd = lane[i - 1].timeStart + (lane[i - 1].IsHold ? lane[i - 1].length : 0);
                if (lane[i].timeStart - prevEnd < gap)
                    return $"{(side.Key.Player ? "player" : "opponent")} lane {side.Key.Lane}: {lane[i - 1].timeStart} ms (hold {lane[i - 1].length}) then {lane[i].timeStart} ms, closer than {gap:0.#} ms";
            }
        }
        // a hold whose tail is shorter than the widest judgement distance would be taken as a tap by the button
        if (notes.FirstOrDefault(n => n.Note.IsHold && n.Note.length / 1000 * UnitsPerSecond * chart.speed * 0.95 < SectionNotes.HoldThreshold) is { Note: { } shortHold })
            return $"the hold at {shortHold.timeStart} ms ({shortHold.length} ms) is too short for its speed";
        int widest = notes.Count == 0 ? 0 : notes.GroupBy(n => (n.Player, n.Note.timeStart)).Max(g => g.Count());
        if (widest > MaxChord(diff)) return $"a chord of {widest} notes, more than {MaxChord(diff)}";
        return null;
    }
}
