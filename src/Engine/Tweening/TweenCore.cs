/*
 * Holds the state of one pooled tween and turns elapsed time into a written value. TweenEngine
 * takes an instance from its pool, fills in the fields for one Kind and calls Evaluate on each
 * update until it returns true, then releases it through Clear. Evaluate and JumpToEnd both read
 * the start value once through StartOnce before Apply writes anything, because interpolation needs
 * From or IntFrom.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>One pooled value tween: a target property, a float or an int through getter and setter.</summary>
internal sealed class TweenCore : TweenBase
{
    internal enum ValueKind : byte { Target, Float, Int }

    internal TweenCore(TweenEngine engine) : base(engine) { }

    /// <summary>
    /// Decides which fields are in use: Destination, Property and Axes for Target, or the matching
    /// getter and setter pair. Float shares From and To, using only X.
    /// </summary>
    internal ValueKind Kind;
    internal float Duration;
    internal Ease Ease;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Started;

    internal ITweenTarget? Destination;
    internal TweenProperty Property;
    internal TweenAxes Axes;
    internal Vector4 From, To;

    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal Func<int>? IntGetter;
    internal Action<int>? IntSetter;
    internal int IntFrom, IntTo, IntLast;
    internal bool HasIntLast;

    /// <summary>
    /// Delay counts once, not per loop: delay 0.5, duration 2 and 3 loops give 6.5. Negative Loops
    /// means endless.
    /// </summary>
    internal override double Span => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal override bool Evaluate(double elapsed)
    {
        if (elapsed < Delay) return false;
        StartOnce();
        double local = elapsed - Delay;
        // Testing for zero duration first also keeps the division below from dividing by zero.
        if (Duration <= 0f || (Loops >= 0 && local >= (double)Duration * Loops))
        {
            Apply(FinalProgress());
            return true;
        }
        double cycles = local / Duration;
        double cycle = Math.Floor(cycles);
        float progress = (float)(cycles - cycle);
        // Odd cycles run backward: with duration 2 and local 2.5, cycles is 1.25, so progress 0.25
        // becomes 0.75.
        if (LoopType == LoopType.Yoyo && ((long)cycle & 1) == 1)
            progress = 1f - progress;
        Apply(Easing.Evaluate(Ease, progress));
        return false;
    }

    internal override void JumpToEnd()
    {
        // Needed even when jumping, since a yoyo with an even loop count lands on the start value.
        StartOnce();
        Apply(FinalProgress());
    }

    // The start value is read when the delay is over, so a delayed tween starts from what the target holds then.
    private void StartOnce()
    {
        if (Started) return;
        Started = true;
        switch (Kind)
        {
            case ValueKind.Target:
                From = Destination!.GetTweenValue(Property);
                break;
            case ValueKind.Float:
                From = new Vector4(FloatGetter!(), 0f, 0f, 0f);
                break;
            case ValueKind.Int:
                IntFrom = IntGetter!();
                HasIntLast = false;
                break;
        }
    }

    // A yoyo with an even number of cycles ends where it began.
    private float FinalProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private void Apply(float eased)
    {
        switch (Kind)
        {
            case ValueKind.Target:
                ApplyTarget(eased);
                break;
            case ValueKind.Float:
                // Exact ends skip the arithmetic, so no rounding error is left; eased values
                // outside 0..1 overshoot.
                FloatSetter!(eased == 1f ? To.X : eased == 0f ? From.X : From.X + (To.X - From.X) * eased);
                break;
            case ValueKind.Int:
                ApplyInt(eased);
                break;
        }
    }

    private void ApplyTarget(float eased)
    {
        var value = eased == 1f ? To : eased == 0f ? From : From + (To - From) * eased;
        // Re-reads the target on every write, so changes made elsewhere to the unselected axes
        // survive.
        if (Axes != TweenAxes.All)
            value = Merge(Destination!.GetTweenValue(Property), value, Axes);
        Destination!.SetTweenValue(Property, value);
    }

    // Counts round toward the end value, so a count-up never shows less than it has passed; the last value is exact.
    private void ApplyInt(float eased)
    {
        int value;
        if (eased == 1f) value = IntTo;
        else if (eased == 0f) value = IntFrom;
        else
        {
            // Widened to double so that the int subtraction cannot overflow. From 0 to 10 at 0.25
            // gives 2.5, shown as 3; from 10 to 0 gives 7.5, shown as 7.
            double exact = IntFrom + ((double)IntTo - IntFrom) * eased;
            double rounded = IntTo >= IntFrom ? Math.Ceiling(exact) : Math.Floor(exact);
            value = (int)Math.Clamp(rounded, int.MinValue, int.MaxValue);
        }
        // HasIntLast lets the first value through even when it equals the cleared IntLast of 0.
        if (HasIntLast && value == IntLast) return;
        HasIntLast = true;
        IntLast = value;
        IntSetter!(value);
    }

    private static Vector4 Merge(Vector4 current, Vector4 value, TweenAxes axes) => new(
        (axes & TweenAxes.X) != 0 ? value.X : current.X,
        (axes & TweenAxes.Y) != 0 ? value.Y : current.Y,
        (axes & TweenAxes.Z) != 0 ? value.Z : current.Z,
        (axes & TweenAxes.W) != 0 ? value.W : current.W);

    /// <summary>
    /// Dropping the target and delegates keeps a pooled object from holding them in memory.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        Kind = ValueKind.Target;
        Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Started = false;
        Destination = null;
        Axes = TweenAxes.All;
        From = To = Vector4.Zero;
        FloatGetter = null;
        FloatSetter = null;
        IntGetter = null;
        IntSetter = null;
        IntFrom = IntTo = IntLast = 0;
        HasIntLast = false;
    }
}
