using Halcyon.Catalogue;

namespace Halcyon.Tests.Catalogue;

/// <summary>The analysis worker gives way to a song: held, it calls off the analysis under way and runs it again once the song is over.</summary>
public sealed class AnalysisQueueTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly AnalysisQueue queue = new();

    public void Dispose() => queue.Dispose();

    // A job that runs until it is called off, or until let finish; it counts its starts.
    private sealed class LongJob
    {
        public readonly SemaphoreSlim Started = new(0);
        public readonly ManualResetEventSlim Finished = new();
        public readonly ManualResetEventSlim MayFinish = new();
        public int Starts;

        public void Run(CancellationToken cancel)
        {
            Interlocked.Increment(ref Starts);
            Started.Release();
            WaitHandle.WaitAny([cancel.WaitHandle, MayFinish.WaitHandle]);
            cancel.ThrowIfCancellationRequested();
            Finished.Set();
        }
    }

    [Fact]
    public void A_hold_calls_off_the_analysis_under_way_and_it_runs_again_after()
    {
        var job = new LongJob();
        queue.Start();
        queue.Add(job.Run, CancellationToken.None);
        Assert.True(job.Started.Wait(Patience));

        queue.Held = true; // a song counts in
        job.MayFinish.Set();
        Assert.False(job.Finished.IsSet);
        Assert.Equal(1, Volatile.Read(ref job.Starts));

        queue.Held = false; // the song is over
        Assert.True(job.Finished.Wait(Patience), "the analysis did not run again");
        Assert.Equal(2, Volatile.Read(ref job.Starts));
    }

    [Fact]
    public void Nothing_starts_while_held_and_a_job_called_off_by_its_own_song_does_not_come_back()
    {
        var gone = new LongJob();
        var next = new LongJob();
        next.MayFinish.Set();
        using var songRemoved = new CancellationTokenSource();
        queue.Held = true;
        queue.Start();
        queue.Add(gone.Run, songRemoved.Token);
        queue.Add(next.Run, CancellationToken.None);

        songRemoved.Cancel();
        queue.Held = false;

        Assert.True(next.Finished.Wait(Patience));
        Assert.Equal(0, Volatile.Read(ref gone.Starts));
    }
}
