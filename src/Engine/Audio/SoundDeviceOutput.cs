using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>The desktop's sound device as the game sees it: whether the mix is heard or the game runs silent, and a way to look for a device again.</summary>
public interface ISoundDevice
{
    /// <summary>True while no device plays the mix (none was found, or none opened in time).</summary>
    bool Silent { get; }

    /// <summary>Raised on the main thread after a look for a device ended, whatever it found (<see cref="Silent"/> says).</summary>
    event Action? Changed;

    /// <summary>Looks for a device again now; does nothing while one plays or a look is under way.</summary>
    void Retry();
}

/// <summary>Opens the sound device, however long that takes (it may hang on a broken sound server); null when there is none.</summary>
public interface ISoundDeviceOpener
{
    IAudioOutput? Open();

    /// <summary>
    /// A cheap sign of what could serve as a device now (sound server sockets, sound cards), without opening
    /// anything: a look again is worth it when this changes.
    /// </summary>
    string Probe();
}

/// <summary>
/// The window host's output: the sound device when one opens within <see cref="OpenLimit"/>, else a silent
/// real-time clock, so a missing device or a hanging sound server never holds up the start. While silent it
/// looks again when the probe changes (a sound server started, a card plugged in) or when asked
/// (<see cref="Retry"/>), opening on a worker; a device that opens then takes over the mix where the silent
/// clock left it, so the heard clock only ever goes forward. Switches happen on the main thread, in
/// <see cref="EarlyUpdate"/>.
/// </summary>
public sealed class SoundDeviceOutput : IAudioOutput, ISoundDevice, IFrameSystem
{
    /// <summary>How long the start waits for the device before it goes on silent.</summary>
    public static readonly TimeSpan OpenLimit = TimeSpan.FromSeconds(4);
    /// <summary>How often the probe is read while silent.</summary>
    public static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(3);

    // The output playing and the frames heard before it took over, swapped whole so a reader on any thread
    // never sees one without the other.
    private sealed record Stage(IAudioOutput Output, long HeardBefore, bool Device);

    private readonly ISoundDeviceOpener opener;
    private volatile Stage stage;
    private AudioMixer? mixer;
    private Task<IAudioOutput?>? opening;
    private readonly Func<double> clock;
    private string lastProbe = "";
    private double nextProbe;
    private bool disposed;

    /// <summary>
    /// Opens the device, waiting at most <paramref name="limit"/> (a device that comes later is taken in when it
    /// does); <paramref name="silent"/> makes the output played while there is none, <paramref name="clock"/>
    /// (seconds, the host's clock by default) paces the probe.
    /// </summary>
    public SoundDeviceOutput(ISoundDeviceOpener opener, TimeSpan limit, Func<IAudioOutput>? silent = null, Func<double>? clock = null)
    {
        this.opener = opener;
        this.clock = clock ?? (static () => HostClock.Now);
        lastProbe = opener.Probe();
        var first = Task.Run(opener.Open);
        if (first.Wait(limit) && first.Result is { } device)
        {
            stage = new Stage(device, 0, Device: true);
            Log.Info($"Audio: playing through the {device.Name}");
            return;
        }
        stage = new Stage(silent?.Invoke() ?? new RealtimeSilentOutput(), 0, Device: false);
        if (first.IsCompleted) Log.Warning("Audio: no sound device could be opened; playing silently on a real-time clock");
        else
        {
            opening = first;
            Log.Warning($"Audio: the sound device did not open within {limit.TotalSeconds:0} s; playing silently until it does");
        }
    }

    public bool Silent => !stage.Device;

    public event Action? Changed;

    public string Name => stage.Output.Name;

    public long HeardFrames
    {
        get
        {
            var s = stage;
            return s.HeardBefore + s.Output.HeardFrames;
        }
    }

    public long Dropouts => stage.Output.Dropouts;
    public double? LatencySeconds => stage.Output.LatencySeconds;
    public OutputCapture? Capture => stage.Output.Capture;

    public void Start(AudioMixer mixer)
    {
        this.mixer = mixer;
        stage.Output.Start(mixer);
    }

    public void Retry()
    {
        if (!Silent || opening != null || disposed) return;
        Log.Info("Audio: looking for a sound device again");
        lastProbe = opener.Probe();
        opening = Task.Run(opener.Open);
    }

    /// <summary>Main thread: takes in a device that opened, and while silent reads the probe now and then.</summary>
    public void EarlyUpdate()
    {
        if (opening is { IsCompleted: true } done)
        {
            opening = null;
            var device = done.IsCompletedSuccessfully ? done.Result : null;
            if (device != null) SwitchTo(device);
            else Log.Info("Audio: still no sound device; playing silently");
            Changed?.Invoke();
            return;
        }
        if (!Silent || opening != null) return;
        double now = clock();
        if (now < nextProbe) return;
        nextProbe = now + ProbeInterval.TotalSeconds;
        string probe = opener.Probe();
        if (probe == lastProbe) return;
        lastProbe = probe;
        if (probe.Length == 0) return;
        Log.Info($"Audio: something that can play sound appeared ({probe}); opening it");
        opening = Task.Run(opener.Open);
    }

    private void SwitchTo(IAudioOutput device)
    {
        if (disposed || mixer == null)
        {
            device.Dispose();
            return;
        }
        var old = stage;
        old.Output.Dispose(); // the silent clock stops pulling: the device goes on from the mix's last frame
        stage = new Stage(device, Math.Max(old.HeardBefore + old.Output.HeardFrames, mixer.MixedSamples), Device: true);
        device.Start(mixer);
        Log.Info($"Audio: a sound device opened; playing through the {device.Name} from now on");
    }

    public void Dispose()
    {
        disposed = true;
        stage.Output.Dispose();
        // A device still opening is closed once it has: nothing plays through it any more.
        opening?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
    }
}
