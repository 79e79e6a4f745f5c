/*
 * Loads clips through renderer delegates the tests control, and checks what the clip, the source
 * and the mixer's clock report meanwhile. A TaskCompletionSource holds a renderer back, so a test
 * can look at the clip in mid-load, then release it and await LoadCompletion. MixerRig advances
 * the mixer by hand in exact frame counts, while the test on RealtimeSilentOutput runs against the
 * wall clock and therefore polls with a deadline. Failures are observed through Log.Listen,
 * filtered by text.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Diagnostics;

namespace Engine.Tests.Audio;

public class LoadingAndClockTests
{
    [Fact]
    public async Task RenderedClipLoadsOnAWorkerWhileTheMainThreadPolls()
    {
        var release = new TaskCompletionSource();
        int renderThread = -1;
        var clip = AudioClip.FromRenderer("song", () =>
        {
            renderThread = Environment.CurrentManagedThreadId;
            // Holds the load open until SetResult below. If LoadAudioData ran the renderer on the
            // calling thread, the test would hang here, since that same thread has to release it.
            release.Task.Wait();
            return new PcmAudio(Signals.Sine(440, 22050, 1.0), 22050, 1);
        });
        Assert.Equal(AudioLoadState.Unloaded, clip.LoadState);

        Assert.True(clip.LoadAudioData());
        Assert.True(clip.LoadAudioData()); // asking again while loading starts nothing new
        Assert.Equal(AudioLoadState.Loading, clip.LoadState);
        // The length is known only once the renderer has returned; until then it reads as 0.
        Assert.Equal(0f, clip.Length);
        release.SetResult();
        await clip.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(AudioLoadState.Loaded, clip.LoadState);
        Assert.NotEqual(Environment.CurrentManagedThreadId, renderThread);
        Assert.Equal(1.0f, clip.Length, 3);
        // The renderer returned 22050 Hz, so the load also includes the resampling.
        Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
    }

    [Fact]
    public async Task RendererThatThrowsFailsAndIsLogged()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, message) => { if (message.Contains("broken-song")) lock (errors) errors.Add(message); });
        var clip = AudioClip.FromRenderer("broken-song", () => throw new InvalidOperationException("score has no notes"));
        clip.LoadAudioData();
        // Awaiting a faulted task would rethrow, so the renderer's exception must end up in the
        // clip's state and the log, and not in LoadCompletion.
        await clip.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        lock (errors) Assert.Contains(errors, e => e.Contains("score has no notes"));
    }

    [Fact]
    public async Task ClipStillLoadingPlaysSilenceAndJoinsAtTheRightPlace()
    {
        var release = new TaskCompletionSource();
        // Frame f of a ramp holds (f + 1) / RampScale, so an output sample tells which clip frame
        // was played.
        var ramp = Signals.Ramp(20000, left: true);
        var clip = AudioClip.FromRenderer("late", () =>
        {
            release.Task.Wait();
            return new PcmAudio(ramp.Samples, AudioMixer.SampleRate, 2);
        });
        clip.LoadAudioData();
        using var rig = new MixerRig();
        var source = rig.Source(clip);
        rig.Frame(3000, source.Play);
        Assert.True(source.isPlaying);
        // The position runs on while the clip loads, although only silence is heard.
        Assert.Equal(3000, source.timeSamples);

        release.SetResult();
        await clip.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(30));
        rig.Frame(1000);
        Assert.All(rig.Output.Left.Take(3000), s => Assert.Equal(0f, s));
        // The first audible sample is clip frame 3000, value 3001: the source joins where it would
        // have been and does not start over at 1.
        Assert.Equal(3001 / Signals.RampScale, rig.Output.Left[3000]);
        // 3000 + 1000 + 17000 frames are 21000, past the clip's 20000.
        rig.Frame(17000);
        Assert.False(source.isPlaying); // the length became known on arrival and the end was heard
    }

    [Fact]
    public async Task RealtimeSilentClockAdvancesAndSourcesFinish()
    {
        // The wall clock starts before the output does, so the output can never be ahead of it.
        var started = Stopwatch.StartNew();
        using var mixer = new AudioMixer(new RealtimeSilentOutput());
        var source = new AudioSource(mixer) { clip = Signals.Constant(2205, 0.5f) }; // 50 ms
        source.Play();
        mixer.EndFrame();

        // Generous: the waits end as soon as the sound is heard, however busy the machine.
        var deadline = TimeSpan.FromSeconds(120);
        // The loop ends on either condition, so the assertion after it tells a finished sound from
        // a timeout.
        while (source.isPlaying && started.Elapsed < deadline)
            await Task.Delay(10);
        Assert.False(source.isPlaying, "the clip should have been heard to its end");

        double before = mixer.HeardTime;
        var waited = Stopwatch.StartNew();
        while (mixer.HeardTime - before < 0.1 && waited.Elapsed < deadline)
            await Task.Delay(10);
        Assert.True(mixer.HeardTime - before >= 0.1, "the clock should advance in real time");
        // Never ahead of the wall clock.
        Assert.True(mixer.HeardTime <= started.Elapsed.TotalSeconds + 0.01);
    }

    [Fact]
    public void MixingFaultGivesSilenceAndIsLoggedOnTheMainThread()
    {
        var messages = new List<string>();
        using var _ = Log.Listen((level, message) => { if (level == LogLevel.Error && message.Contains("mixing failed")) messages.Add(message); });
        using var rig = new MixerRig();
        var buffer = new float[7]; // not whole stereo frames: the renderer must refuse, not corrupt
        // Seven floats are three and a half stereo frames. Render must neither throw nor log, as
        // it normally runs for the audio output; the fault waits until EndFrame reports it.
        rig.Mixer.Render(buffer);
        Assert.Empty(messages);
        rig.Mixer.EndFrame();
        Assert.Single(messages);
    }
}

public class PlayLoadsTests
{
    [Fact]
    public async Task PlayingAnUnloadedClipStartsItsLoading()
    {
        var clip = AudioClip.FromRenderer("lazy", () => new PcmAudio(new float[441], 44100, 1));
        using var rig = new MixerRig();
        var source = rig.Source(clip);
        rig.Frame(100, source.Play);
        // The load may already be finished at this point, so the check is only that Play moved the
        // clip out of Unloaded. The test itself makes no load request.
        Assert.NotEqual(AudioLoadState.Unloaded, clip.LoadState);
        await clip.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(AudioLoadState.Loaded, clip.LoadState);
    }
}
