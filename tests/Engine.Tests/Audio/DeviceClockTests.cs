using System.Diagnostics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class DeviceClockTests
{
    private const int Rate = 44100;
    private long now = 1000;
    private void Advance(double ms) => now += (long)(ms * Stopwatch.Frequency / 1000);

    private DeviceClock Clock() => new(Rate, () => now);

    /// <summary>A device that reports what the test tells it, and counts how often it was asked.</summary>
    private sealed class FakeDevice : IDeviceLatency
    {
        public double? Seconds;
        public int Reads;
        public double? ReadSeconds()
        {
            Reads++;
            return Seconds;
        }
    }

    [Fact]
    public void The_heard_clock_subtracts_the_latency_the_device_reports_and_follows_its_changes()
    {
        var clock = Clock();
        var device = new FakeDevice { Seconds = 0.020 };
        Assert.True(clock.Refresh(device));
        clock.Pulled(1024);
        Advance(10);
        // 10 ms played of the 1024 frames handed over, less 20 ms: nothing heard yet.
        Assert.Equal(0, clock.HeardFrames);
        Advance(13.2);
        clock.Pulled(1024);
        Advance(10);
        Assert.Equal(1024 + 441 - 882, clock.HeardFrames);

        device.Seconds = 0.030;
        Assert.True(clock.Refresh(device));
        Assert.Equal(1323, clock.LatencyFrames);
        Assert.Equal(1024 + 441 - 1323, clock.HeardFrames);
        Assert.False(clock.Refresh(device)); // the same report changes nothing
        Assert.True(clock.LatencyReported);
    }

    [Fact]
    public void Without_a_report_one_device_buffer_is_assumed()
    {
        var clock = Clock();
        var device = new FakeDevice { Seconds = null };
        Assert.Equal(0, clock.LatencyFrames);
        clock.Refresh(device);
        clock.Pulled(882);
        Assert.Equal(882, clock.LatencyFrames);
        Assert.False(clock.LatencyReported);

        // A report that stops (the server went away) falls back to the buffer again.
        device.Seconds = 0.015;
        clock.Refresh(device);
        Assert.Equal(662, clock.LatencyFrames);
        device.Seconds = double.NaN;
        clock.Refresh(device);
        Assert.Equal(882, clock.LatencyFrames);
    }

    [Theory]
    [InlineData(20.0, 0)] // on time: 882 frames last 20 ms
    [InlineData(21.5, 0)] // scheduling jitter
    [InlineData(23.0, 1)] // later than the buffer lasted: a gap was heard
    [InlineData(60.0, 1)]
    public void A_pull_later_than_its_buffer_is_a_dropout(double gapMs, long dropouts)
    {
        var clock = Clock();
        clock.Pulled(882);
        Advance(gapMs);
        clock.Pulled(882);
        Assert.Equal(dropouts, clock.Dropouts);
    }

    [Fact]
    public void Pulls_back_to_back_are_one_period_and_count_as_its_buffer()
    {
        var clock = Clock();
        // Raylib hands one period of 1024 frames over as 512 + 512.
        clock.Pulled(512);
        Advance(0.1);
        clock.Pulled(512);
        Advance(23.1);
        clock.Pulled(512);
        Advance(0.1);
        clock.Pulled(512);
        Assert.Equal(0, clock.Dropouts);
        Assert.Equal(1024, clock.BufferFrames);
        Assert.Equal(2048, clock.TakenFrames);
    }
}
