namespace Engine.Core;

/// <summary>
/// Work a game world hands to the thread pool (clip loads, renders into the disk cache). Ending a world
/// stops it: <see cref="Stopping"/> is cancelled and <see cref="StopAll"/> waits for what is under way,
/// so nothing is left writing into a data folder that is about to go. Any thread.
/// </summary>
public static class BackgroundWork
{
    private sealed class State
    {
        public readonly Lock Gate = new();
        public readonly HashSet<Task> Running = new();
        public CancellationTokenSource Stopping = new();
    }

    private static readonly PerWorld<State> state = new(() => new State());

    /// <summary>Cancelled when the world that started the work ends; long work checks it between steps.</summary>
    public static CancellationToken Stopping
    {
        get
        {
            var s = state.Get();
            lock (s.Gate) return s.Stopping.Token;
        }
    }

    /// <summary>How many pieces of work are under way.</summary>
    public static int Count
    {
        get
        {
            var s = state.Get();
            lock (s.Gate) return s.Running.Count;
        }
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool; it must catch its own failures.</summary>
    public static Task Run(Action work)
    {
        var s = state.Get();
        var task = new Task(work);
        lock (s.Gate) s.Running.Add(task);
        task.ContinueWith(done =>
        {
            lock (s.Gate) s.Running.Remove(done);
        }, TaskContinuationOptions.ExecuteSynchronously);
        task.Start(TaskScheduler.Default);
        return task;
    }

    /// <summary>
    /// Cancels <see cref="Stopping"/> and waits up to <paramref name="limit"/> for the work under way;
    /// later work gets a fresh token. False when some of it was still running at the limit.
    /// </summary>
    public static bool StopAll(TimeSpan limit)
    {
        var s = state.Get();
        Task[] tasks;
        CancellationTokenSource old;
        lock (s.Gate)
        {
            tasks = s.Running.ToArray();
            old = s.Stopping;
            s.Stopping = new CancellationTokenSource();
        }
        old.Cancel();
        bool ended;
        try
        {
            ended = Task.WaitAll(tasks, limit);
        }
        catch (AggregateException)
        {
            // A piece of work that failed has ended all the same.
            ended = tasks.All(t => t.IsCompleted);
        }
        old.Dispose();
        return ended;
    }
}
