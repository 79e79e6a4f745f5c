namespace Engine.Core;

/// <summary>Resumes routines at their points of the frame: after the frame updates, and at the end of the frame.</summary>
internal static class Scheduler
{
    private sealed class State
    {
        public readonly List<Routine> Running = new();
        public readonly List<Routine> Snapshot = new();
    }

    private static readonly PerWorld<State> state = new(() => new State());
    private static List<Routine> Running => state.Get().Running;
    private static List<Routine> Snapshot => state.Get().Snapshot;

    internal static void Start(Routine r)
    {
        Running.Add(r);
        Resume(r);
    }

    private static void Resume(Routine r)
    {
        if (!r.Step())
            OnFinished(r);
    }

    private static void OnFinished(Routine r)
    {
        // A parent waiting on this routine resumes in the same frame, as soon as the child ends.
        var parent = r.Parent;
        r.Parent = null;
        if (parent != null && !parent.IsDone && parent.Kind == Routine.WaitKind.Child && parent.Child == r)
            Resume(parent);
    }

    /// <summary>Resumes every routine whose wait (frame, seconds, condition, child) is over.</summary>
    internal static void ResumeAfterUpdate() => ResumeWhere(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal static void ResumeEndOfFrame() => ResumeWhere(endOfFrame: true);

    private static void ResumeWhere(bool endOfFrame)
    {
        Snapshot.Clear();
        Snapshot.AddRange(Running);
        foreach (var r in Snapshot)
        {
            if (r.IsDone) continue;
            bool ready = endOfFrame ? r.Kind == Routine.WaitKind.EndOfFrame : r.Kind != Routine.WaitKind.EndOfFrame && r.Ready();
            if (ready) Resume(r);
        }
        Running.RemoveAll(static r => r.IsDone);
    }

    internal static int Count => Running.Count;

    internal static void Reset()
    {
        foreach (var r in Running) r.Finish();
        Running.Clear();
        Snapshot.Clear();
    }
}
