using Engine.Audio;
using Halcyon;
using Halcyon.Tovo;
using Halcyon.UI;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>A song never starts before its music can sound, and music that never will is refused.</summary>
public sealed class MusicReadinessTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    /// <summary>Waits (real time, generously) until the clip's worker is done with it.</summary>
    private static bool Loaded(AudioClip clip) => SpinWait.SpinUntil(() => clip.LoadCompletion.IsCompleted, Generous);

    /// <summary>A clip whose rendering reports half-way, then waits for the test to let it finish.</summary>
    private sealed class SlowClip : IDisposable
    {
        public readonly ManualResetEventSlim HalfWay = new(), Finish = new();
        public readonly AudioClip Clip;

        public SlowClip(float seconds)
        {
            Clip = AudioClip.FromRenderer("slow", report =>
            {
                report(0.5f);
                HalfWay.Set();
                Finish.Wait();
                var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
                samples[0] = 0.5f; // the first sample, to tell the song's start from silence
                return new PcmAudio(samples, AudioMixer.SampleRate, 1);
            }, seconds);
        }

        public void Dispose() => Finish.Set();
    }

    /// <summary>Frames go on while the music renders, as in the window (the headless host holds its frame instead).</summary>
    private static Duel StartWithFramesPassing()
    {
        var duel = Duel.Start();
        GameServices.AwaitWorkers = false;
        return duel;
    }

    [Fact]
    public void The_count_in_waits_for_a_slow_clip_and_the_music_then_starts_from_its_first_sample()
    {
        using var duel = StartWithFramesPassing();
        using var slow = new SlowClip(12);
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0))), musicSeconds: 12, instrumental: slow.Clip);
        duel.Play();
        Assert.True(slow.HalfWay.Wait(Generous));

        // Ten seconds of frames: longer than the whole count-in, and still nothing has started.
        duel.Step(600);
        Assert.False(duel.Gm.SongClock.Running);
        Assert.False(duel.Gm.IsPlaying);
        Assert.Equal(0, duel.PlayerNotesInFlight);
        Assert.Equal(-1, duel.Heard);
        Assert.Equal(0.75f, duel.Gm.Audio!.Progress, 3); // half of one track, all of the other

        slow.Finish.Set();
        Assert.True(Loaded(slow.Clip));
        duel.Step();
        Assert.True(duel.Gm.SongClock.Running);
        double countInFrom = duel.SincePlay;
        Assert.Equal(-GameplayManager.LeadIn, duel.Gm.SongTime, 2);

        // The whole count-in follows, and the music begins at its first sample.
        Assert.True(duel.RunUntil(() => duel.Heard >= 0, 10));
        Assert.Equal(GameplayManager.LeadIn, duel.SincePlay - countInFrom, 1);
        Assert.InRange(duel.Heard, 0, 2.0 / 60);
    }

    [Fact]
    public void The_loading_cover_shows_the_progress_while_it_waits_and_puts_the_bar_away_after()
    {
        using var duel = StartWithFramesPassing();
        using var slow = new SlowClip(3);
        var song = duel.AddSong(Chart(1f), musicSeconds: 3, instrumental: slow.Clip);
        var game = Halcyon.Tovo.GameManager.Instance!;
        var ui = game.uiController!;
        var bar = ui.loading!.GameObject.GetComponent<CoverProgressBar>()!;
        ui.OpenLoading(true, 0.5f);

        var audio = SongAudioReadiness.Begin(song);
        var wait = game.StartRoutine(audio.WaitOnCover(ui.SetLoadingProgress));
        Assert.True(slow.HalfWay.Wait(Generous));
        duel.Step(30);
        Assert.Equal(0.75f, bar.Shown!.Value, 3);
        Assert.False(audio.IsDone);

        slow.Finish.Set();
        Assert.True(Loaded(slow.Clip));
        duel.Step(2);
        Assert.True(audio.IsReady);
        Assert.Null(bar.Shown);
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Headless_the_wait_for_the_music_takes_no_simulated_time_however_long_the_render_takes()
    {
        using var duel = Duel.Start();
        using var slow = new SlowClip(8);
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0))), musicSeconds: 8, instrumental: slow.Clip);
        // The render finishes on another thread a while after it began; the frame that starts the song waits for it.
        var finishing = Task.Run(async () =>
        {
            slow.HalfWay.Wait(Generous);
            await Task.Delay(300);
            slow.Finish.Set();
        });
        duel.Play();
        Assert.True(SpinWait.SpinUntil(() => finishing.IsCompleted, Generous));

        Assert.True(duel.RunUntil(() => duel.Gm.SongClock.Running, 5));
        Assert.InRange(duel.SincePlay, 0, 1.5 / 60);
        Assert.True(duel.RunUntil(() => duel.Heard >= 0, 10));
        Assert.Equal(GameplayManager.LeadIn, duel.SincePlay, 1);
    }

    [Fact]
    public void A_song_whose_audio_cannot_be_decoded_is_refused_with_the_reason_and_never_counts_in()
    {
        using var duel = Duel.Start();
        string file = Path.Combine(duel.Harness.DataDir, "broken.ogg");
        duel.Harness.ExpectError($"Audio: could not load \"{file}\"");
        File.WriteAllBytes(file, "this is not an ogg file at all"u8.ToArray());
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0))), musicSeconds: 10, instrumental: AudioClip.FromFile(file));
        string? refused = null;
        duel.Gm.MusicRefused += r => refused = r;

        duel.Play();
        Assert.True(Loaded(duel.Song!.clipSong!));
        Assert.True(duel.RunUntil(() => refused != null, 5));
        Assert.StartsWith($"The music of \"{SongId}\" cannot be played.\n", refused);
        Assert.True(refused!.Length > $"The music of \"{SongId}\" cannot be played.\n".Length);
        Assert.Equal(refused, duel.Gm.Audio!.FailureReason);

        // Nothing runs on: no clock, no notes, no count-in sounds, and the dialog says why over the lobby.
        duel.Step(400);
        Assert.False(duel.Gm.SongClock.Running);
        Assert.False(duel.Gm.IsPlaying);
        Assert.Equal(0, duel.PlayerNotesInFlight);
        Assert.Empty(duel.Ends);
        Assert.True(PopupDialogCanvas.Instance!.isShow);
        Assert.Equal(refused, PopupDialogCanvas.Instance.text!.Text);
    }
}
