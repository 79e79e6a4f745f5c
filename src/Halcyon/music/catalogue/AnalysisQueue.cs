using System.Collections.Concurrent;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Halcyon.Catalogue;

/// <summary>
/// Runs song analyses one at a time, in the order asked, on one worker thread of low priority, so
/// a frame or the sound never waits on one. Each job is called off through its own token (its song was
/// removed or changed). Without a worker (<see cref="Start"/> not called) the jobs wait for <see cref="RunOne"/>,
/// which lets a test run them on its own thread at the moment it chooses.
/// </summary>
public sealed class AnalysisQueue : IDisposable
{
    private readonly BlockingCollection<(Action<CancellationToken> job, CancellationToken cancel)> jobs = new();
    private readonly CancellationTokenSource stopping = new();
    private Thread? worker;

    /// <summary>Starts the worker thread.</summary>
    public void Start()
    {
        if (worker != null) return;
        worker = new Thread(Run) { IsBackground = true, Name = "song analysis", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>Adds a job; it is skipped when <paramref name="cancel"/> is called off before it starts.</summary>
    public void Add(Action<CancellationToken> job, CancellationToken cancel)
    {
        // A closed queue (the game is leaving) takes no more.
        if (!jobs.IsAddingCompleted) jobs.TryAdd((job, cancel));
    }

    /// <summary>Runs the next job on the calling thread; false when there is none.</summary>
    public bool RunOne()
    {
        if (!jobs.TryTake(out var next)) return false;
        Execute(next.job, next.cancel);
        return true;
    }

    private void Run()
    {
        if (ThreadNice.TrySet(ThreadNice.BackgroundNice) is { } refused) Log.Info($"Song analysis keeps its priority: {refused}");
        try
        {
            foreach (var (job, cancel) in jobs.GetConsumingEnumerable(stopping.Token))
                Execute(job, cancel);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private void Execute(Action<CancellationToken> job, CancellationToken cancel)
    {
        try
        {
            if (cancel.IsCancellationRequested || stopping.IsCancellationRequested) return;
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, stopping.Token);
            job(linked.Token);
        }
        catch (OperationCanceledException)
        {
            // Called off: the song went away, changed, or the game is leaving.
        }
        catch (Exception e)
        {
            // A fault in one job must not end the worker, and with it the game.
            Log.Error($"Song analysis: a job failed: {e}");
        }
    }

    /// <summary>Calls off the running job and stops the worker (waiting a moment for it to leave).</summary>
    public void Dispose()
    {
        stopping.Cancel();
        jobs.CompleteAdding();
        worker?.Join(TimeSpan.FromSeconds(10));
        stopping.Dispose();
    }
}
