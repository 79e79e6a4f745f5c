using System.Collections;

namespace Engine.Core;

/// <summary>A running routine hosted by a component; a handle to stop it or to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Condition, Child }

    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        stack.Push(body);
    }

    public Component Host { get; }
    /// <summary>Finished normally or stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Kind;
    internal double Until;
    internal int FrameStarted;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? Child;
    internal Routine? Parent;

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Kind = WaitKind.None;
        Condition = null;
        Child?.Finish();
        Host.Routines?.Remove(this);
    }

    /// <summary>Runs the routine until its next wait; returns false when it has ended.</summary>
    internal bool Step()
    {
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"Routine of {Host} failed: {e}");
                Finish();
                return false;
            }
            if (IsDone) return false;
            if (!more)
            {
                stack.Pop();
                continue;
            }
            if (Arm(top.Current)) return true;
        }
        if (!IsDone)
        {
            Finish();
        }
        return false;
    }

    /// <summary>Sets the wait for a yielded value; false when the value needs no waiting (continue at once).</summary>
    private bool Arm(object? yielded)
    {
        Condition = null;
        Child = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                FrameStarted = Time.FrameCount;
                return true;
            case WaitForSeconds w:
                Kind = WaitKind.GameTime;
                Until = Time.GameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                Kind = WaitKind.RealTime;
                Until = Time.UnscaledTime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                Kind = WaitKind.Condition;
                Condition = w.Condition;
                ConditionValue = true;
                return true;
            case WaitWhile w:
                if (!w.Condition()) return false;
                Kind = WaitKind.Condition;
                Condition = w.Condition;
                ConditionValue = false;
                return true;
            case Routine r:
                if (r.IsDone) return false;
                Kind = WaitKind.Child;
                Child = r;
                r.Parent = this;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                // Any other value behaves as "wait one frame".
                Kind = WaitKind.NextFrame;
                FrameStarted = Time.FrameCount;
                return true;
        }
    }

    /// <summary>
    /// How early (seconds) a timed wait may end. Frame steps are single precision and the music clock
    /// nudges them by fractions of a microsecond, so a wait of exactly N frames must not slip a frame.
    /// </summary>
    private const double TimedWaitTolerance = 1e-5;

    /// <summary>Whether the routine's wait is over at the regular resume point of the frame.</summary>
    internal bool Ready() => Kind switch
    {
        WaitKind.NextFrame => Time.FrameCount > FrameStarted,
        WaitKind.GameTime => Time.GameTime >= Until - TimedWaitTolerance,
        WaitKind.RealTime => Time.UnscaledTime >= Until - TimedWaitTolerance,
        WaitKind.Condition => Condition!() == ConditionValue,
        WaitKind.Child => Child!.IsDone,
        _ => false,
    };
}
