// Chart records. Field names are the member names of the chart text, so they stay lower camel case.
#pragma warning disable IDE1006

namespace Halcyon.Database;

/// <summary>Difficulty of a chart.</summary>
public enum Difficult { EASY = 0, NORMAL = 1, HARD = 2 }

/// <summary>Top-level record of a chart text: <c>{"song": {...}}</c>.</summary>
[Serializable]
public sealed class SongJson
{
    public Song song = new();
}

/// <summary>One chart: sections of notes, a scroll-speed factor and the player-note count.</summary>
[Serializable]
public sealed class Song
{
    public string song = "";
    public List<Notes> notes = new();
    public float speed = 1f;
    public int playerNotes;
    public int maxScore;
}

/// <summary>One section of a chart: its side and its notes.</summary>
[Serializable]
public sealed class Notes
{
    public int lengthInSteps;
    public List<float[]> sectionNotes = new();
    public bool mustHitSection;
    public List<SectionNotes> sectionData = new();
}

/// <summary>One note: arrival time (ms), lane code 0–7 and hold length (ms).</summary>
[Serializable]
public sealed class SectionNotes
{
    /// <summary>Hold lengths from this many milliseconds up make a hold note; below it a tap.</summary>
    public const float HoldThreshold = 176f;

    public float timeStart;
    public int pos;
    public float length;

    public SectionNotes() { }

    public SectionNotes(float timeStart, int pos, float length)
    {
        this.timeStart = timeStart;
        this.pos = pos;
        this.length = length;
    }

    /// <summary>Lane within its side: 0 left, 1 down, 2 up, 3 right.</summary>
    public int Lane => pos & 3;

    public bool IsHold => length >= HoldThreshold;

    /// <summary>Whether the note belongs to the player, given its section's side flag.</summary>
    public bool IsPlayerNote(bool mustHitSection) => (pos < 4) == mustHitSection;
}
