using System.Diagnostics;

namespace Engine.Audio;

/// <summary>Figures of one mixing run.</summary>
public sealed record MixerBenchmarkResult(int Sources, double AudioSeconds, double ElapsedMs, long AllocatedBytes)
{
    /// <summary>Seconds of audio mixed per second of CPU time.</summary>
    public double RealtimeFactor => AudioSeconds / (ElapsedMs / 1000);

    /// <summary>Share of one core that mixing takes while playing in real time.</summary>
    public double CpuShare => 1 / RealtimeFactor;

    public override string ToString() =>
        $"mixing {Sources} sources: {AudioSeconds:F0} s of audio in {ElapsedMs:F1} ms " +
        $"({RealtimeFactor:F0}x real time, {CpuShare:P2} of a core), {AllocatedBytes} bytes allocated";
}

/// <summary>Measures the mixer's throughput: many looping sources, pulled in 60 Hz-frame blocks as a device would.</summary>
public static class MixerBenchmark
{
    /// <summary>
    /// Mixes <paramref name="seconds"/> of audio from <paramref name="sources"/> looping sources (half mono,
    /// half stereo), after three unmeasured runs that let the JIT reach its optimised code.
    /// </summary>
    public static MixerBenchmarkResult Run(int sources = 16, double seconds = 10)
    {
        for (int warm = 0; warm < 3; warm++) Measure(sources, seconds);
        return Measure(sources, seconds);
    }

    private static MixerBenchmarkResult Measure(int sources, double seconds)
    {
        var output = new SteppedAudioOutput();
        using var mixer = new AudioMixer(output);
        var random = new Random(1);
        var playing = new List<AudioSource>();
        for (int i = 0; i < sources; i++)
        {
            int channels = i % 2 + 1;
            var samples = new float[AudioMixer.SampleRate * 3 * channels];
            for (int s = 0; s < samples.Length; s++) samples[s] = (float)(random.NextDouble() - 0.5) * 0.1f;
            var source = new AudioSource(mixer) { clip = new AudioClip($"noise {i}", samples, AudioMixer.SampleRate, channels), loop = true };
            source.Play();
            playing.Add(source);
        }
        mixer.EndFrame();
        output.Advance(0.5); // warm up

        int frames = (int)Math.Round(seconds * 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            playing[f % sources].volume = 0.5f + f % 2 * 0.5f; // a gain ramp in flight every frame
            mixer.EndFrame();
            output.Advance(1 / 60.0);
        }
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new MixerBenchmarkResult(sources, frames / 60.0, watch.Elapsed.TotalMilliseconds, allocated);
    }
}
