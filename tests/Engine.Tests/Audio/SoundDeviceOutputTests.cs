using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// A missing or hanging sound device never holds up the game: it plays silently, looks again when asked
/// or when something new can play sound, and a device that opens late takes the mix over where the
/// silent clock left it.
/// </summary>
public sealed class SoundDeviceOutputTests
{
    /// <summary>Opens what it is told to, when it is let: <see cref="Gate"/> holds an opening as a hanging sound server does.</summary>
    private sealed class FakeOpener : ISoundDeviceOpener
    {
        public readonly ManualResetEventSlim Gate = new(true);
        public Func<IAudioOutput?> Next = () => null;
        public string Seen = "";
        public int Opened;

        public IAudioOutput? Open()
        {
            Gate.Wait();
            Interlocked.Increment(ref Opened);
            return Next();
        }

        public string Probe() => Seen;
    }

    private static void Until(SoundDeviceOutput output, Func<bool> done)
    {
        // The opening runs on a worker: frames go by until the main thread has taken its outcome in.
        Assert.True(SpinWait.SpinUntil(() => { output.EarlyUpdate(); return done(); }, TimeSpan.FromSeconds(30)), "the opening never ended");
    }

    [Fact]
    public void A_device_that_opens_at_once_plays()
    {
        var device = new SteppedAudioOutput();
        var output = new SoundDeviceOutput(new FakeOpener { Next = () => device }, TimeSpan.FromSeconds(30));

        Assert.False(output.Silent);
        Assert.Equal(device.Name, output.Name);
    }

    [Fact]
    public void No_device_plays_silently_and_a_retry_that_finds_one_takes_the_mix_over_going_forward()
    {
        var opener = new FakeOpener();
        var silent = new SteppedAudioOutput();
        using var output = new SoundDeviceOutput(opener, TimeSpan.FromSeconds(30), () => silent);
        using var mixer = new AudioMixer(output);
        int changes = 0;
        output.Changed += () => changes++;
        Assert.True(output.Silent);

        silent.Advance(0.5);
        long before = output.HeardFrames;
        var device = new SteppedAudioOutput();
        opener.Next = () => device;
        output.Retry();
        Until(output, () => changes == 1);

        Assert.False(output.Silent);
        Assert.Equal(2, opener.Opened);
        Assert.Equal(before, output.HeardFrames);
        device.Advance(0.1);
        Assert.Equal(before + AudioMixer.SampleRate / 10, output.HeardFrames);
    }

    [Fact]
    public void A_device_that_hangs_past_the_limit_leaves_the_game_silent_until_it_opens()
    {
        var opener = new FakeOpener();
        opener.Gate.Reset();
        var device = new SteppedAudioOutput();
        opener.Next = () => device;
        using var output = new SoundDeviceOutput(opener, TimeSpan.Zero, () => new SteppedAudioOutput());
        using var mixer = new AudioMixer(output);
        int changes = 0;
        output.Changed += () => changes++;

        Assert.True(output.Silent);
        output.Retry(); // a look is already under way: no second one
        opener.Gate.Set();
        Until(output, () => changes == 1);

        Assert.False(output.Silent);
        Assert.Equal(1, opener.Opened);
    }

    [Fact]
    public void While_silent_a_new_sign_of_sound_is_looked_at_and_a_failed_look_is_told()
    {
        var opener = new FakeOpener();
        double now = 0;
        using var output = new SoundDeviceOutput(opener, TimeSpan.FromSeconds(30), () => new SteppedAudioOutput(), () => now);
        using var mixer = new AudioMixer(output);
        int changes = 0;
        output.Changed += () => changes++;

        output.EarlyUpdate(); // the same as at the start: nothing to look at
        opener.Seen = "/run/user/1000/pulse/native";
        now += SoundDeviceOutput.ProbeInterval.TotalSeconds / 2;
        output.EarlyUpdate(); // not read again yet
        Assert.Equal(1, opener.Opened);

        now += SoundDeviceOutput.ProbeInterval.TotalSeconds;
        Until(output, () => changes == 1);

        Assert.Equal(2, opener.Opened);
        Assert.True(output.Silent);
    }
}
