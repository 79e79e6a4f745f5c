namespace Engine.Core;

/// <summary>
/// The frame clock, advanced once per frame by the host. Game time is real time times
/// <see cref="TimeScale"/>; at scale 0 game time stands still (the pause screen relies on it).
/// Each <see cref="GameWorld"/> has its own. Main thread only.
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
    public static float DeltaTime { get => S.DeltaTime; private set => S.DeltaTime = value; }
    /// <summary>Real seconds of the current frame, capped at <see cref="MaxFrameStep"/>.</summary>
    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; private set => S.UnscaledDeltaTime = value; }
    /// <summary>Game seconds since start (stands still while the time scale is 0).</summary>
    public static double GameTime { get => S.GameTime; private set => S.GameTime = value; }
    /// <summary>Real seconds since start, summed from capped frame steps.</summary>
    public static double UnscaledTime { get => S.UnscaledTime; private set => S.UnscaledTime = value; }
    /// <summary>Real seconds since start as the host's clock reads it (not capped).</summary>
    public static double RealtimeSinceStartup { get => S.RealtimeSinceStartup; private set => S.RealtimeSinceStartup = value; }
    /// <summary>
    /// Real seconds the host measured for this frame, uncapped (<see cref="UnscaledDeltaTime"/> is capped).
    /// Devices that run on real time advance by this.
    /// </summary>
    public static double HostStep { get => S.HostStep; private set => S.HostStep = value; }
    /// <summary>
    /// Real seconds from this frame's start (<see cref="RealtimeSinceStartup"/>) until its picture is
    /// expected on screen, as the host measures it; 0 on a host that shows nothing.
    /// </summary>
    public static double PresentationDelay { get => S.PresentationDelay; private set => S.PresentationDelay = value; }
    /// <summary>The host moment (on <see cref="RealtimeSinceStartup"/>'s clock) the previous frame's picture was handed to the screen; 0 on a host that shows nothing.</summary>
    public static double LastPresented { get => S.LastPresented; private set => S.LastPresented = value; }
    /// <summary>Number of frames begun since start.</summary>
    public static int FrameCount { get => S.FrameCount; private set => S.FrameCount = value; }
    /// <summary>Multiplier from real to game time; 0 pauses the game clock.</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>Advances the clock by one frame of <paramref name="realStep"/> seconds.</summary>
    internal static void BeginFrame(double realStep, double hostClock, double presentationDelay = 0, double lastPresented = 0)
    {
        var s = S;
        s.HostStep = realStep;
        s.PresentationDelay = presentationDelay;
        s.LastPresented = lastPresented;
        float step = (float)Math.Clamp(realStep, 0, MaxFrameStep);
        s.UnscaledDeltaTime = step;
        s.DeltaTime = step * s.TimeScale;
        s.GameTime += s.DeltaTime;
        s.UnscaledTime += step;
        s.RealtimeSinceStartup = hostClock;
        s.FrameCount++;
    }

    private sealed class State
    {
        public float DeltaTime, UnscaledDeltaTime, TimeScale = 1f;
        public double GameTime, UnscaledTime, RealtimeSinceStartup, HostStep, PresentationDelay, LastPresented;
        public int FrameCount, TargetFrameRate = 60;
    }

    private static readonly PerWorld<State> state = new(() => new State());
    private static State S => state.Get();
}
