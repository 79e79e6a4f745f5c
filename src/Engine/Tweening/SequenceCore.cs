namespace Engine.Tweening;

/// <summary>
/// One pooled sequence: tweens and callbacks placed on a timeline. Children are kept in order of their
/// position, applied in that order (a later one wins on a shared property), and their callbacks fire in
/// order of the moment they are due, however far one update jumps.
/// </summary>
internal sealed class SequenceCore : TweenBase
{
    private struct Child
    {
        public double Position;
        public double End;
        public TweenCore? Tween;
        public Action? Callback;
        public bool Done;
        public bool Pending;
    }

    private Child[] children = new Child[8];
    private int count;
    private double joinPosition;

    internal SequenceCore(TweenEngine engine) : base(engine) { }

    /// <summary>Length of the timeline, without the sequence's own delay.</summary>
    internal double Duration;

    internal override double Span => Delay + Duration;

    internal void Append(TweenCore tween)
    {
        joinPosition = Duration;
        Add(Duration, tween, null);
    }

    internal void Join(TweenCore tween) => Add(joinPosition, tween, null);

    internal void Insert(double position, TweenCore tween)
    {
        joinPosition = position;
        Add(position, tween, null);
    }

    internal void AppendInterval(double seconds)
    {
        joinPosition = Duration;
        Duration += seconds;
    }

    internal void AddCallback(double position, Action callback) => Add(position, null, callback);

    private void Add(double position, TweenCore? tween, Action? callback)
    {
        if (count == children.Length)
            Array.Resize(ref children, count * 2);
        int index = count;
        while (index > 0 && children[index - 1].Position > position)
            index--;
        Array.Copy(children, index, children, index + 1, count - index);
        double end = position + (tween?.Span ?? 0);
        children[index] = new Child { Position = position, End = end, Tween = tween, Callback = callback };
        count++;
        if (end > Duration)
            Duration = end;
    }

    internal override bool Evaluate(double elapsed)
    {
        double time = elapsed - Delay;
        if (time < 0) return false;
        for (int i = 0; i < count; i++)
        {
            if (children[i].Done) continue;
            if (time < children[i].Position) break;
            var tween = children[i].Tween;
            if (tween == null)
            {
                children[i].Done = children[i].Pending = true;
            }
            else if (tween.Target is { IsTweenTargetAlive: false })
            {
                children[i].Done = true; // its target is gone: drop it silently
            }
            else if (tween.Evaluate(time - children[i].Position))
            {
                children[i].Done = true;
                children[i].Pending = tween.Completed != null;
            }
        }
        return FirePending() && time >= Duration;
    }

    internal override void JumpToEnd() => Evaluate(Span);

    /// <summary>Fires due callbacks earliest first; false when one of them ended this sequence.</summary>
    private bool FirePending()
    {
        int version = Version;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < count; i++)
            {
                if (children[i].Pending && (next < 0 || children[i].End < children[next].End))
                    next = i;
            }
            if (next < 0) return true;
            children[next].Pending = false;
            TweenEngine.Invoke(children[next].Tween?.Completed ?? children[next].Callback);
            if (Version != version) return false;
        }
    }

    /// <summary>The child tweens, handed back to the pool with the sequence.</summary>
    internal TweenCore? ChildTween(int index) => children[index].Tween;

    internal int ChildCount => count;

    internal override void Clear()
    {
        base.Clear();
        Array.Clear(children, 0, count);
        count = 0;
        Duration = 0;
        joinPosition = 0;
    }
}
