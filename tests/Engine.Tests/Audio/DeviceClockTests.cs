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
        // A server that says 0 does not know: the buffer stands in, as for no report.
        device.Seconds = 0;
        clock.Refresh(device);
        Assert.Equal(882, clock.LatencyFrames);
        Assert.False(clock.LatencyReported);
    }

    /// <summary>
    /// Periods of 882 frames (20 ms) pulled after the given gaps (ms); the device holds what its latency says
    /// (none reported: one period). A pull is a dropout only when the device had played all it was handed.
    /// </summary>
    [Theory]
    [InlineData("20 20 20 20", null, 0)]          // on time
    [InlineData("20 23 17 20", null, 0)]          // a late wake-up, then a quick one: the buffer bridged it
    [InlineData("20 35 5 20 20", null, 0)]        // late by 15 ms of the 20 it holds
    [InlineData("20 45 20", null, 1)]             // late by 25 ms: silence was heard
    [InlineData("20 45 20 20 45 20", null, 2)]    // two gaps, each counted once
    [InlineData("20 80 20 20", null, 1)]
    [InlineData("20 50 20", 0.040, 0)]            // a device holding 40 ms bridges 30
    [InlineData("20 65 20", 0.040, 1)]
    [InlineData("20 23 17 20", 0.0, 0)]           // a report of 0 is none: the period still bridges a late wake-up
    [InlineData("20 45 20", 0.0, 1)]
    [InlineData("20 35 5 20 20", 0.005, 0)]       // a report below the period it asked for: the period holds
    public void A_pull_later_than_what_the_device_holds_is_a_dropout(string gapsMs, double? latency, long dropouts)
    {
        var clock = Clock();
        clock.SetReportedLatency(latency);
        clock.Pulled(882);
        foreach (var gap in gapsMs.Split(' ').Select(double.Parse))
        {
            Advance(gap);
            clock.Pulled(882);
        }
        Assert.Equal(dropouts, clock.Dropouts);
    }

    [Fact]
    public void A_pull_that_wakes_late_does_not_hold_back_the_heard_clock()
    {
        var clock = Clock();
        clock.SetReportedLatency(0.020);
        clock.Pulled(882);
        Advance(20);
        clock.Pulled(882);
        // The third period's pull wakes 8 ms late; the device played on meanwhile from what it held.
        Advance(28);
        clock.Pulled(882);
        Advance(1);
        // 49 ms of steady play since the first pull, less the 20 ms of latency.
        Assert.InRange(clock.HeardFrames, Rate * 29 / 1000 - 2, Rate * 29 / 1000 + 2);
    }

    [Fact]
    public void The_devices_line_follows_a_slow_drift_of_its_clock_against_the_hosts()
    {
        var clock = Clock();
        clock.Pulled(882);
        // The device runs 100 ppm slow for five minutes: 30 ms in all, more than it holds, never a gap.
        for (int i = 0; i < 15000; i++)
        {
            Advance(20 * 1.0001);
            clock.Pulled(882);
        }
        Assert.Equal(0, clock.Dropouts);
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
