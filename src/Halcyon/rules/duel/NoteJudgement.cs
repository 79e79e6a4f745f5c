namespace Halcyon;

/// <summary>What became of a player note or a press.</summary>
public enum Judgement
{
    Perfect = 0,
    Good = 1,
    NotBad = 2,
    /// <summary>A player note passed the line untaken.</summary>
    Miss = 3,
    /// <summary>A press that found no note near its button.</summary>
    Empty = 4,
}

/// <summary>
/// One judgement as it is made: the lane, what it came to, and for a press on a note's head its timing
/// in milliseconds of music (negative early, positive late; NaN when the judgement has no timing: misses,
/// empty presses, a catch of a hold's tail).
/// </summary>
public readonly record struct NoteJudgement(int Lane, Judgement Kind, float OffsetMs)
{
    public bool IsHit => Kind is Judgement.Perfect or Judgement.Good or Judgement.NotBad;
    public bool HasOffset => !float.IsNaN(OffsetMs);
}

/// <summary>Every judgement of the player's notes and presses, raised as it is made (main thread).</summary>
public static class Judgements
{
    public static event Action<NoteJudgement>? Judged;

    internal static void Raise(NoteJudgement judgement) => Judged?.Invoke(judgement);
}
