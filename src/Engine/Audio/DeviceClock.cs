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
/// taken, runs on at the device's steady rate (below), and subtracts the latency the device reports for the
/// stream (the size of one device buffer when it reports none), re-read as it changes. Also counts
/// dropouts: pulls so late that the device had played everything handed to it before.
/// <para>
/// A device plays at a steady rate and asks for a period when it has room; its thread wakes late by
/// varying amounts (here a median of 4 ms, at times 10 ms and more), and a late pull is followed by
/// quicker ones while the device still plays what it holds. So a pull is judged against the device's
/// steady rate (the earliest of the recent pulls against it), not against the pull before: it is a
/// dropout when it comes later than what the device holds (the latency) could bridge. The heard clock runs
/// on that line too: a late pull does not hold back what is heard.
/// </para>
/// <see cref="Pulled"/> is called on the device thread; the rest on any thread.
/// </summary>
public sealed class DeviceClock
{
    /// <summary>Raylib splits one device period into pulls of at most 512 frames, back to back: pulls closer than this are one period.</summary>
    public static readonly long SamePeriodTicks = Stopwatch.Frequency / 500; // 2 ms

    /// <summary>A pull may come this much after its buffer ran out before it counts as a dropout (scheduling jitter).</summary>
    public static readonly long DropoutSlackTicks = Stopwatch.Frequency / 500; // 2 ms

    /// <summary>How fast the steady rate's line may rise against the host's clock (the two clocks drift apart), parts per million.</summary>
    public const double DriftPpm = 200;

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
    // Device thread: the device's steady line, host ticks less taken frames' duration (NaN before the first period).
    private double line = double.NaN;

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

    /// <summary>Pulls that came after everything handed to the device before had been played (it went silent).</summary>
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
    /// Takes a new latency report (null: none); true when it changed what the clock subtracts. A report of 0
    /// is no report: no device plays what it is handed at once (a sound server's compatibility layer says 0
    /// when it does not know).
    /// </summary>
    public bool SetReportedLatency(double? seconds)
    {
        long frames = seconds is { } s && double.IsFinite(s) && s > 0 ? (long)Math.Round(s * sampleRate) : -1;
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
            if (periodTicks != 0) Volatile.Write(ref lastPeriodFrames, periodFrames);
            CountDropout(now);
            takenBefore = taken;
            periodTicks = now;
            periodFrames = frames;
            Capture?.Period(now, taken);
        }
        Volatile.Write(ref taken, taken + frames);
        Volatile.Write(ref sequence, sequence + 1);
        if (Volatile.Read(ref lastPeriodFrames) == 0) Volatile.Write(ref lastPeriodFrames, frames);
    }

    // A new period begins at host tick now with the frames taken so far.
    private void CountDropout(long now)
    {
        double freq = Stopwatch.Frequency;
        double phase = now - taken * freq / sampleRate;
        if (double.IsNaN(line))
        {
            line = phase;
            return;
        }
        // The line follows the earliest pulls, and may rise slowly as the clocks drift.
        double elapsed = (now - periodTicks) * DriftPpm * 1e-6;
        line = Math.Min(line + elapsed, phase);
        // A device holds at least the period it asked for: a report below that is not to be trusted here.
        double bridged = Math.Max(LatencyFrames, BufferFrames) * freq / sampleRate + DropoutSlackTicks;
        if (phase - line <= bridged) return;
        Interlocked.Increment(ref dropouts);
        // The device went silent and plays on from this pull: its line starts again here.
        line = phase;
    }

    /// <summary>Frames heard so far: taken, run on since the last pull at the device's rate, less the latency; never negative.</summary>
    public long HeardFrames
    {
        get
        {
            long before, at;
            int request;
            double steadyLine;
            var spin = new SpinWait();
            while (true)
            {
                int s = Volatile.Read(ref sequence);
                before = Volatile.Read(ref takenBefore);
                at = Volatile.Read(ref periodTicks);
                request = Volatile.Read(ref periodFrames);
                steadyLine = Volatile.Read(ref line);
                Interlocked.MemoryBarrier();
                if ((s & 1) == 0 && Volatile.Read(ref sequence) == s) break;
                spin.SpinOnce(sleep1Threshold: -1);
            }
            if (at == 0) return 0;
            // The device plays at its steady rate, whenever its thread woke to pull, up to what it was handed.
            long played = (long)((ticks() - steadyLine) * sampleRate / Stopwatch.Frequency);
            return Math.Max(0, Math.Clamp(played, before, before + request) - LatencyFrames);
        }
    }
}
