namespace Engine.Audio;

/// <summary>
/// Keeps the game clock in step with a song as heard. While a source is followed, each frame's real
/// step is nudged so that the game time since the song started tracks the source's heard position:
/// notes that move by game time then reach their line when their moment is heard, whatever the
/// device's buffering or a stalled frame. Small errors are pulled in gently (no visible jerk); an
/// error beyond <see cref="SnapSeconds"/> is taken out in one frame. Main thread only.
/// </summary>
public static class MusicClock
{
    /// <summary>Share of the error taken out per frame.</summary>
    public const double Gain = 0.15;
    /// <summary>Errors larger than this (seconds) are corrected at once.</summary>
    public const double SnapSeconds = 0.08;
    /// <summary>How long the game may wait for a started song to become audible.</summary>
    public const double StartHoldLimit = 0.5;

    private static AudioSource? source;
    private static double startGameTime;
    private static bool snapNext;

    /// <summary>The followed source, or null.</summary>
    public static AudioSource? Source => source;

    /// <summary>Game seconds of the song (0 when it started) as the game clock counts them.</summary>
    public static double SongTime => Core.Time.GameTime - startGameTime;

    /// <summary>Heard position minus game position of the song, seconds, at the last frame start (positive: the game is behind).</summary>
    public static double LastError { get; private set; }

    /// <summary>Follows <paramref name="playing"/>, which has just been started in this frame.</summary>
    public static void Follow(AudioSource playing)
    {
        source = playing;
        startGameTime = Core.Time.GameTime;
        LastError = 0;
        snapNext = false;
    }

    /// <summary>Stops following (the song stopped).</summary>
    public static void Release() => source = null;

    /// <summary>
    /// The followed song goes on after a pause. The frames around a pause and its resume play a frame of
    /// game time without sound or sound without game time, so the next frame takes the whole error out at
    /// once: the game stood still, and a one-frame jump as it starts again is not seen.
    /// </summary>
    public static void Resumed() => snapNext = source != null;

    /// <summary>The real step to use for this frame, given the measured one.</summary>
    public static double Adjust(double realStep)
    {
        var s = source;
        if (s == null || Core.Time.TimeScale <= 0) return realStep;
        if (!s.isPlaying)
        {
            // Started but not heard yet (the device's buffer): the song's clock waits at its start,
            // for a moment at most (a song that has ended or failed must not hold the game).
            if (s.clip != null && s.timeSamples == 0 && SongTime > 0 && SongTime < StartHoldLimit)
                return Math.Max(0, realStep - SongTime);
            return realStep;
        }
        double error = s.time - (SongTime + realStep * Core.Time.TimeScale);
        LastError = error;
        double correction = snapNext || Math.Abs(error) > SnapSeconds ? error : error * Gain;
        snapNext = false;
        // Never run the clock backwards, and never more than twice as fast.
        return Math.Clamp(realStep + correction / Core.Time.TimeScale, 0, realStep * 2 + Math.Max(0, correction));
    }
}
