using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Handle to one running tween. Once the tween finishes or is killed its pooled object is reused, and
/// every older handle to it turns inactive: all its operations then do nothing. <c>default</c> is an
/// inactive handle. The static methods make tweens on <see cref="TweenEngine.Shared"/>.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>The pooled object while this handle still refers to it.</summary>
    internal TweenCore? Core => core != null && core.Version == version ? core : null;

    /// <summary>True until the tween finishes or is killed.</summary>
    public bool IsActive => Core != null;

    /// <summary>Active and not paused (a tween inside a sequence plays while its sequence does).</summary>
    public bool IsPlaying => Core?.IsPlaying ?? false;

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = Math.Max(seconds, 0f);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; −1 loops forever (never inside a sequence).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Core is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on the real clock (true) or the game clock, which stands still at time scale 0.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (RootOrWarn() is { } c) c.SetClock(realTime);
        return this;
    }

    /// <summary>Ties a getter/setter tween to an object: it dies with it and <see cref="TweenEngine.Kill(ITweenTarget, bool)"/> finds it.</summary>
    public Tween SetTarget(ITweenTarget target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    /// <summary>Called once when the tween ends or is killed with completion; replaces an earlier callback.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Core is { } c) c.Completed = callback;
        return this;
    }

    /// <summary>Stops the tween where it stands, or with <paramref name="complete"/> sets its end value and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (RootOrWarn() is { } c) c.Engine.Kill(c, complete);
    }

    public void Pause() => RootOrWarn()?.Pause();

    public void Play() => RootOrWarn()?.Play();

    private TweenCore? RootOrWarn()
    {
        var c = Core;
        if (c?.Parent == null) return c;
        Engine.Diagnostics.Log.Warning("A tween inside a sequence is driven by its sequence; control the sequence instead.");
        return null;
    }

    /// <inheritdoc cref="TweenEngine.To(ITweenTarget, TweenProperty, Vector4, float, TweenAxes)"/>
    public static Tween To(ITweenTarget target, TweenProperty property, Vector4 end, float duration, TweenAxes axes = TweenAxes.All) =>
        TweenEngine.Shared.To(target, property, end, duration, axes);

    /// <inheritdoc cref="TweenEngine.To(ITweenTarget, TweenProperty, Vector3, float)"/>
    public static Tween To(ITweenTarget target, TweenProperty property, Vector3 end, float duration) =>
        TweenEngine.Shared.To(target, property, end, duration);

    /// <inheritdoc cref="TweenEngine.To(ITweenTarget, TweenProperty, Vector2, float)"/>
    public static Tween To(ITweenTarget target, TweenProperty property, Vector2 end, float duration) =>
        TweenEngine.Shared.To(target, property, end, duration);

    /// <inheritdoc cref="TweenEngine.To(ITweenTarget, TweenProperty, float, float)"/>
    public static Tween To(ITweenTarget target, TweenProperty property, float end, float duration) =>
        TweenEngine.Shared.To(target, property, end, duration);

    /// <inheritdoc cref="TweenEngine.To(Func{float}, Action{float}, float, float)"/>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenEngine.Shared.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenEngine.To(Func{int}, Action{int}, int, float)"/>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        TweenEngine.Shared.To(getter, setter, end, duration);

    /// <inheritdoc cref="TweenEngine.Sequence"/>
    public static Sequence Sequence() => TweenEngine.Shared.Sequence();
}
