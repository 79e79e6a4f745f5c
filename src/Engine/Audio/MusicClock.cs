namespace Engine.Audio;

/// <summary>
/// The clock of one song as heard, in seconds of the song (0 at its first sample, negative during a
/// lead-in), mapped onto the host's real clock so that an input stamped with the host's time can be
/// placed on it. Only what follows the song reads it (notes, spawning, judgement); menus, tweens and
/// particles keep plain game time.
/// <para>
/// Advanced once per frame by the game loop, right after the frame clock: during a lead-in it runs on
/// game time (standing still while the time scale is 0); once it follows a source it tracks that
/// source's heard position, pulling small errors in gently (no visible jerk) and taking an error beyond
/// <see cref="SnapSeconds"/> out in one frame. It never runs backwards. Main thread only.
/// </para>
/// </summary>
public sealed class MusicClock : IDisposable
{
    private sealed class WorldState
    {
        public readonly List<MusicClock> Live = new();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>Share of the error taken out per frame.</summary>
    public const double Gain = 0.15;
    /// <summary>Errors larger than this (seconds) are corrected at once.</summary>
    public const double SnapSeconds = 0.08;
    /// <summary>How long (real seconds) the clock may wait at 0 for a started song to become audible.</summary>
    public const double StartHoldLimit = 0.5;

    private static List<MusicClock> Live => W.Live;

    private AudioSource? source;
    private bool running, snapNext, holdSpent;
    private double now, frameHost, heldSince = -1, origin, speed = 1;

    // The clocks of the world this one was made in: it leaves that list, whichever world disposes it.
    private readonly List<MusicClock> live = Live;

    public MusicClock() => live.Add(this);

    /// <summary>Song seconds at the start of this frame.</summary>
    public double Now => now;

    /// <summary>Whether the clock advances (false before <see cref="Start"/> and after <see cref="Stop"/>).</summary>
    public bool Running => running;

    /// <summary>The followed source, or null (lead-in, or no music).</summary>
    public AudioSource? Source => source;

    /// <summary>Heard position minus the clock's prediction at the last frame start, seconds (positive: the clock was behind).</summary>
    public double LastError { get; private set; }

    /// <summary>Song seconds per real second at this frame: <see cref="Speed"/> while running, 0 while paused, stopped or waiting for the sound.</summary>
    public double Rate => running && heldSince < 0 ? Core.Time.TimeScale * speed : 0;

    /// <summary>
    /// Song seconds per second of sound: 1, or the rate a song is practised at (its music then being the song
    /// played that much faster). Kept across <see cref="Start"/>; set before the lead-in.
    /// </summary>
    public double Speed
    {
        get => speed;
        set => speed = value > 0 && double.IsFinite(value) ? value : 1;
    }

    /// <summary>Song seconds at host moment <paramref name="hostSeconds"/> (on the host clock that <see cref="Core.Time.RealtimeSinceStartup"/> reads).</summary>
    public double At(double hostSeconds) => now + (hostSeconds - frameHost) * Rate;

    /// <summary>The host moment at which the clock reads <paramref name="songSeconds"/>, at this frame's rate (this frame's start when the clock stands).</summary>
    public double HostTimeAt(double songSeconds)
    {
        double rate = Rate;
        return rate > 0 ? frameHost + (songSeconds - now) / rate : frameHost;
    }

    /// <summary>Sets the clock to <paramref name="songSeconds"/> and lets it run on game time (a lead-in), at <see cref="Speed"/>.</summary>
    public void Start(double songSeconds)
    {
        source = null;
        origin = 0;
        now = songSeconds;
        frameHost = Core.Time.RealtimeSinceStartup;
        running = true;
        heldSince = -1;
        holdSpent = false;
        snapNext = false;
        LastError = 0;
    }

    /// <summary>
    /// <paramref name="playing"/> was started in this frame: the song begins now, the clock reading
    /// <paramref name="fromSongSeconds"/> (its sound's first sample is that moment of the song), and from the
    /// next frame on the clock follows what is heard of it, <see cref="Speed"/> song seconds to a second of sound.
    /// </summary>
    public void Follow(AudioSource playing, double fromSongSeconds = 0)
    {
        Start(fromSongSeconds);
        source = playing;
        origin = fromSongSeconds;
    }

    /// <summary>The followed song goes on after a pause: the next frame takes the whole error out at once (the game stood still; a jump as it starts again is not seen).</summary>
    public void Resumed() => snapNext = source != null;

    /// <summary>Stops the clock where it stands and forgets the source.</summary>
    public void Stop()
    {
        running = false;
        source = null;
        heldSince = -1;
    }

    /// <summary>Leaves the frame loop for good.</summary>
    public void Dispose()
    {
        Stop();
        live.Remove(this);
    }


    /// <summary>
    /// Whether a song is being played in this world: a clock runs its lead-in or follows a source that
    /// sounds. Only then do key presses need their moments to the millisecond.
    /// </summary>
    public static bool AnyPlaying
    {
        get
        {
            foreach (var c in Live)
                if (c.running && (c.source == null || c.source.isPlaying)) return true;
            return false;
        }
    }

    /// <summary>Called by the game loop once per frame, after the frame clock.</summary>
    internal static void AdvanceAll()
    {
        for (int i = 0; i < Live.Count; i++) Live[i].Advance();
    }

    /// <summary>A new game world: every clock of the old one stops and leaves the loop.</summary>
    internal static void ResetAll()
    {
        foreach (var c in Live) c.Stop();
        Live.Clear();
    }

    private void Advance()
    {
        double host = Core.Time.RealtimeSinceStartup;
        frameHost = host;
        if (!running) return;
        double step = Core.Time.DeltaTime * speed;
        var s = source;
        if (s == null)
        {
            now += step;
            return;
        }
        long position = s.timeSamples;
        if (!s.isPlaying || position == 0)
        {
            // Started but not heard yet (the device's buffer): wait at the start, for a moment at most
            // (a song that has ended, failed or was paused before it sounded must not hold the game).
            if (!holdSpent && s.isPlaying && now <= origin && Core.Time.TimeScale > 0)
            {
                if (heldSince < 0) heldSince = host;
                if (host - heldSince < StartHoldLimit) return;
                holdSpent = true;
            }
            heldSince = -1;
            now += step;
            return;
        }
        heldSince = -1;
        holdSpent = true;
        double heard = origin + (double)position / AudioMixer.SampleRate * speed;
        double predicted = now + step;
        double error = heard - predicted;
        LastError = error;
        double correction = snapNext || Math.Abs(error) > SnapSeconds ? error : error * Gain;
        snapNext = false;
        now = Math.Max(now, predicted + correction);
    }
}
