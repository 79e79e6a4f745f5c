using System.Diagnostics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class OutputCaptureTests
{
    private const int Rate = AudioMixer.SampleRate;
    private static readonly double Freq = Stopwatch.Frequency;

    /// <summary>Periods of 441 frames taken by a device playing steadily from tick <paramref name="start"/>, each pull late by its own wake-up delay (ms).</summary>
    private static OutputCapture Periods(long start, params double[] lateMs)
    {
        var capture = new OutputCapture();
        for (int i = 0; i < lateMs.Length; i++)
        {
            long frame = i * 441L;
            capture.Period(start + (long)Math.Round(frame * Freq / Rate + lateMs[i] / 1000 * Freq), frame);
        }
        return capture;
    }

    [Fact]
    public void A_frame_is_placed_on_the_devices_steady_rate_not_on_the_late_pull_that_took_it()
    {
        long start = 1_000_000_000;
        // Pulls wake late by up to 9 ms; one came on time.
        var capture = Periods(start, 3, 9, 0.0, 4, 7, 2, 8, 5);
        foreach (long frame in new long[] { 0, 441 * 3 + 100, 441 * 7 })
        {
            long expected = start + (long)Math.Round(frame * Freq / Rate);
            Assert.InRange(capture.TakenTicks(frame)!.Value, expected - Freq / 1e5, expected + Freq / 1e5);
        }
        // Nothing is known of a frame far from every recorded period.
        Assert.Null(capture.TakenTicks(441 * 8 + 10 * Rate));
    }

    [Fact]
    public void A_copy_is_refused_for_frames_not_yet_written_or_already_overwritten()
    {
        var capture = new OutputCapture();
        var block = new float[2 * 1000];
        for (int i = 0; i < 1000; i++) block[2 * i] = block[2 * i + 1] = i;
        capture.Write(block);
        var into = new float[10];
        Assert.True(capture.TryCopy(990, into));
        Assert.Equal(995f, into[5]);
        Assert.False(capture.TryCopy(995, into));

        // Past the capture's length, the oldest frames are gone.
        var silence = new float[2 * Rate];
        for (int s = 0; s < OutputCapture.Seconds; s++) capture.Write(silence);
        Assert.False(capture.TryCopy(990, into));
        Assert.True(capture.TryCopy(capture.Frames - 10, into));
    }
}
