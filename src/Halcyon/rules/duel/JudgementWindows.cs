using Halcyon.Utils;

namespace Halcyon;

/// <summary>
/// The one place the duel's judgement windows are defined: distances of a note's head from the button line,
/// in units at the chart's own speed, and what each window scores.
/// </summary>
public static class JudgementWindows
{
    public const float PerfectUnits = GameConfig.OFFSET_HIT_PERFECT;
    public const float GoodUnits = GameConfig.OFFSET_HIT_GOOD;
    /// <summary>A head must be closer than this (strictly) to be taken; at exactly this distance a press finds nothing.</summary>
    public const float NotBadUnits = GameConfig.OFFSET_HIT_NOT_BAD;

    /// <summary>What a press on a head <paramref name="units"/> from the line comes to, or null when it is out of reach.</summary>
    public static Judgement? OfDistance(float units) =>
        units <= PerfectUnits ? Judgement.Perfect
        : units <= GoodUnits ? Judgement.Good
        : units < NotBadUnits ? Judgement.NotBad
        : null;

    /// <summary>
    /// What the judgement table scores at <paramref name="units"/>: <see cref="OfDistance"/> with the not-bad
    /// window's edge included, the distance a hold's tail is caught at.
    /// </summary>
    public static Judgement? OfScoredDistance(float units) =>
        units <= NotBadUnits ? OfDistance(units) ?? Judgement.NotBad : null;

    /// <summary>Points of a judgement: hits score, a missed note and a press at nothing cost.</summary>
    public static int Points(Judgement kind) => kind switch
    {
        Judgement.Perfect => GameConfig.POINT_HIT_PERFECT,
        Judgement.Good => GameConfig.POINT_HIT_GOOD,
        Judgement.NotBad => GameConfig.POINT_HIT_NOT_BAD,
        Judgement.Miss => -GameConfig.POINT_NOTE_MISS,
        _ => -GameConfig.POINT_PRESS_MISS,
    };
}

/// <summary>The judgement windows of a chart in milliseconds of music: the distance windows at its note speed.</summary>
public readonly record struct TimingWindows(float PerfectMs, float GoodMs, float NotBadMs)
{
    /// <summary>The windows of notes moving at <paramref name="noteSpeed"/> units per second (either sign).</summary>
    public static TimingWindows ForNoteSpeed(float noteSpeed)
    {
        float speed = MathF.Abs(noteSpeed);
        if (!(speed > 0)) return default;
        return new TimingWindows(
            JudgementWindows.PerfectUnits / speed * 1000f,
            JudgementWindows.GoodUnits / speed * 1000f,
            JudgementWindows.NotBadUnits / speed * 1000f);
    }
}
