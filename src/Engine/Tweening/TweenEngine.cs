using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>
/// Runs every tween and sequence. The host calls <see cref="Update"/> once per frame, after the
/// components' frame calls and before drawing, with the absolute game and real clock times in seconds.
/// A tween made during a frame starts at the time of the last update (the start of that frame), so its
/// first update already moves it by one frame. Game-time tweens stand still while the game clock does
/// (time scale 0). Pass the same two clocks from the first frame on; a new world whose clocks restart
/// at 0 calls <see cref="Reset"/>. Tweens and sequences are pooled; updating allocates nothing. Main thread only.
/// </summary>
public sealed class TweenEngine
{
    private readonly record struct RootEntry(TweenBase Core, int Version);

    private readonly Stack<TweenCore> tweenPool = new();
    private readonly Stack<SequenceCore> sequencePool = new();
    private readonly List<RootEntry> roots = new();
    private bool updating;

    private static readonly Core.PerWorld<TweenEngine> shared = new(() => new TweenEngine());

    /// <summary>The current world's engine, behind <see cref="Tween.To(ITweenTarget, TweenProperty, float, float)"/> and the other shortcuts.</summary>
    public static TweenEngine Shared => shared.Get();

    public TweenEngine(int tweenCapacity = 200, int sequenceCapacity = 50)
    {
        SetCapacity(tweenCapacity, sequenceCapacity);
    }

    /// <summary>Game clock time of the last <see cref="Update"/>, in seconds.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real clock time of the last <see cref="Update"/>, in seconds.</summary>
    public double RealTime { get; private set; }

    /// <summary>The ease new tweens get.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Pooled tween objects in all (running and free).</summary>
    public int TweenCapacity { get; private set; }

    /// <summary>Pooled sequence objects in all (running and free).</summary>
    public int SequenceCapacity { get; private set; }

    /// <summary>Tweens taken from the pool, those inside sequences included.</summary>
    public int ActiveTweens => TweenCapacity - tweenPool.Count;

    /// <summary>Sequences taken from the pool.</summary>
    public int ActiveSequences => SequenceCapacity - sequencePool.Count;

    /// <summary>Makes sure the pools hold at least this many objects; they never shrink.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        for (; TweenCapacity < tweens; TweenCapacity++)
            tweenPool.Push(new TweenCore(this));
        for (; SequenceCapacity < sequences; SequenceCapacity++)
            sequencePool.Push(new SequenceCore(this));
        roots.Capacity = Math.Max(roots.Capacity, TweenCapacity + SequenceCapacity);
    }

    /// <summary>Advances every running tween to the given clock times (seconds since any fixed origin).</summary>
    public void Update(double gameTime, double realTime)
    {
        GameTime = gameTime;
        RealTime = realTime;
        updating = true;
        try
        {
            // Tweens made by callbacks during this loop are appended and reached in the same pass.
            for (int i = 0; i < roots.Count; i++)
            {
                var entry = roots[i];
                if (IsLiveRoot(entry))
                    Step(entry.Core);
            }
        }
        finally
        {
            updating = false;
            Compact();
        }
    }

    /// <summary>Animates <paramref name="property"/> of <paramref name="target"/> from its value at the start to <paramref name="end"/>; only <paramref name="axes"/> are written.</summary>
    public Tween To(ITweenTarget target, TweenProperty property, Vector4 end, float duration, TweenAxes axes = TweenAxes.All)
    {
        var core = Take(TweenCore.ValueKind.Target, duration);
        core.Destination = core.Target = target;
        core.Property = property;
        core.To = end;
        core.Axes = axes;
        return new Tween(core);
    }

    /// <summary>Animates X, Y and Z of a property (scale, position, rotation).</summary>
    public Tween To(ITweenTarget target, TweenProperty property, Vector3 end, float duration) =>
        To(target, property, new Vector4(end, 0f), duration, TweenAxes.XYZ);

    /// <summary>Animates X and Y of a property (anchored position, size).</summary>
    public Tween To(ITweenTarget target, TweenProperty property, Vector2 end, float duration) =>
        To(target, property, new Vector4(end, 0f, 0f), duration, TweenAxes.XY);

    /// <summary>Animates a single-number property (alpha, fill amount, volume), held in X.</summary>
    public Tween To(ITweenTarget target, TweenProperty property, float end, float duration) =>
        To(target, property, new Vector4(end, 0f, 0f, 0f), duration, TweenAxes.X);

    /// <summary>Animates a float reached through a getter (read once, when the delay is over) and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var core = Take(TweenCore.ValueKind.Float, duration);
        core.FloatGetter = getter;
        core.FloatSetter = setter;
        core.To = new Vector4(end, 0f, 0f, 0f);
        return new Tween(core);
    }

    /// <summary>A count: the setter sees each new whole value, rounded toward the end, and the end value exactly last.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        var core = Take(TweenCore.ValueKind.Int, duration);
        core.IntGetter = getter;
        core.IntSetter = setter;
        core.IntTo = end;
        return new Tween(core);
    }

    /// <summary>An empty sequence, started now; add its tweens and callbacks in the same frame.</summary>
    public Sequence Sequence()
    {
        if (sequencePool.Count == 0)
            Grow(TweenCapacity, SequenceCapacity * 2);
        var core = sequencePool.Pop();
        AddRoot(core);
        return new Sequence(core);
    }

    /// <summary>Kills the running tweens and sequences of <paramref name="target"/>; returns how many.</summary>
    public int Kill(ITweenTarget target, bool complete = false)
    {
        int killed = 0;
        int end = roots.Count; // tweens made by completion callbacks are spared
        for (int i = 0; i < end && i < roots.Count; i++)
        {
            var entry = roots[i];
            if (IsLiveRoot(entry) && entry.Core.Target == target)
            {
                Kill(entry.Core, complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every running tween and sequence.</summary>
    public void KillAll(bool complete = false)
    {
        int end = roots.Count;
        for (int i = 0; i < end && i < roots.Count; i++)
        {
            if (IsLiveRoot(roots[i]))
                Kill(roots[i].Core, complete);
        }
        Compact();
    }

    /// <summary>A fresh world: everything killed without callbacks, clocks back at 0, the default ease restored.</summary>
    public void Reset()
    {
        KillAll();
        roots.Clear();
        GameTime = RealTime = 0;
        DefaultEase = Ease.OutQuad;
    }

    internal double Now(bool realTime) => realTime ? RealTime : GameTime;

    internal void Kill(TweenBase core, bool complete)
    {
        if (!complete)
        {
            Release(core);
            return;
        }
        int version = core.Version;
        core.JumpToEnd();
        if (core.Version == version)
            Finish(core);
    }

    /// <summary>Makes <paramref name="tween"/> a child of <paramref name="sequence"/>, or says why it cannot be.</summary>
    internal bool Adopt(SequenceCore sequence, TweenCore tween)
    {
        if (tween.Parent != null || tween.Engine != this)
        {
            Log.Error("A tween can join only one sequence, of its own engine.");
            return false;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("A tween that loops forever plays once inside a sequence.");
            tween.Loops = 1;
        }
        tween.Parent = sequence;
        tween.Started = false;
        tween.Paused = false;
        return true;
    }

    /// <summary>Returns the object to its pool; handles to it go stale at once. A sequence takes its children along.</summary>
    internal void Release(TweenBase core)
    {
        core.Version++;
        if (core is SequenceCore sequence)
        {
            for (int i = 0; i < sequence.ChildCount; i++)
            {
                var child = sequence.ChildTween(i);
                if (child != null)
                    Release(child);
            }
            sequence.Clear();
            sequencePool.Push(sequence);
        }
        else
        {
            var tween = (TweenCore)core;
            tween.Clear();
            tweenPool.Push(tween);
        }
    }

    /// <summary>Runs a callback; a failing one is logged and the other tweens go on.</summary>
    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"A tween callback failed: {e}");
        }
    }

    private TweenCore Take(TweenCore.ValueKind kind, float duration)
    {
        if (tweenPool.Count == 0)
            Grow(TweenCapacity * 2, SequenceCapacity);
        var core = tweenPool.Pop();
        core.Kind = kind;
        core.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        core.Ease = DefaultEase;
        AddRoot(core);
        return core;
    }

    private void Grow(int tweens, int sequences)
    {
        SetCapacity(Math.Max(tweens, 1), Math.Max(sequences, 1));
        Log.Warning($"Tween capacity exceeded: the pools now hold {TweenCapacity} tweens and {SequenceCapacity} sequences.");
    }

    private void AddRoot(TweenBase core)
    {
        core.StartTime = Now(core.RealTime);
        if (roots.Count == roots.Capacity && !updating)
            Compact();
        roots.Add(new RootEntry(core, core.Version));
    }

    private static bool IsLiveRoot(RootEntry entry) => entry.Core.Version == entry.Version && entry.Core.Parent == null;

    private void Step(TweenBase core)
    {
        if (core.Target is { IsTweenTargetAlive: false })
        {
            Release(core);
            return;
        }
        if (core.Paused) return;
        int version = core.Version;
        bool finished;
        try
        {
            finished = core.Evaluate(core.Elapsed);
        }
        catch (Exception e)
        {
            Log.Error($"A tween failed and was killed: {e}");
            if (core.Version == version) Release(core);
            return;
        }
        if (finished && core.Version == version)
            Finish(core);
    }

    private void Finish(TweenBase core)
    {
        var callback = core.Completed;
        Release(core);
        Invoke(callback);
    }

    // Drops the entries of released tweens and of tweens that joined a sequence, keeping creation order.
    private void Compact()
    {
        if (updating) return;
        int kept = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            if (IsLiveRoot(roots[i]))
                roots[kept++] = roots[i];
        }
        roots.RemoveRange(kept, roots.Count - kept);
    }
}
