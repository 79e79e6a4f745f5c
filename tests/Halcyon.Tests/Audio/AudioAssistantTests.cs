/*
 * Runs the two-track music player on a mixer whose output moves only when the test steps frames,
 * so playback positions can be predicted. The constructor installs the mixer in the loop and then
 * adds the player component; each test loads clips, gives transport commands and steps. Frames
 * count as a sixtieth of a second, and position checks allow one frame either way. The loading
 * test differs: its clips are rendered on demand, so it needs real time as well as frames.
 */
using Engine.Audio;
using Engine.Core;
using Halcyon.Tests.Core;
using Halcyon.Tovo;

namespace Halcyon.Tests.Audio;

public sealed class AudioAssistantTests : WorldTest
{
    /// <summary>
    /// Owned by the test: the world's teardown does not dispose it, so Dispose does.
    /// </summary>
    private readonly AudioMixer mixer = new(new SteppedAudioOutput());
    private readonly AudioAssistant music;

    /// <summary>
    /// Four seconds of mono silence, longer than any stretch played here, so no track reaches its
    /// end during a test.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100 * 4], 44100, 1);

    public AudioAssistantTests()
    {
        Loop.Add(AudioSystem.Install(mixer));
        music = new GameObject("music").AddComponent<AudioAssistant>();
    }

    public override void Dispose()
    {
        // The world goes first, while the mixer its objects play through still exists; the global
        // audio system is then cleared before its mixer is disposed.
        base.Dispose();
        AudioSystem.Clear();
        mixer.Dispose();
    }

    [Fact]
    public void Both_tracks_stay_in_step_through_pause_and_resume_and_stop_starts_again_from_zero()
    {
        music.LoadMusic(Clip("song"), Clip("voice"));
        music.PlayMusic();
        Step(30);
        music.PauseMusic();
        Step(45);
        music.ResumeMusic();
        Step(20);
        Assert.Equal(music.songMusic!.timeSamples, music.voiceMusic!.timeSamples);
        // 30 frames before the pause and 20 after make 50/60 s. Had the 45 paused frames counted,
        // the position would be 95/60.
        Assert.InRange(music.songMusic.time, 49 / 60f, 51 / 60f);

        music.StopMusic();
        Step();
        music.PlayMusic();
        Step(6);
        Assert.Equal(music.songMusic.timeSamples, music.voiceMusic.timeSamples);
        // Six frames after the restart. A stop that kept the old position would give about 56/60.
        Assert.InRange(music.songMusic.time, 5 / 60f, 7 / 60f);
    }

    [Fact]
    public void A_song_without_vocals_plays_its_instrumental_alone()
    {
        music.LoadMusic(Clip("song"), null);
        music.PlayMusic();
        Step(12);
        Assert.True(music.songMusic!.isPlaying);
        Assert.False(music.voiceMusic!.isPlaying);
        // 12 frames are 0.2 s, so the heard time may trail by up to 0.05 s. It must advance
        // although the vocal source is idle.
        Assert.True(music.HeardTime > 0.15);
    }

    [Fact]
    public async Task Loading_asks_for_both_clips_data()
    {
        var song = AudioClip.FromRenderer("song", () => new PcmAudio(new float[4410], 44100, 1), expectedLength: 0.1f);
        var voice = AudioClip.FromRenderer("voice", () => new PcmAudio(new float[4410], 44100, 1), expectedLength: 0.1f);
        // Known before anything is rendered, from the expected length given above; 4410 samples at
        // 44100 Hz agree with it.
        Assert.Equal(0.1f, song.Length);
        music.LoadMusic(song, voice);
        // The routine asks for the vocals once the instrumental is in, polling once a frame.
        var both = Task.WhenAll(song.LoadCompletion, voice.LoadCompletion);
        var deadline = DateTime.UtcNow.AddSeconds(120);
        // Both halves are needed: the step lets the loading routine poll, and the short delay
        // gives the renderers real time. The deadline turns a hang into a failed assertion.
        while (!both.IsCompleted && DateTime.UtcNow < deadline)
        {
            Step();
            await Task.Delay(2);
        }
        Assert.True(both.IsCompleted);
        Assert.Equal(AudioLoadState.Loaded, voice.LoadState);
        voice.UnloadAudioData();
        Assert.Equal(AudioLoadState.Unloaded, voice.LoadState);
        // Unloading drops the samples but not the length, which stays readable.
        Assert.Equal(0.1f, voice.Length);
    }
}
