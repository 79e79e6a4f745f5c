using System.Runtime.CompilerServices;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>An output that keeps everything mixed, with an optional fixed latency between mixed and heard.</summary>
internal sealed class CapturingOutput(int latencyFrames = 0) : IAudioOutput
{
    private AudioMixer? mixer;
    private long rendered;

    public List<float> Left { get; } = new();
    public List<float> Right { get; } = new();
    public string Name => "capture";
    public long HeardFrames => Math.Max(0, rendered - latencyFrames);

    public void Start(AudioMixer mixer) => this.mixer = mixer;

    public void Pull(int frames)
    {
        var buffer = new float[frames * 2];
        mixer!.Render(buffer);
        for (int i = 0; i < frames; i++)
        {
            Left.Add(buffer[i * 2]);
            Right.Add(buffer[i * 2 + 1]);
        }
        rendered += frames;
    }

    public void Dispose() { }
}

/// <summary>A mixer with a capturing output, driven frame by frame like a host.</summary>
internal sealed class MixerRig : IDisposable
{
    public MixerRig(int latencyFrames = 0)
    {
        Output = new CapturingOutput(latencyFrames);
        Mixer = new AudioMixer(Output);
    }

    public CapturingOutput Output { get; }
    public AudioMixer Mixer { get; }

    public AudioSource Source(AudioClip? clip = null, bool loop = false) => new(Mixer) { clip = clip, loop = loop };

    /// <summary>One host frame: the game's changes, the hand-over, then the device pulls <paramref name="frames"/>.</summary>
    public void Frame(int frames, Action? during = null)
    {
        during?.Invoke();
        Mixer.EndFrame();
        Output.Pull(frames);
    }

    public void Dispose() => Mixer.Dispose();
}

internal static class Signals
{
    /// <summary>A stereo clip whose left channel counts frames (f / scale) and whose right is silent, or the mirror.</summary>
    /// <summary>Frame f of a ramp holds (f + 1) / RampScale: one 16-bit step per frame, so clips keep every value exactly (up to 32767 frames).</summary>
    public const float RampScale = 32768f;

    public static AudioClip Ramp(int frames, bool left, float scale = RampScale)
    {
        var s = new float[frames * 2];
        for (int f = 0; f < frames; f++) s[f * 2 + (left ? 0 : 1)] = (f + 1) / scale;
        return new AudioClip(left ? "ramp-left" : "ramp-right", s, AudioMixer.SampleRate, 2);
    }

    public static AudioClip Constant(int frames, float value) =>
        new("constant", Enumerable.Repeat(value, frames).ToArray(), AudioMixer.SampleRate, 1);

    public static float[] Sine(double hz, int rate, double seconds, float amplitude = 0.5f)
    {
        var s = new float[(int)(rate * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return s;
    }

    /// <summary>Sign changes per second of one channel, ignoring the first and last 5 %.</summary>
    public static double ZeroCrossingRate(float[] samples, int channels, int rate)
    {
        int frames = samples.Length / channels, from = frames / 20, to = frames - frames / 20, crossings = 0;
        for (int f = from + 1; f < to; f++)
            if (samples[(f - 1) * channels] < 0 != samples[f * channels] < 0) crossings++;
        return crossings / ((double)(to - from) / rate);
    }

    public static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("halcyon-audio-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() => Directory.Delete(Path, recursive: true);
}

internal static class Fixtures
{
    // Read from the source tree, next to this file: the test project does not copy them to its output.
    public static string Path(string name) => System.IO.Path.Combine(Folder(), "fixtures", name);

    private static string Folder([CallerFilePath] string file = "") => System.IO.Path.GetDirectoryName(file)!;
}
