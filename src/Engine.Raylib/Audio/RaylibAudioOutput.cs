using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// The desktop audio device: Raylib's audio stream pulls the mixer from its device thread through an
/// unmanaged callback. The heard clock (<see cref="DeviceClock"/>) counts the frames the device has
/// actually taken, less the latency PulseAudio reports for the stream (re-read every few seconds; one
/// device buffer when nothing is reported), and runs on between pulls by the host's clock; it stands
/// still until the device takes its first frames (here about 1.3 s after the device opens). The device
/// thread runs at raised priority where the OS allows it, and its dropouts are counted.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static RaylibAudioOutput? active;

    /// <summary>How often the device's latency is read again.</summary>
    public static readonly TimeSpan LatencyInterval = TimeSpan.FromSeconds(2);

    private readonly long openedTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    private readonly DeviceClock deviceClock = new(AudioMixer.SampleRate);
    private readonly IDeviceLatency latency;
    private Timer? latencyTimer;
    private AudioStream stream;
    private AudioMixer? mixer;
    private bool streaming;
    private int priorityAsked;

    private RaylibAudioOutput(IDeviceLatency latency)
    {
        this.latency = latency;
        if (CaptureOutput) deviceClock.Capture = new OutputCapture();
    }

    /// <summary>The device's heard clock, latency and dropouts.</summary>
    public DeviceClock Clock => deviceClock;

    /// <summary>Frames between a frame being taken and being heard (as reported, else one device buffer).</summary>
    public long LatencyFrames => deviceClock.LatencyFrames;

    public long Dropouts => deviceClock.Dropouts;

    public double? LatencySeconds => (double)deviceClock.LatencyFrames / AudioMixer.SampleRate;

    public string Name => "sound device";

    /// <summary>Whether a device opened from now on records what it is handed (<see cref="Capture"/>), for measurements.</summary>
    public static bool CaptureOutput { get; set; }

    public OutputCapture? Capture => deviceClock.Capture;

    /// <summary>Seconds from opening the device to its first pull, or null while it has not pulled.</summary>
    public double? StartDelaySeconds
    {
        get
        {
            long first = deviceClock.FirstPullTicks;
            return first == 0 ? null : (double)(first - openedTicks) / System.Diagnostics.Stopwatch.Frequency;
        }
    }

    /// <summary>Frames the device has taken so far; any thread.</summary>
    public long TakenFrames => deviceClock.TakenFrames;

    /// <summary>
    /// Opens the default device (at boot, long before a song starts). Returns null when there is none;
    /// the host then plays silently (<see cref="SoundDeviceOutput"/>).
    /// </summary>
    public static RaylibAudioOutput? TryOpen(IDeviceLatency? latency = null)
    {
        if (active != null) throw new InvalidOperationException("The audio device is already open.");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return null;
        return active = new RaylibAudioOutput(latency ?? new PulseAudioLatency());
    }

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
        latencyTimer = new Timer(_ => ReadLatency(), null, TimeSpan.FromSeconds(0.5), LatencyInterval);
    }

    private bool latencyLogged;
    private int readingLatency;

    // On a timer thread; a slow read (a busy machine) is not overlapped by the next one.
    private void ReadLatency()
    {
        if (Interlocked.Exchange(ref readingLatency, 1) == 1) return;
        try { ReadLatencyOnce(); }
        finally { Volatile.Write(ref readingLatency, 0); }
    }

    private void ReadLatencyOnce()
    {
        bool reported = deviceClock.LatencyReported;
        deviceClock.Refresh(latency);
        if (latencyLogged && reported == deviceClock.LatencyReported) return;
        latencyLogged = true;
        double ms = deviceClock.LatencyFrames * 1000.0 / AudioMixer.SampleRate;
        Log.Info(deviceClock.LatencyReported
            ? $"Audio: the device reports {ms:0.0} ms of latency for the stream"
            : $"Audio: the device reports no latency; one buffer ({ms:0.0} ms) is assumed");
    }

    public long HeardFrames => deviceClock.HeardFrames;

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
        if (self.priorityAsked == 0) self.RaisePriority();
        self.mixer.Render(span);
        self.deviceClock.Capture?.Write(span);
        self.deviceClock.Pulled((int)frames);
    }

    // On the device thread, once: the mix must not wait for the frame loop or the workers.
    private void RaisePriority()
    {
        priorityAsked = 1;
        string? refused = Engine.Hosting.ThreadNice.TrySet(Engine.Hosting.ThreadNice.AudioNice);
        if (refused == null) Log.Info($"Audio: the device thread runs at raised priority (nice {Engine.Hosting.ThreadNice.AudioNice})");
        else Log.Info($"Audio: the device thread keeps its normal priority: {refused}");
    }

    public void Dispose()
    {
        latencyTimer?.Dispose();
        latencyTimer = null;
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
