namespace Engine.Tweening;

/// <summary>
/// State shared by pooled tweens and sequences. A root's value is a pure function of its clock: elapsed =
/// now − <see cref="StartTime"/>, so jumping the clock gives the same result as stepping it.
/// <see cref="Version"/> changes on every release, which turns the handles of a recycled object stale.
/// </summary>
internal abstract class TweenBase
{
    protected TweenBase(TweenEngine engine)
    {
        Engine = engine;
    }

    internal readonly TweenEngine Engine;
    internal int Version;
    internal SequenceCore? Parent;
    internal bool RealTime;
    internal double StartTime;
    internal float Delay;
    internal bool Paused;
    internal double PausedElapsed;
    internal Action? Completed;
    /// <summary>Key for kill-by-target and the liveness check.</summary>
    internal ITweenTarget? Target;

    /// <summary>Delay plus every cycle; infinity when looping forever.</summary>
    internal abstract double Span { get; }

    internal bool IsPlaying => Parent?.IsPlaying ?? !Paused;

    /// <summary>Seconds of the own clock since the start (roots only).</summary>
    internal double Elapsed => Paused ? PausedElapsed : Engine.Now(RealTime) - StartTime;

    /// <summary>Applies the state at <paramref name="elapsed"/> seconds after the start; true when finished.</summary>
    internal abstract bool Evaluate(double elapsed);

    /// <summary>Applies the final state (a sequence also fires its pending callbacks).</summary>
    internal abstract void JumpToEnd();

    internal void SetClock(bool realTime)
    {
        double elapsed = Elapsed;
        RealTime = realTime;
        StartTime = Engine.Now(realTime) - elapsed;
    }

    internal void Pause()
    {
        if (Paused) return;
        PausedElapsed = Elapsed;
        Paused = true;
    }

    internal void Play()
    {
        if (!Paused) return;
        Paused = false;
        StartTime = Engine.Now(RealTime) - PausedElapsed;
    }

    /// <summary>Drops every reference and setting so the pooled object holds nothing of its last use.</summary>
    internal virtual void Clear()
    {
        Parent = null;
        RealTime = false;
        StartTime = 0;
        Delay = 0;
        Paused = false;
        PausedElapsed = 0;
        Completed = null;
        Target = null;
    }
}
