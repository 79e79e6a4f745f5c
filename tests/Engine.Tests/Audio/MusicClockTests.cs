using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

/// <summary>A device that takes audio in blocks of its own, on real time (not the game's adjusted clock).</summary>
internal sealed class ChunkyDevice(SteppedAudioOutput output, double chunkSeconds, double rate)
{
    private double owed;

    /// <summary>Real time passes: the device takes the blocks that fell due.</summary>
    public void Pass(double realSeconds)
    {
        owed += realSeconds * rate;
        while (owed >= chunkSeconds)
        {
            output.Advance(chunkSeconds);
            owed -= chunkSeconds;
        }
    }
}

[Collection("World")]
public sealed class MusicClockTests : WorldTest
{
    private readonly SteppedAudioOutput output = new();
    private readonly AudioMixer mixer;
    private readonly AudioSource song;

    public MusicClockTests()
    {
        mixer = new AudioMixer(output);
        song = new AudioSource(mixer) { clip = new AudioClip("song", new float[44100 * 30], 44100, 1) };
    }

    public override void Dispose()
    {
        MusicClock.Release();
        mixer.Dispose();
        base.Dispose();
    }

    private sealed class MixerTurn(AudioMixer m) : IFrameSystem
    {
        public void Render() => m.EndFrame();
    }

    [Theory]
    [InlineData(0.02, 1.0)]     // the device takes 20 ms blocks at the right rate
    [InlineData(0.0116, 1.002)] // small blocks, the device's clock a little fast
    [InlineData(0.0116, 0.998)] // and a little slow
    public void The_game_clock_stays_within_a_frame_of_the_song_as_heard(double chunk, double rate)
    {
        Loop.Add(new MixerTurn(mixer));
        var device = new ChunkyDevice(output, chunk, rate);
        song.Play();
        Step();
        MusicClock.Follow(song);
        double worst = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            // A stalled frame now and then.
            double real = frame % 300 == 150 ? 0.2 : 1.0 / 60;
            device.Pass(real);
            Step(1, real);
            if (frame > 60) worst = Math.Max(worst, Math.Abs(song.time - MusicClock.SongTime));
        }
        Assert.True(worst < 1.0 / 60, $"worst error {worst * 1000:F1} ms");
    }

    [Fact]
    public void Without_a_song_the_frame_step_is_left_alone()
    {
        Assert.Equal(0.016, MusicClock.Adjust(0.016));
    }
}
