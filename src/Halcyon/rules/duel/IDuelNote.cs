namespace Halcyon;

/// <summary>What the duel's rules read of a player note: its lane, moment, speed and hold, and whether a press has taken it.</summary>
public interface IDuelNote
{
    int Lane { get; }
    /// <summary>Song seconds at which the head is on the button line.</summary>
    double MomentSeconds { get; }
    /// <summary>Velocity along the lane in units per second (negative: down), the player's scroll factor included.</summary>
    float Speed { get; }
    /// <summary>Length of the hold's tail in units (0 for a tap).</summary>
    float HoldUnits { get; }
    /// <summary>The hold's length in ms of music as the chart gives it (0 for a tap): what the singers are told.</summary>
    float HoldMs { get; }
    /// <summary>A press took the note (its head or its tail).</summary>
    bool Taken { get; set; }
    /// <summary>The note was held until its tail ran out: the rules set it when they end such a hold, never on a release.</summary>
    bool HoldRanOut { get; set; }
}

/// <summary>A hold running on a lane: the note held, the song moment of the press that took it and the ticks it has earned so far.</summary>
public readonly record struct DuelHold<TNote>(TNote Note, double FromSeconds, int Ticks) where TNote : class, IDuelNote;

/// <summary>Where a note is at a song moment: one formula for the rules and for the drawing.</summary>
public static class NoteMotion
{
    /// <summary>How far the head is below the line (positive below) at song moment <paramref name="songSeconds"/>.</summary>
    public static float BelowLineAt(IDuelNote note, double songSeconds) =>
        (float)((songSeconds - note.MomentSeconds) * -note.Speed);

    /// <summary>Song seconds at which a held note's tail has run out (its head <see cref="IDuelNote.HoldUnits"/> below the line).</summary>
    public static double HoldEndSeconds(IDuelNote note) => note.MomentSeconds + note.HoldUnits / -(double)note.Speed;
}
