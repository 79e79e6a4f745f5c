using System.Diagnostics;
using Engine.Audio;

namespace Engine.RaylibBackend.Audio;

/// <summary>What <see cref="AudioDeviceCheck.Run"/> saw: whether the mix arrived and how the heard clock lines up with it.</summary>
public sealed record AudioDeviceCheckResult(
    bool Arrived, string Message, double StartDelaySeconds, double MedianClockErrorMs, double P10ClockErrorMs, double P90ClockErrorMs);

/// <summary>
/// A check to run by hand on a machine with a PulseAudio server: plays a signal that encodes its own
/// position through the real device, records the sink's monitor with <c>parec</c>, and compares the
/// position each recorded block carries with the source's heard position at the moment it arrived.
/// The clock error includes the recorder's own delay of a few milliseconds.
/// </summary>
public static class AudioDeviceCheck
{
    private const int Period = AudioMixer.SampleRate; // the ramp repeats every second

    /// <summary>Runs for about <paramref name="seconds"/> after the device starts; needs a sink whose monitor is <paramref name="monitor"/>.</summary>
    public static AudioDeviceCheckResult Run(string monitor = "halcyon.monitor", double seconds = 3)
    {
        Process? recorder;
        try
        {
            recorder = Process.Start(new ProcessStartInfo("parec",
                $"-d {monitor} --format=s16le --rate={AudioMixer.SampleRate} --channels=2 --latency-msec=2 --raw")
            { RedirectStandardOutput = true, RedirectStandardError = true });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return Skipped($"parec could not be started ({e.Message}); install pulseaudio-utils");
        }
        if (recorder == null) return Skipped("parec could not be started");

        var clock = Stopwatch.StartNew();
        var capture = new Capture(recorder.StandardOutput.BaseStream, clock);
        try
        {
            var device = RaylibAudioOutput.TryOpen();
            if (device == null) return Skipped("no audio device could be opened");
            using var mixer = new AudioMixer(device);
            while (device.StartDelaySeconds == null && clock.Elapsed.TotalSeconds < 15)
                Thread.Sleep(5);
            if (device.StartDelaySeconds is not double startDelay) return Skipped("the device never took any frames");

            var source = new AudioSource(mixer) { clip = PositionSignal(), loop = true };
            source.Play();
            mixer.EndFrame();
            var heard = new List<(double Ms, long Position)>();
            double end = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < end)
            {
                mixer.EndFrame();
                heard.Add((clock.Elapsed.TotalMilliseconds, source.timeSamples));
                Thread.Sleep(1);
            }
            recorder.Kill();
            recorder.WaitForExit();
            var errors = capture.ClockErrors(heard);
            if (errors.Count < 50)
                return new AudioDeviceCheckResult(false, $"only {errors.Count} recorded blocks carried the signal: it did not arrive at {monitor}", startDelay, 0, 0, 0);
            errors.Sort();
            double Ms(double frames) => frames * 1000 / AudioMixer.SampleRate;
            return new AudioDeviceCheckResult(true, $"{errors.Count} recorded blocks carried the signal", startDelay,
                Ms(errors[errors.Count / 2]), Ms(errors[errors.Count / 10]), Ms(errors[errors.Count * 9 / 10]));
        }
        finally
        {
            if (!recorder.HasExited) recorder.Kill();
            recorder.Dispose();
        }
    }

    private static AudioDeviceCheckResult Skipped(string why) => new(false, why, 0, 0, 0, 0);

    /// <summary>Left: a ramp over one period; right: a constant reference, so the ratio survives any gain.</summary>
    private static AudioClip PositionSignal()
    {
        var s = new float[Period * 2];
        for (int f = 0; f < Period; f++)
        {
            s[f * 2] = -0.9f + 1.8f * f / Period;
            s[f * 2 + 1] = 0.9f;
        }
        return new AudioClip("position ramp", s, AudioMixer.SampleRate, 2);
    }

    /// <summary>The recorder's output with the moment each block arrived.</summary>
    private sealed class Capture
    {
        private readonly MemoryStream bytes = new();
        private readonly List<(double Ms, long Length)> reads = new();

        public Capture(Stream stream, Stopwatch clock)
        {
            new Thread(() =>
            {
                var buffer = new byte[4096];
                int n;
                while ((n = stream.Read(buffer)) > 0)
                    lock (reads)
                    {
                        bytes.Write(buffer, 0, n);
                        reads.Add((clock.Elapsed.TotalMilliseconds, bytes.Length));
                    }
            }) { IsBackground = true, Name = "parec reader" }.Start();
        }

        /// <summary>Heard position minus the position in the block that arrived, in frames, for each block.</summary>
        public List<double> ClockErrors(List<(double Ms, long Position)> heard)
        {
            byte[] data;
            (double Ms, long Length)[] blocks;
            lock (reads)
            {
                data = bytes.ToArray();
                blocks = reads.ToArray();
            }
            var errors = new List<double>();
            int h = 1;
            foreach (var (ms, length) in blocks)
            {
                long frame = length / 4 - 1;
                if (frame < 0) continue;
                float reference = BitConverter.ToInt16(data, (int)frame * 4 + 2) / 32768f;
                float ramp = BitConverter.ToInt16(data, (int)frame * 4) / 32768f;
                if (reference < 0.5f) continue;
                float value = ramp / reference * 0.9f;
                if (Math.Abs(value) > 0.85f) continue; // near the ramp's wrap
                double arrived = (value + 0.9) / 1.8 * Period;
                while (h < heard.Count && heard[h].Ms < ms) h++;
                if (h >= heard.Count) break;
                var (t0, p0) = heard[h - 1];
                var (t1, p1) = heard[h];
                if (p0 == 0 || p1 < p0 || t1 <= t0) continue;
                double position = p0 + (p1 - p0) * (ms - t0) / (t1 - t0);
                errors.Add(((position - arrived) % Period + Period + Period / 2) % Period - Period / 2);
            }
            return errors;
        }
    }
}
