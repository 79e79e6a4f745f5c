using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Keeps a <see cref="DeviceClock"/>'s latency as the device reports it: read when the stream starts and
/// again after each change of the sound server's devices, never on a timer, so that no process runs per
/// reading while nothing changes. Reads run on a worker, one at a time; a change told during a read is
/// read again after it.
/// </summary>
public sealed class LatencyFollower : IDisposable
{
    private readonly DeviceClock clock;
    private readonly IDeviceLatency latency;
    private readonly IDeviceEvents? events;
    private readonly Action<Action> onWorker;
    private int asked; // 0 idle, 1 reading, 2 reading and asked again
    private bool logged;
    private volatile bool disposed;

    /// <param name="onWorker">Runs a read away from the caller (the thread pool unless a test gives its own).</param>
    public LatencyFollower(DeviceClock clock, IDeviceLatency latency, IDeviceEvents? events, Action<Action>? onWorker = null)
    {
        this.clock = clock;
        this.latency = latency;
        this.events = events;
        this.onWorker = onWorker ?? (work => ThreadPool.UnsafeQueueUserWorkItem(_ => work(), null));
        if (events != null) events.Changed += Ask;
    }

    /// <summary>Begins to follow the server's changes and reads the latency once.</summary>
    public void Start()
    {
        events?.Start();
        Ask();
    }

    /// <summary>Asks for a new reading (the stream started, a device changed); any thread.</summary>
    public void Ask()
    {
        if (disposed) return;
        while (true)
        {
            switch (Volatile.Read(ref asked))
            {
                case 0:
                    if (Interlocked.CompareExchange(ref asked, 1, 0) != 0) continue;
                    onWorker(ReadUntilCaughtUp);
                    return;
                case 1:
                    // A read under way takes the request as one more round.
                    if (Interlocked.CompareExchange(ref asked, 2, 1) != 1) continue;
                    return;
                default:
                    return;
            }
        }
    }

    private void ReadUntilCaughtUp()
    {
        while (true)
        {
            if (!disposed) ReadOnce();
            if (Interlocked.CompareExchange(ref asked, 0, 1) == 1) return;
            Volatile.Write(ref asked, 1); // asked again meanwhile
        }
    }

    private void ReadOnce()
    {
        if (!clock.Refresh(latency) && logged) return;
        logged = true;
        double ms = clock.LatencyFrames * 1000.0 / AudioMixer.SampleRate;
        Log.Info(clock.LatencyReported
            ? $"Audio: the device reports {ms:0.0} ms of latency for the stream"
            : $"Audio: the device reports no latency; one buffer ({ms:0.0} ms) is assumed");
    }

    public void Dispose()
    {
        disposed = true;
        if (events == null) return;
        events.Changed -= Ask;
        events.Dispose();
    }
}
