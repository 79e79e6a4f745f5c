/*
 * Plays synthetic clips through an AudioMixer and checks the output sample by sample, along with
 * the position and state each source reports. MixerRig.Frame applies the given action and then
 * advances by that many sample frames, so a change takes effect at the start of its block. Ramp
 * clips hold their own frame number, which shows exactly what was played where; constant clips
 * show gain and overlap. Reported positions follow what is heard, meaning the frames mixed less
 * the output latency, which is zero unless a test sets it.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class MixerTests
{
    private const int FrameSize = 735; // one 60 Hz frame

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SourcesStartedInOneFrameStaySampleAlignedThroughPauseAndResume(bool sameFrame)
    {
        using var rig = new MixerRig();
        // One ramp sounds only on the left and the other only on the right, so comparing the two
        // output channels compares the two sources' positions.
        var a = rig.Source(Signals.Ramp(44100, left: true));
        var b = rig.Source(Signals.Ramp(44100, left: false));
        rig.Frame(300);
        rig.Frame(FrameSize, () => { a.Play(); if (sameFrame) b.Play(); });
        if (!sameFrame) rig.Frame(FrameSize, b.Play);
        rig.Frame(1000);
        rig.Frame(777, () => { a.Pause(); b.Pause(); });
        rig.Frame(FrameSize);
        rig.Frame(1234, () => { a.UnPause(); b.UnPause(); });
        rig.Frame(3000);

        var left = rig.Output.Left;
        var right = rig.Output.Right;
        int mismatches = Enumerable.Range(0, left.Count).Count(i => left[i] != right[i]);
        if (sameFrame)
        {
            Assert.Equal(0, mismatches);
            Assert.Equal(a.timeSamples, b.timeSamples);
            // The pause really held both: the position equals the frames actually played.
            Assert.Equal(FrameSize + 1000 + 1234 + 3000, a.timeSamples);
        }
        else
        {
            // The second source runs 735 frames behind, so the channels differ nearly everywhere
            // while both play.
            Assert.True(mismatches > 1000);
        }
    }

    [Fact]
    public void OneShotsOverlapAndFollowTheSourceVolume()
    {
        using var rig = new MixerRig();
        var fx = rig.Source();
        var shot = Signals.Constant(2000, 0.25f);
        rig.Frame(500, () => fx.PlayOneShot(shot));
        // The first shot covers frames 0 to 2000 and these two cover 500 to 2500. At 750 the sum
        // is therefore 0.625, and at 2200 only the later pair is left.
        rig.Frame(500, () => { fx.PlayOneShot(shot); fx.PlayOneShot(shot, 0.5f); });
        // The source's volume also scales shots that are already playing, not just those started
        // afterwards.
        rig.Frame(500, () => fx.volume = 0.5f);
        rig.Frame(3000);

        var left = rig.Output.Left;
        Assert.Equal(0.25f, left[250], 5);
        Assert.Equal(0.25f + 0.25f + 0.125f, left[750], 5);
        Assert.Equal((0.25f + 0.25f + 0.125f) * 0.5f, left[1200], 5); // after the short gain ramp
        Assert.Equal(0.375f * 0.5f, left[2200], 5);                    // the first shot has ended
        Assert.Equal(0f, left[2600]);
        Assert.Equal(left, rig.Output.Right);
    }

    [Fact]
    public void StopEndsOneShotsAndFinishedOneShotsGiveTheirVoicesBack()
    {
        using var rig = new MixerRig();
        var fx = rig.Source();
        var shot = Signals.Constant(100, 0.5f);
        // Far more one-shots than voices, each finishing within its frame, never runs out of voices.
        for (int i = 0; i < AudioMixer.MaxVoices * 3; i++)
            rig.Frame(200, () => fx.PlayOneShot(shot));
        // The last block has 200 frames and its shot fills the first 100. Counting 150 back from
        // the end lands on frame 50 of that block, so even the last shot got a voice.
        Assert.Equal(0.5f, rig.Output.Left[^150], 5);

        var longShot = Signals.Constant(44100, 0.5f);
        rig.Frame(100, () => fx.PlayOneShot(longShot));
        rig.Frame(100, fx.Stop);
        // Looks at the last sample of the block only, which leaves room for a short fade after
        // Stop.
        Assert.Equal(0f, rig.Output.Left[^1]);
    }

    [Fact]
    public void LoopWrapsSeamlessly()
    {
        using var rig = new MixerRig();
        var source = rig.Source(Signals.Ramp(1000, left: true), loop: true);
        rig.Frame(FrameSize, source.Play);
        rig.Frame(2500 - FrameSize);

        Assert.True(source.isPlaying);
        Assert.Equal(500, source.timeSamples);
        var left = rig.Output.Left;
        // The value goes from 1000 at frame 999 to 1 at frame 1000, so a gap or a repeated frame
        // at the wrap would fail.
        for (int f = 0; f < 2500; f++)
            Assert.Equal((f % 1000 + 1) / Signals.RampScale, left[f]);
    }

    [Fact]
    public void LoopSwitchedOffMidPlayEndsAtTheNextEnd()
    {
        using var rig = new MixerRig();
        var source = rig.Source(Signals.Ramp(1000, left: true), loop: true);
        rig.Frame(1500, source.Play);
        // Switched off at frame 1500, halfway through the second pass. That pass still plays out
        // to 2000, and the 2100 frames rendered in all go beyond it.
        rig.Frame(100, () => source.loop = false);
        Assert.True(source.isPlaying);
        rig.Frame(500);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, rig.Output.Left[^1]);
    }

    [Fact]
    public void StopThenPlayRestartsFromTheBeginning()
    {
        using var rig = new MixerRig();
        var source = rig.Source(Signals.Ramp(20000, left: true));
        rig.Frame(5000, source.Play);
        rig.Frame(100, source.Stop);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        rig.Frame(300, source.Play);

        Assert.Equal(300, source.timeSamples);
        // Frame 5100 is where the second Play begins (5000 + 100), and it holds the ramp's first
        // value.
        Assert.Equal(1 / Signals.RampScale, rig.Output.Left[5100]);
    }

    [Fact]
    public void PlayWhilePausedRestartsAndUnPauseWithoutPauseDoesNothing()
    {
        using var rig = new MixerRig();
        var source = rig.Source(Signals.Ramp(20000, left: true));
        // UnPause on a source that was never paused must not start it or shift it: 1000 frames
        // later the position is exactly 1000.
        rig.Frame(1000, () => { source.UnPause(); source.Play(); });
        rig.Frame(1000, source.Pause);
        Assert.False(source.isPlaying);
        Assert.Equal(1000, source.timeSamples);
        rig.Frame(500, source.Play);
        // Resuming would have given 1500; Play on a paused source begins again at 0.
        Assert.Equal(500, source.timeSamples);
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(3f, false, 1f)]
    [InlineData(-1f, false, 0f)]
    [InlineData(1f, true, 0f)]
    public void VolumeAndMuteScaleTheOutput(float volume, bool mute, float expectedGain)
    {
        using var rig = new MixerRig();
        var source = rig.Source(Signals.Constant(10000, 0.5f));
        // Volumes outside 0 to 1 are clamped: 3 plays like 1, and -1 is silent instead of
        // inverting the signal.
        source.volume = volume;
        source.mute = mute;
        rig.Frame(2000, source.Play);

        Assert.Equal(0.5f * expectedGain, rig.Output.Left[1500], 5);
        Assert.Equal(2000, source.timeSamples); // muted sources keep time
    }

    [Fact]
    public void UnmutingResumesAtTheRightPlace()
    {
        using var rig = new MixerRig();
        var source = rig.Source(Signals.Ramp(20000, left: true));
        source.mute = true;
        rig.Frame(3000, source.Play);
        rig.Frame(1000, () => source.mute = false);
        // Ramp frame 3999 holds 4000, so the muted 3000 frames were counted. The sample is the
        // last of the block, well after any gain change at its start.
        Assert.Equal(3000f + 1000, rig.Output.Left[3999] * Signals.RampScale, 1);
    }

    [Fact]
    public void TimeAndIsPlayingFollowWhatIsHeardNotWhatIsMixed()
    {
        const int latency = 2000;
        using var rig = new MixerRig(latency);
        var source = rig.Source(Signals.Constant(5000, 0.1f));
        rig.Frame(3000, source.Play);
        // 3000 frames mixed less 2000 of latency leaves 1000 heard.
        Assert.Equal(1000, source.timeSamples);
        rig.Frame(3000); // mixed to its end, heard only to 4000
        Assert.True(source.isPlaying);
        Assert.Equal(4000, source.timeSamples);
        // Now 7500 are mixed and 5500 heard, past the clip's 5000, so the source reports its end
        // and its position returns to 0.
        rig.Frame(1500);
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeSamples);
    }

    [Fact]
    public void PauseIsHeardWhereItHappened()
    {
        using var rig = new MixerRig(latencyFrames: 1000);
        var source = rig.Source(Signals.Constant(50000, 0.1f));
        rig.Frame(3000, source.Play);
        rig.Frame(600, source.Pause);  // paused at mixer sample 3000, heard at 2600 so far
        Assert.Equal(2600, source.timeSamples);
        // Enough to let the heard clock go past the pause. The position then stays at 3000, where
        // the pause took effect in the mix.
        rig.Frame(5000);
        Assert.Equal(3000, source.timeSamples);
    }

    [Fact]
    public void ClipChangeStopsTheSource()
    {
        using var rig = new MixerRig();
        var source = rig.Source(Signals.Constant(10000, 0.5f));
        rig.Frame(500, source.Play);
        // Assigning another clip ends playback, and the new clip does not start by itself.
        rig.Frame(500, () => source.clip = Signals.Constant(10000, 0.25f));
        Assert.False(source.isPlaying);
        Assert.Equal(0f, rig.Output.Left[^1]);
    }

    [Fact]
    public void MixingAndPerFrameChangesAllocateNothing()
    {
        using var rig = new MixerRig();
        // The loops are 100000 frames long. After 90 warm-up frames of 735 samples each, the wrap
        // comes at about frame 46 of the measured run, so looping is measured as well.
        var sources = Enumerable.Range(0, 16).Select(i => rig.Source(Signals.Constant(100000, 0.01f), loop: true)).ToArray();
        var shot = Signals.Constant(300, 0.1f);
        var buffer = new float[FrameSize * 2];
        foreach (var s in sources) s.Play();
        // A long warm-up: the first calls of a method may allocate while the runtime prepares it.
        for (int warm = 0; warm < 90; warm++) HostFrame(warm);

        // HostFrame makes the per-frame changes and also calls Render on this thread, so the
        // per-thread counter sees both sides.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++) HostFrame(frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void HostFrame(int frame)
        {
            foreach (var s in sources) { s.volume = frame % 10 / 10f; _ = s.time; _ = s.isPlaying; }
            // The different intervals put one-shots, pauses and redundant UnPause calls into both
            // the warm-up and the measured frames.
            if (frame % 7 == 0) sources[0].PlayOneShot(shot);
            if (frame % 30 == 0) { sources[1].Pause(); sources[2].UnPause(); }
            _ = rig.Mixer.SpectrumValue;
            rig.Mixer.EndFrame();
            rig.Mixer.Render(buffer);
        }
    }

    [Fact]
    public void SpectrumValueRisesWithBassAndIgnoresTreble()
    {
        float Level(double hz)
        {
            // Each tone gets a rig of its own, so the meter carries nothing over from the one
            // before.
            using var rig = new MixerRig();
            var source = rig.Source(new AudioClip("tone", Signals.Sine(hz, 44100, 2), 44100, 1));
            rig.Frame(22050, source.Play);
            return rig.Mixer.SpectrumValue;
        }

        float bass = Level(60), treble = Level(5000);
        Assert.InRange(bass, 0.2f, 0.4f); // RMS of a 0.5 sine is 0.35
        Assert.True(treble < bass / 20, $"treble {treble}, bass {bass}");
    }

    [Fact]
    public void SteppedClockAdvancesExactlyWithSimulatedTime()
    {
        var output = new SteppedAudioOutput();
        using var mixer = new AudioMixer(output);
        var source = new AudioSource(mixer) { clip = Signals.Constant(22050, 0.5f) };
        source.Play();
        // Each step of 1/60 s is 735 samples, and 312 of them make 229320. Rounding of 1/60 must
        // not add up to a lost or extra sample.
        for (int frame = 0; frame < 312; frame++) // 5.2 s
        {
            mixer.EndFrame();
            output.Advance(1 / 60.0);
            // After step 28 the clock has heard 29 × 735 = 21315 of the 22050 frames, and after
            // step 30 it is at 22785. Step 29 lands exactly on the end and is left unchecked.
            if (frame == 28) Assert.True(source.isPlaying);   // 0.483 s heard
            if (frame == 30) Assert.False(source.isPlaying);  // 0.517 s heard: the clip has ended
        }
        Assert.Equal(229320, mixer.HeardSamples);
        Assert.Equal(5.2, mixer.HeardTime, 9);
    }
}
