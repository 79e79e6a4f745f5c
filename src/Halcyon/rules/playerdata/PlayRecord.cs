namespace Halcyon.PlayerData;

/// <summary>
/// One row of a song's score history, stored in the song's history list: when and how it was played, what
/// it came to, and the file of its replay ("" once the replay is no longer kept). The fields are the stored
/// members, in stored order.
/// </summary>
public sealed class PlayRecord
{
    /// <summary>When the play ended, UTC, as "2027-01-04T22:30:00Z".</summary>
    public string PlayedAt = "";
    public string Difficulty = "";
    public bool Mashup;
    public float Rate = 1f;
    /// <summary>"win" or "lose".</summary>
    public string Result = "";
    public int Score;
    public double Accuracy;
    public int MaxCombo;
    public int Perfect;
    public int Good;
    public int NotBad;
    public int MissedNotes;
    public int EmptyPresses;
    public double MeanOffsetMs;
    /// <summary>The replay's file in the game's replay folder, or "".</summary>
    public string Replay = "";
    /// <summary>A play brought in from a replay file, not one of the player's own: it is no best of theirs.</summary>
    public bool Imported;
    /// <summary>A practice run (a rate, a later start or a loop): listed with the last plays, never a best.</summary>
    public bool Practice;
    /// <summary>A looped practice run: it starts again at each pass, so its figures and replay are of the pass that ended.</summary>
    public bool Looped;

    public bool Won => Result == "win";
}
