namespace Engine.Core;

/// <summary>
/// The frame clock, advanced once per frame by the host. Game time is real time times
/// <see cref="TimeScale"/>; at scale 0 game time stands still (the pause screen relies on it).
/// Main thread only.
/// </summary>
public static class Time
{
    /// <summary>
    /// A single frame never counts for more than this much real time: after a stall (a loading hitch,
    /// a debugger break, the window being dragged) the game takes one long step instead of flinging
    /// notes and tweens across the screen.
    /// </summary>
    public const float MaxFrameStep = 0.25f;

    /// <summary>Game seconds of the current frame (real step × time scale).</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame, capped at <see cref="MaxFrameStep"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since start (stands still while the time scale is 0).</summary>
    public static double GameTime { get; private set; }
    /// <summary>Real seconds since start, summed from capped frame steps.</summary>
    public static double UnscaledTime { get; private set; }
    /// <summary>Real seconds since start as the host's clock reads it (not capped).</summary>
    public static double RealtimeSinceStartup { get; private set; }
    /// <summary>
    /// Real seconds the host measured for this frame, uncapped (<see cref="UnscaledDeltaTime"/> is capped).
    /// Devices that run on real time advance by this.
    /// </summary>
    public static double HostStep { get; private set; }
    /// <summary>
    /// Real seconds from this frame's start (<see cref="RealtimeSinceStartup"/>) until its picture is
    /// expected on screen, as the host measures it; 0 on a host that shows nothing.
    /// </summary>
    public static double PresentationDelay { get; private set; }
    /// <summary>The host moment (on <see cref="RealtimeSinceStartup"/>'s clock) the previous frame's picture was handed to the screen; 0 on a host that shows nothing.</summary>
    public static double LastPresented { get; private set; }
    /// <summary>Number of frames begun since start.</summary>
    public static int FrameCount { get; private set; }
    /// <summary>Multiplier from real to game time; 0 pauses the game clock.</summary>
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Advances the clock by one frame of <paramref name="realStep"/> seconds.</summary>
    internal static void BeginFrame(double realStep, double hostClock, double presentationDelay = 0, double lastPresented = 0)
    {
        HostStep = realStep;
        PresentationDelay = presentationDelay;
        LastPresented = lastPresented;
        float step = (float)Math.Clamp(realStep, 0, MaxFrameStep);
        UnscaledDeltaTime = step;
        DeltaTime = step * TimeScale;
        GameTime += DeltaTime;
        UnscaledTime += step;
        RealtimeSinceStartup = hostClock;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        GameTime = UnscaledTime = RealtimeSinceStartup = 0;
        FrameCount = 0;
        HostStep = 0;
        PresentationDelay = 0;
        LastPresented = 0;
        TimeScale = 1f;
        TargetFrameRate = 60;
    }
}
