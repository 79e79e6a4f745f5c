/*
 * Checks time stretching and resampling on generated sines, whose pitch and level can be measured
 * straight from the samples. Tone makes the input, Frequency measures the pitch of the result, and
 * Cents turns the difference into a figure that must stay within 3. The last test goes through
 * AudioClip.AtRate instead, where the result is awaited through LoadCompletion and a failure shows
 * as a state with a reason.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A song played faster or slower for practice: its length follows the rate, its pitch stays, unless it is asked to follow.</summary>
public sealed class TimeStretchTests
{
    private const int Rate = AudioMixer.SampleRate;

    private static Pcm16Audio Tone(double hz, double seconds, int channels = 2)
    {
        int frames = (int)(seconds * Rate);
        var samples = new short[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] = (short)(12000 * Math.Sin(2 * Math.PI * hz * f / Rate));
        return new Pcm16Audio(samples, Rate, channels);
    }

    /// <summary>The frequency of a sine from its rising zero crossings (interpolated), over the middle of the sound.</summary>
    private static double Frequency(Pcm16Audio pcm)
    {
        // Only the middle half is measured, which keeps the ends of the sound out and leaves room
        // for reading frame f + 1.
        long frames = pcm.Frames, from = frames / 4, to = frames * 3 / 4;
        double first = -1, last = -1;
        int crossings = 0;
        for (long f = from; f < to; f++)
        {
            int a = pcm.Samples[f * pcm.Channels], b = pcm.Samples[(f + 1) * pcm.Channels];
            // Only a step from below zero to zero or above counts, once per cycle; b - a is then
            // positive, so the division below is sound.
            if (a >= 0 || b < 0) continue;
            // With a = -300 and b = 900 the crossing lies a quarter of a frame after f.
            double at = f + (double)-a / (b - a);
            if (first < 0) first = at;
            last = at;
            crossings++;
        }
        // Crossings bound the cycles, so 5 of them span 4 cycles; fewer than two give no finite
        // frequency.
        return (crossings - 1) / (last - first) * Rate;
    }

    /// <summary>
    /// An octave is 1200 cents, so 3 cents at 440 Hz is about 0.76 Hz.
    /// </summary>
    private static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);

    [Theory]
    [InlineData(440, 0.5)]
    [InlineData(440, 0.75)]
    [InlineData(440, 1.5)]
    [InlineData(110, 0.5)]
    [InlineData(110, 1.25)]
    public void A_stretched_tone_lasts_its_length_over_the_rate_and_keeps_its_pitch_and_level(double hz, double rate)
    {
        var tone = Tone(hz, 3);
        var stretched = TimeStretch.Stretch(tone, rate);

        Assert.Equal(tone.Frames / rate, stretched.Frames, 1.0);
        Assert.InRange(Cents(Frequency(stretched), hz), -3, 3);
        // Frames that met out of phase would cancel and beat; aligned ones keep the tone's level throughout.
        long from = TimeStretch.FrameSize, to = stretched.Frames - 2 * TimeStretch.FrameSize;
        // At 44100 frames a second a 110 Hz cycle takes about 401 frames, so a window of 441 holds
        // a whole one and its peak shows the level there.
        for (long start = from; start < to; start += 441)
        {
            int peak = 0;
            for (long f = start; f < start + 441; f++) peak = Math.Max(peak, Math.Abs((int)stretched.Samples[f * 2]));
            Assert.InRange(peak, 12000 * 0.93, 12000 * 1.05);
        }
    }

    [Fact]
    public void The_stretch_starts_where_it_is_asked_at_full_level()
    {
        var tone = Tone(440, 2, channels: 1);
        // Starting one second into a two-second tone leaves one second, which at half rate lasts
        // two.
        var stretched = TimeStretch.Stretch(tone, 0.5, startFrame: Rate);
        Assert.Equal(2.0 * Rate, stretched.Frames, 1.0);
        // The first sample is the original's at the start point: no fade-in, no jump.
        Assert.Equal(tone.Samples[Rate], stretched.Samples[0]);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    public void A_tone_resampled_at_a_rate_moves_its_pitch_with_it(double rate)
    {
        var tone = Tone(440, 2);
        var faster = TimeStretch.Resampled(tone, rate);
        Assert.Equal(tone.Frames / rate, faster.Frames, 1.0);
        Assert.InRange(Cents(Frequency(faster), 440 * rate), -3, 3);
    }

    [Fact]
    public async Task A_clip_at_a_rate_is_made_from_the_clip_once_loaded_and_fails_with_its_reason()
    {
        var tone = Tone(440, 1);
        var floats = tone.ToFloats();
        var clip = new AudioClip("tone", floats.Samples, Rate, 2);
        var slow = clip.AtRate(0.5, fromSeconds: 0.5, pitchFollows: false);
        slow.LoadAudioData();
        await slow.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(AudioLoadState.Loaded, slow.LoadState);
        Assert.Equal(1.0, slow.Length, 2);

        var missing = AudioClip.FromFile(Path.Combine(Path.GetTempPath(), $"no-such-song-{Guid.NewGuid():N}.ogg"));
        var broken = missing.AtRate(0.75, 0, pitchFollows: false);
        broken.LoadAudioData();
        // The wait ends normally for a failed load too, so the failure has to be read from
        // LoadState.
        await broken.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(AudioLoadState.Failed, broken.LoadState);
        Assert.Contains("could not be read", broken.FailureReason);
    }
}
