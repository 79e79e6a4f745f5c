namespace Halcyon.Services;

/// <summary>What the player can be in the middle of that a full-screen ad must not cover.</summary>
public enum TimedInteraction
{
    WheelTurning,
    CalibrationRun,
    KeyBinding,
    RewardCounting,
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

    /// <summary>A song is counting in, playing or paused.</summary>
    public bool InSong => running[(int)TimedInteraction.SongCountingIn] || running[(int)TimedInteraction.SongPlaying] || running[(int)TimedInteraction.SongPaused];

    /// <summary>Whether anything at all is running, a paused song included (what an app-open card must not cover).</summary>
    public bool Any => Array.IndexOf(running, true) >= 0;
}
