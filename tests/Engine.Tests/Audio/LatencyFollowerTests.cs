using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class LatencyFollowerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>The sound server's changes, told when the test says.</summary>
    private sealed class FakeEvents : IDeviceEvents
    {
        public event Action? Changed;
        public bool Started, Disposed;
        public bool Start() => Started = true;
        public void Tell() => Changed?.Invoke();
        public void Dispose() => Disposed = true;
    }

    /// <summary>A device whose latency is read as the test sets it; <see cref="During"/> runs inside a read, after the figure was taken.</summary>
    private sealed class FakeDevice : IDeviceLatency
    {
        public double? Seconds;
        public int Reads;
        public Action? During;
        public double? ReadSeconds()
        {
            Reads++;
            double? seen = Seconds;
            var during = During;
            During = null;
            during?.Invoke();
            return seen;
        }
    }

    private static LatencyFollower Follow(DeviceClock clock, FakeDevice device, FakeEvents events) =>
        new(clock, device, events, work => work());

    [Fact]
    public void The_latency_is_read_at_the_start_and_after_each_change_never_in_between()
    {
        var clock = new DeviceClock(Rate);
        var device = new FakeDevice { Seconds = 0.020 };
        var events = new FakeEvents();
        using var follower = Follow(clock, device, events);

        follower.Start();
        Assert.True(events.Started);
        Assert.Equal(1, device.Reads);
        Assert.Equal(882, clock.LatencyFrames);

        device.Seconds = 0.050; // a new sink, not yet told: the clock keeps what it read
        Assert.Equal(882, clock.LatencyFrames);
        events.Tell();
        Assert.Equal(2, device.Reads);
        Assert.Equal(2205, clock.LatencyFrames);

        follower.Dispose();
        Assert.True(events.Disposed);
        events.Tell();
        Assert.Equal(2, device.Reads);
    }

    [Fact]
    public void A_change_told_during_a_read_is_read_again_after_it()
    {
        var clock = new DeviceClock(Rate);
        var device = new FakeDevice { Seconds = 0.020 };
        var events = new FakeEvents();
        using var follower = Follow(clock, device, events);
        // The sink switches while the first read runs: that read saw the old one.
        device.During = () =>
        {
            events.Tell();
            events.Tell();
            device.Seconds = 0.030;
        };

        follower.Start();

        Assert.Equal(2, device.Reads);
        Assert.Equal(1323, clock.LatencyFrames);
    }
}
