namespace Engine.Tweening;

/// <summary>
/// Handle to a running sequence: tweens and callbacks on one timeline, started when the sequence is
/// made (after its delay). Configure a tween fully before adding it; a tween added here belongs to the
/// sequence and is driven, completed and killed with it. Stale handles do nothing, as with <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceCore? core;
    private readonly int version;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        version = core.Version;
    }

    private SequenceCore? Core => core != null && core.Version == version ? core : null;

    /// <summary>True until the sequence finishes or is killed.</summary>
    public bool IsActive => Core != null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Core?.IsPlaying ?? false;

    /// <summary>Length of the timeline in seconds, without the sequence's own delay.</summary>
    public float Duration => (float)(Core?.Duration ?? 0);

    /// <summary>Places the tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween) is { } t) core!.Append(t);
        return this;
    }

    /// <summary>Places the tween where the last appended or inserted one starts.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween) is { } t) core!.Join(t);
        return this;
    }

    /// <summary>Places the tween at <paramref name="position"/> seconds; later joins start there too.</summary>
    public Sequence Insert(float position, Tween tween)
    {
        if (Adopt(tween) is { } t) core!.Insert(Math.Max(position, 0f), t);
        return this;
    }

    /// <summary>Adds an empty stretch at the end; a following join starts where it starts.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Core?.AppendInterval(Math.Max(seconds, 0f));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Core is { } c) c.AddCallback(c.Duration, callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="position"/> seconds.</summary>
    public Sequence InsertCallback(float position, Action callback)
    {
        Core?.AddCallback(Math.Max(position, 0f), callback);
        return this;
    }

    /// <summary>Seconds to wait before the timeline starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = Math.Max(seconds, 0f);
        return this;
    }

    /// <summary>Runs on the real clock (true) or the game clock, which stands still at time scale 0.</summary>
    public Sequence SetRealTime(bool realTime = true)
    {
        Core?.SetClock(realTime);
        return this;
    }

    /// <summary>Ties the sequence to an object: it dies with it and kill-by-target finds it.</summary>
    public Sequence SetTarget(ITweenTarget target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    /// <summary>Called once when the timeline ends or the sequence is killed with completion.</summary>
    public Sequence OnComplete(Action callback)
    {
        if (Core is { } c) c.Completed = callback;
        return this;
    }

    /// <summary>Stops where it stands, or with <paramref name="complete"/> plays every remaining step at once, callbacks in order.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is { } c) c.Engine.Kill(c, complete);
    }

    public void Pause() => Core?.Pause();

    public void Play() => Core?.Play();

    private TweenCore? Adopt(Tween tween)
    {
        var c = Core;
        if (c == null) return null;
        var t = tween.Core;
        if (t == null)
        {
            Engine.Diagnostics.Log.Warning("A finished or killed tween cannot be added to a sequence.");
            return null;
        }
        return c.Engine.Adopt(c, t) ? t : null;
    }
}
