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
}
