using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// What a device reports of its stream's latency: seconds between a frame being handed to it and being
/// heard, or null when it reports nothing. Read from a worker now and then, never from the device thread.
/// </summary>
public interface IDeviceLatency
{
    double? ReadSeconds();
}

/// <summary>
/// The heard clock of a device that pulls the mixer from its own thread: counts the frames the device has
/// taken, runs on between pulls by the host's clock, and subtracts the latency the device reports for the
/// stream (the size of one device buffer when it reports none), re-read as it changes. Also counts
/// dropouts: pulls that come later than the audio handed over at the pull before could last.
/// <see cref="Pulled"/> is called on the device thread; the rest on any thread.
/// </summary>
public sealed class DeviceClock
{
    /// <summary>Raylib splits one device period into pulls of at most 512 frames, back to back: pulls closer than this are one period.</summary>
    public static readonly long SamePeriodTicks = Stopwatch.Frequency / 500; // 2 ms

    /// <summary>A pull may come this much after its buffer ran out before it counts as a dropout (scheduling jitter).</summary>
    public static readonly long DropoutSlackTicks = Stopwatch.Frequency / 500; // 2 ms

    private readonly Func<long> ticks;
    private readonly int sampleRate;

    // Written by the device thread under the sequence counter; read by other threads.
    private int sequence;
    private long takenBefore, periodTicks, firstPullTicks;
    private int periodFrames;
    private long taken;
    private long dropouts;
    private int lastPeriodFrames;
    private long latencyFrames = -1;

    /// <param name="ticks">The host's clock in <see cref="Stopwatch"/> ticks.</param>
    public DeviceClock(int sampleRate, Func<long>? ticks = null)
    {
        this.sampleRate = sampleRate;
        this.ticks = ticks ?? Stopwatch.GetTimestamp;
    }

    /// <summary>Where each period's start is recorded, when the output is being captured; set before the first pull.</summary>
    public OutputCapture? Capture { get; set; }

    /// <summary>Frames the device has taken so far.</summary>
    public long TakenFrames => Volatile.Read(ref taken);

    /// <summary>Pulls that came after the audio handed at the pull before had run out (the device went silent).</summary>
    public long Dropouts => Interlocked.Read(ref dropouts);

    /// <summary>The host tick of the first pull, or 0 while the device has not pulled.</summary>
    public long FirstPullTicks => Volatile.Read(ref firstPullTicks);

    /// <summary>Frames of one device period (what it asks for at a time), 0 before the first.</summary>
    public int BufferFrames => Volatile.Read(ref lastPeriodFrames);

    /// <summary>The latency in frames as last reported, or the buffer size when none was.</summary>
    public long LatencyFrames
    {
        get
        {
            long reported = Interlocked.Read(ref latencyFrames);
            return reported >= 0 ? reported : BufferFrames;
        }
    }

    /// <summary>Whether <see cref="LatencyFrames"/> comes from the device's report.</summary>
    public bool LatencyReported => Interlocked.Read(ref latencyFrames) >= 0;

    /// <summary>
    /// Takes a new latency report (null: none); true when it changed what the clock subtracts.
    /// </summary>
    public bool SetReportedLatency(double? seconds)
    {
        long frames = seconds is { } s && double.IsFinite(s) && s >= 0 ? (long)Math.Round(s * sampleRate) : -1;
        return Interlocked.Exchange(ref latencyFrames, frames) != frames;
    }

    /// <summary>Reads <paramref name="device"/> once and takes its report; true when the latency changed.</summary>
    public bool Refresh(IDeviceLatency device) => SetReportedLatency(device.ReadSeconds());

    /// <summary>The device took <paramref name="frames"/> frames now. Device thread.</summary>
    public void Pulled(int frames)
    {
        long now = ticks();
        if (firstPullTicks == 0) Volatile.Write(ref firstPullTicks, now == 0 ? 1 : now);
        Volatile.Write(ref sequence, sequence + 1);
        Interlocked.MemoryBarrier();
        if (periodTicks != 0 && now - periodTicks < SamePeriodTicks)
        {
            periodFrames += frames;
        }
        else
        {
            if (periodTicks != 0)
            {
                // The last period handed over periodFrames of audio; coming later than that lasts is a gap.
                long lasts = periodFrames * Stopwatch.Frequency / sampleRate;
                if (now - periodTicks > lasts + DropoutSlackTicks) Interlocked.Increment(ref dropouts);
                Volatile.Write(ref lastPeriodFrames, periodFrames);
            }
            takenBefore = taken;
            periodTicks = now;
            periodFrames = frames;
            Capture?.Period(now, taken);
        }
        Volatile.Write(ref taken, taken + frames);
        Volatile.Write(ref sequence, sequence + 1);
        if (Volatile.Read(ref lastPeriodFrames) == 0) Volatile.Write(ref lastPeriodFrames, frames);
    }

    /// <summary>Frames heard so far: taken, run on since the last pull at the device's rate, less the latency; never negative.</summary>
    public long HeardFrames
    {
        get
        {
            long before, at;
            int request;
            var spin = new SpinWait();
            while (true)
            {
                int s = Volatile.Read(ref sequence);
                before = Volatile.Read(ref takenBefore);
                at = Volatile.Read(ref periodTicks);
                request = Volatile.Read(ref periodFrames);
                Interlocked.MemoryBarrier();
                if ((s & 1) == 0 && Volatile.Read(ref sequence) == s) break;
                spin.SpinOnce(sleep1Threshold: -1);
            }
            if (at == 0) return 0;
            // Between pulls the device plays on at its rate, up to what the last pull handed it.
            long elapsed = (ticks() - at) * sampleRate / Stopwatch.Frequency;
            return Math.Max(0, before + Math.Min(elapsed, request) - LatencyFrames);
        }
    }
}
