using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// The desktop audio device: Raylib's audio stream pulls the mixer from its device thread through an
/// unmanaged callback. The heard clock counts the frames the device has actually taken, less the
/// device's latency, and runs on between pulls by a stopwatch; it stands still until the device takes
/// its first frames (here about 1.3 s after the device opens), whatever was started meanwhile.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static RaylibAudioOutput? active;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly long openedTicks;
    private AudioStream stream;
    private AudioMixer? mixer;
    private bool streaming;

    // Written by the device thread under the sequence counter; read by the main thread.
    private int sequence;
    private long takenBefore, lastPullTicks, firstPullTicks;
    private int lastRequest;
    private long taken;

    private RaylibAudioOutput(long latencyFrames)
    {
        LatencyFrames = latencyFrames;
        openedTicks = clock.ElapsedTicks;
    }

    /// <summary>Frames between a frame being taken and being heard (device buffer and server).</summary>
    public long LatencyFrames { get; }

    public string Name => "audio device";

    /// <summary>Seconds from opening the device to its first pull, or null while it has not pulled.</summary>
    public double? StartDelaySeconds
    {
        get
        {
            long first = Volatile.Read(ref firstPullTicks);
            return first == 0 ? null : (double)(first - openedTicks) / Stopwatch.Frequency;
        }
    }

    /// <summary>Frames the device has taken so far; any thread.</summary>
    public long TakenFrames => Volatile.Read(ref taken);

    /// <summary>
    /// Opens the default device (at boot, long before a song starts). Returns null, with a log line,
    /// when there is no device; the host then uses <see cref="RealtimeSilentOutput"/>.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(long latencyFrames = DefaultLatencyFrames)
    {
        if (active != null) throw new InvalidOperationException("The audio device is already open.");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return null;
        return active = new RaylibAudioOutput(latencyFrames);
    }

    /// <summary>The device if there is one, else a silent real-time clock; says which in the log.</summary>
    public static IAudioOutput OpenOrSilent()
    {
        var device = TryOpen();
        if (device != null)
        {
            Log.Info("Audio: playing through the audio device");
            return device;
        }
        Log.Warning("Audio: no audio device could be opened; running silent on a real-time clock");
        return new RealtimeSilentOutput();
    }

    /// <summary>Measured here through PulseAudio into a null sink (13.6 ms, see <see cref="AudioDeviceCheck"/>); Raylib reports no latency of its own.</summary>
    public const long DefaultLatencyFrames = 600;

    public void Start(AudioMixer mixer)
    {
        this.mixer = mixer;
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        Raylib.SetAudioStreamCallback(stream, &Pull);
        // Raylib pans a centred stereo stream with a constant-power law (both sides × 0.707); undo
        // it so that the device plays the mix at unity gain.
        Raylib.SetAudioStreamVolume(stream, MathF.Sqrt(2f));
        Raylib.PlayAudioStream(stream);
        streaming = true;
    }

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
                at = Volatile.Read(ref lastPullTicks);
                request = Volatile.Read(ref lastRequest);
                Interlocked.MemoryBarrier();
                if ((s & 1) == 0 && Volatile.Read(ref sequence) == s) break;
                spin.SpinOnce(sleep1Threshold: -1);
            }
            if (at == 0) return 0;
            // Between pulls the device plays on at its rate, up to what the last pull handed it.
            long elapsed = (clock.ElapsedTicks - at) * AudioMixer.SampleRate / Stopwatch.Frequency;
            return Math.Max(0, before + Math.Min(elapsed, request) - LatencyFrames);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        var self = active;
        if (self?.mixer == null)
        {
            span.Clear();
            return;
        }
        self.mixer.Render(span);
        self.Record((int)frames);
    }

    private void Record(int frames)
    {
        long now = clock.ElapsedTicks;
        if (firstPullTicks == 0) Volatile.Write(ref firstPullTicks, now);
        Volatile.Write(ref sequence, sequence + 1);
        Interlocked.MemoryBarrier();
        // Raylib splits one device period into pulls of at most 512 frames, back to back: count
        // them as one period, or the clock would stall after each part.
        if (now - lastPullTicks < SamePeriodTicks)
        {
            lastRequest += frames;
        }
        else
        {
            takenBefore = taken;
            lastPullTicks = now;
            lastRequest = frames;
        }
        Volatile.Write(ref taken, taken + frames);
        Volatile.Write(ref sequence, sequence + 1);
    }

    private static readonly long SamePeriodTicks = Stopwatch.Frequency / 500; // 2 ms

    public void Dispose()
    {
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }
        if (ReferenceEquals(active, this))
        {
            Raylib.CloseAudioDevice();
            active = null;
        }
    }
}
