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
/// empty presses, a catch of a hold's tail). The duel's rules also tell the note it concerns, the score
/// and battle health it moved (0 once the game is decided) and whether the press now holds the note.
/// </summary>
public readonly record struct NoteJudgement(int Lane, Judgement Kind, float OffsetMs,
    IDuelNote? Note = null, int Points = 0, int Health = 0, bool Holds = false)
{
    public bool IsHit => Kind is Judgement.Perfect or Judgement.Good or Judgement.NotBad;
    public bool HasOffset => !float.IsNaN(OffsetMs);
}
