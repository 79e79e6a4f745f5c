namespace Halcyon.Services;

/// <summary>What the player can be in the middle of that a full-screen ad must not cover.</summary>
public enum TimedInteraction
{
    WheelTurning,
    CalibrationRun,
    KeyBinding,
    RewardCounting,
    /// <summary>A won reward's progress figure counting up to where the player now stands.</summary>
    ProgressCounting,
    SongCountingIn,
    SongPlaying,
    /// <summary>Not timed, but the pause screen's own ads are the only ones over it: no app-open card.</summary>
    SongPaused,
}

/// <summary>
/// The one place the screens say which timed interaction is running; the ad timing reads it. Each screen
/// sets its own interaction on and off; the scene builders hand the same source to every screen.
/// </summary>
public sealed class TimedInteractions
{
    private static readonly int Count = Enum.GetValues<TimedInteraction>().Length;
    private readonly bool[] running = new bool[Count];

    public void Set(TimedInteraction interaction, bool isRunning) => running[(int)interaction] = isRunning;

    /// <summary>A song's state at once: counting in, playing (the 3-2-1 and the end delay included), or paused.</summary>
    public void SetSong(bool countingIn, bool playing, bool paused)
    {
        bool was = SongRunning;
        running[(int)TimedInteraction.SongCountingIn] = countingIn;
        running[(int)TimedInteraction.SongPlaying] = playing;
        running[(int)TimedInteraction.SongPaused] = paused;
        if (SongRunning != was) SongRunChanges++;
    }

    /// <summary>A song is counting in or being played.</summary>
    public bool SongRunning => running[(int)TimedInteraction.SongCountingIn] || running[(int)TimedInteraction.SongPlaying];

    /// <summary>How often a song started or stopped running (a start, a resume, a pause, an end): a request's moment belongs to one such stretch.</summary>
    public int SongRunChanges { get; private set; }

    public bool IsRunning(TimedInteraction interaction) => running[(int)interaction];

    /// <summary>The first interaction running that an interstitial must wait for, if any (a paused song is none).</summary>
    public TimedInteraction? Blocking
    {
        get
        {
            for (int i = 0; i < Count; i++)
                if (running[i] && (TimedInteraction)i != TimedInteraction.SongPaused) return (TimedInteraction)i;
            return null;
        }
    }

    /// <summary>Whether anything at all is running, a paused song included (what an app-open card must not cover).</summary>
    public bool Any => Array.IndexOf(running, true) >= 0;
}
