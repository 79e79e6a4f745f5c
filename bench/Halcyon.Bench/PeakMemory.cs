using System.Diagnostics;

/// <summary>The most memory the process holds while it is watched: its working set sampled every 5 ms from a baseline taken after a collection.</summary>
sealed class PeakMemory : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Task sampler;
    private long peak;

    /// <summary>The working set when the watch began, in bytes.</summary>
    public long Baseline { get; }

    public PeakMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using (var self = Process.GetCurrentProcess()) Baseline = peak = self.WorkingSet64;
        sampler = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var p = Process.GetCurrentProcess();
                Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), p.WorkingSet64));
                Thread.Sleep(5);
            }
        });
    }

    /// <summary>Ends the watch; the most held above <see cref="Baseline"/>, in bytes.</summary>
    public long Stop()
    {
        stop.Cancel();
        sampler.Wait();
        return Interlocked.Read(ref peak) - Baseline;
    }

    public void Dispose()
    {
        if (!stop.IsCancellationRequested) Stop();
        stop.Dispose();
    }
}
