using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// The desktop audio device: Raylib's audio stream pulls the mixer from its device thread through an
/// unmanaged callback. The heard clock (<see cref="DeviceClock"/>) counts the frames the device has
/// actually taken, less the latency PulseAudio reports for the stream (read as the stream starts and
/// when the server's devices change; one device buffer when nothing is reported), and runs on between
/// pulls by the host's clock; it stands still until the device takes its first frames (here about 1.3 s after the device opens). The device
/// thread runs at raised priority where the OS allows it, and its dropouts are counted.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static RaylibAudioOutput? active;

    /// <summary>How long after its first pull the stream's latency is read once more, its buffer filled.</summary>
    private static readonly TimeSpan StreamSettle = TimeSpan.FromSeconds(2);

    private readonly long openedTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    private readonly DeviceClock deviceClock = new(AudioMixer.SampleRate);
    private readonly LatencyFollower latency;
    private readonly Timer settled;
    private AudioStream stream;
    private AudioMixer? mixer;
    private bool streaming;
    private int priorityAsked;

    private RaylibAudioOutput(IDeviceLatency latency, IDeviceEvents? events)
    {
        this.latency = new LatencyFollower(deviceClock, latency, events);
        settled = new Timer(_ => this.latency.Ask(), null, Timeout.Infinite, Timeout.Infinite);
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
    public static RaylibAudioOutput? TryOpen(IDeviceLatency? latency = null, IDeviceEvents? events = null)
    {
        if (active != null) throw new InvalidOperationException("The audio device is already open.");
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return null;
        return active = new RaylibAudioOutput(latency ?? new PulseAudioLatency(), events ?? new PulseAudioEvents());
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
        latency.Start();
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
        if (self.priorityAsked == 0)
        {
            self.RaisePriority();
            // The stream now plays; its buffer fills over the first second, after which its latency holds.
            self.latency.Ask();
            self.settled.Change(StreamSettle, Timeout.InfiniteTimeSpan);
        }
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
        settled.Dispose();
        latency.Dispose();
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
