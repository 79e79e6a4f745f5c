using System.Collections.Concurrent;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Halcyon.Catalogue;

/// <summary>
/// Runs song analyses one at a time, in the order asked, on one worker thread of low priority, so
/// a frame or the sound never waits on one. Each job is called off through its own token (its song was
/// removed or changed). Without a worker (<see cref="Start"/> not called) the jobs wait for <see cref="RunOne"/>,
/// which lets a test run them on its own thread at the moment it chooses. While <see cref="Held"/> (a song
/// counts in or plays) the worker waits, and the job under way is called off and run again afterwards:
/// an analysis takes cores and large buffers the song needs.
/// </summary>
public sealed class AnalysisQueue : IDisposable
{
    private readonly BlockingCollection<(Action<CancellationToken> job, CancellationToken cancel)> jobs = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly ManualResetEventSlim free = new(initialState: true);
    private readonly Lock gate = new();
    // Called off when the work is held, for the job under way.
    private CancellationTokenSource holding = new();
    private Thread? worker;

    /// <summary>Whether the worker waits (a song counts in or plays); main thread.</summary>
    public bool Held
    {
        get => !free.IsSet;
        set
        {
            if (value == Held) return;
            if (!value)
            {
                free.Set();
                return;
            }
            free.Reset();
            lock (gate)
            {
                holding.Cancel();
                holding.Dispose();
                holding = new CancellationTokenSource();
            }
        }
    }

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
        Execute(next.job, next.cancel, CancellationToken.None);
        return true;
    }

    private void Run()
    {
        if (ThreadNice.TrySet(ThreadNice.BackgroundNice) is { } refused) Log.Info($"Song analysis keeps its priority: {refused}");
        (Action<CancellationToken> job, CancellationToken cancel)? again = null;
        try
        {
            while (true)
            {
                free.Wait(stopping.Token);
                var next = again ?? jobs.Take(stopping.Token);
                again = null;
                CancellationToken held;
                lock (gate) held = holding.Token;
                // Held since it was taken, or while it ran: it runs again once the song is over.
                if (!free.IsSet || !Execute(next.job, next.cancel, held)) again = next;
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        catch (InvalidOperationException) when (jobs.IsAddingCompleted)
        {
            // Closed: the game is leaving.
        }
    }

    // False when the job was called off by a hold (and is to run again), true when it ran or was given up.
    private bool Execute(Action<CancellationToken> job, CancellationToken cancel, CancellationToken held)
    {
        try
        {
            if (cancel.IsCancellationRequested || stopping.IsCancellationRequested) return true;
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, stopping.Token, held);
            job(linked.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            // Called off: the song went away, changed, or the game is leaving; or a song began.
            return !held.IsCancellationRequested || cancel.IsCancellationRequested || stopping.IsCancellationRequested;
        }
        catch (Exception e)
        {
            // A fault in one job must not end the worker, and with it the game.
            Log.Error($"Song analysis: a job failed: {e}");
            return true;
        }
    }

    /// <summary>Calls off the running job and stops the worker (waiting a moment for it to leave).</summary>
    public void Dispose()
    {
        stopping.Cancel();
        jobs.CompleteAdding();
        worker?.Join(TimeSpan.FromSeconds(10));
        stopping.Dispose();
        lock (gate) holding.Dispose();
    }
}
