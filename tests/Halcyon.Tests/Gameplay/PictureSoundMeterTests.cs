using Engine.Audio;

namespace Halcyon.Tests.Gameplay;

public sealed class PictureSoundMeterTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>A track of noise bursts (a different pitch each quarter second), not periodic, so a match has one place.</summary>
    private static float[] Track(int seconds)
    {
        var random = new Random(17);
        var samples = new float[seconds * Rate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)(0.3 * Math.Sin(i * (0.02 + 0.01 * (i / (Rate / 4) % 7))) + 0.2 * (random.NextDouble() - 0.5));
        return samples;
    }

    /// <summary>
    /// The output as a device was handed it: a second of other sound, then the track from its first sample at
    /// output frame <paramref name="zero"/>, quieter, under a count-in's clicks and some noise.
    /// </summary>
    private static OutputCapture Output(float[] track, long zero, int seconds)
    {
        var capture = new OutputCapture();
        var random = new Random(5);
        var stereo = new float[2 * seconds * Rate];
        for (long f = 0; f < seconds * Rate; f++)
        {
            float x = 0.05f * (float)(random.NextDouble() - 0.5);
            if (f >= zero && f - zero < track.Length) x += 0.6f * track[f - zero];
            if (f % Rate < 200) x += 0.5f;
            stereo[2 * f] = stereo[2 * f + 1] = x;
        }
        capture.Write(stereo);
        return capture;
    }

    [Theory]
    [InlineData(44_100, 0)]       // where the game's clock expected it
    [InlineData(50_123, -9_000)]  // expected 9,000 frames early
    [InlineData(60_000, 12_345)]  // expected late
    public void The_songs_first_sample_is_found_in_the_output_to_the_frame(long zero, long expectedOff)
    {
        var track = Track(8);
        var clip = new AudioClip("track", track, Rate, 1);
        var capture = Output(track, zero, 12);
        long pieceFrom = 2 * Rate;
        Assert.Equal(zero + pieceFrom, PictureSoundMeter.Locate(clip, capture, pieceFrom, zero + pieceFrom + expectedOff));
    }

    [Fact]
    public void A_track_that_is_not_in_the_output_is_not_found()
    {
        var clip = new AudioClip("track", Track(8), Rate, 1);
        var other = Track(8).Select(x => -x * 0).ToArray();
        var capture = Output(other, 44_100, 12);
        Assert.Null(PictureSoundMeter.Locate(clip, capture, 2 * Rate, 3 * Rate));
    }
}
