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
    private readonly MusicClock clock;

    public MusicClockTests()
    {
        clock = new MusicClock(); // after the base's fresh world, which forgets older clocks
        mixer = new AudioMixer(output);
        song = new AudioSource(mixer) { clip = new AudioClip("song", new float[44100 * 30], 44100, 1) };
        Loop.Add(new MixerTurn(mixer));
    }

    public override void Dispose()
    {
        clock.Dispose();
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
    public void The_song_clock_stays_within_a_frame_of_the_song_as_heard_and_game_time_is_left_alone(double chunk, double rate)
    {
        var device = new ChunkyDevice(output, chunk, rate);
        song.Play();
        Step();
        clock.Follow(song);
        double worst = 0, real = 0;
        double gameStart = Time.GameTime;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            // A stalled frame now and then.
            double step = frame % 300 == 150 ? 0.2 : 1.0 / 60;
            device.Pass(step);
            Step(1, step);
            real += step;
            if (frame > 60) worst = Math.Max(worst, Math.Abs(song.time - clock.Now));
        }
        Assert.True(worst < 1.0 / 60, $"worst error {worst * 1000:F1} ms");
        // Menus and tweens keep plain game time: the song's clock steers nothing else.
        Assert.Equal(real, Time.GameTime - gameStart, 3);
    }

    [Fact]
    public void A_song_is_being_played_during_its_lead_in_and_while_its_music_sounds_only()
    {
        var device = new ChunkyDevice(output, 0.02, 1.0);
        Assert.False(MusicClock.AnyPlaying);
        clock.Start(-5);
        Assert.True(MusicClock.AnyPlaying);
        song.Play();
        clock.Follow(song);
        for (int frame = 0; frame < 30; frame++)
        {
            device.Pass(1.0 / 60);
            Step();
        }
        Assert.True(MusicClock.AnyPlaying);
        // Paused: the music is held.
        song.Pause();
        Step();
        Assert.False(MusicClock.AnyPlaying);
        song.UnPause();
        device.Pass(1.0 / 60);
        Step();
        Assert.True(MusicClock.AnyPlaying);
        clock.Stop();
        Assert.False(MusicClock.AnyPlaying);
    }

    [Fact]
    public void A_lead_in_runs_on_game_time_and_stands_still_while_paused()
    {
        clock.Start(-5);
        Step(30);
        Assert.Equal(-4.5, clock.Now, 6);
        Time.TimeScale = 0;
        Step(30);
        Assert.Equal(-4.5, clock.Now, 6);
        // A moment stamped during the pause is placed at the moment the clock stood at.
        Assert.Equal(-4.5, clock.At(Time.RealtimeSinceStartup - 0.2), 6);
        Time.TimeScale = 1;
        Step(30);
        Assert.Equal(-4.0, clock.Now, 6);
    }

    [Fact]
    public void A_moment_between_frames_is_placed_between_their_readings()
    {
        clock.Start(1);
        Step();
        double frameStart = Time.RealtimeSinceStartup;
        Assert.Equal(clock.Now - 0.005, clock.At(frameStart - 0.005), 9);
        Assert.Equal(frameStart - 0.005, clock.HostTimeAt(clock.Now - 0.005), 9);
    }

    [Fact]
    public void A_started_song_not_yet_heard_holds_the_clock_at_its_start_for_a_moment_at_most()
    {
        var device = new ChunkyDevice(output, 0.02, 1.0);
        song.Play();
        Step();
        clock.Follow(song);
        // The device takes nothing for 0.3 s: the clock waits at 0.
        Step(18);
        Assert.Equal(0, clock.Now);
        device.Pass(0.3);
        for (int i = 0; i < 30; i++) { device.Pass(1.0 / 60); Step(); }
        Assert.InRange(clock.Now - song.time, -0.02, 0.02);

        // A song that never sounds does not hold the game for longer than the limit.
        clock.Follow(new AudioSource(mixer) { clip = song.clip });
        Step(60);
        Assert.True(clock.Now > 0.4, $"held at {clock.Now}");
    }
}
