/*
 * Checks the timeline that ties notes to music: the travel time, the moment the spawner starts and
 * the position of a note while it falls. Travel time is 2.5 s divided by the chart's speed, and
 * the notes start that long before the music, which comes 5 s after Play. Each test adds a chart
 * of one note, plays it and seeks close to the moment in question.
 */
using Engine.Core;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class TimingTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    [InlineData(1f, 2.5, 2.5)]
    [InlineData(2f, 1.25, 3.75)]
    public void Notes_start_moving_the_travel_time_before_the_music(float speed, double travel, double start)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(speed, Section(true, (4000, 0, 0))), musicSeconds: 10);
        duel.Play();

        duel.SeekTo(start - Frame);
        Assert.Equal(travel, duel.Gm.timeDelay, 4);
        Assert.False(duel.Gm.IsPlaying);
        duel.SeekTo(start + Frame);
        Assert.True(duel.Gm.IsPlaying);
        // The two seeks are two frames apart with the start between them, so the clock can have
        // run 33.3 ms at most.
        Assert.InRange(duel.Spawner.timer, 0, 2 * Frame * 1000 + 1e-3);

        // The music starts at 5 s, with the spawner's clock exactly the travel time ahead of it.
        duel.SeekTo(5 - Frame);
        // Heard stays at −1 until the music sounds.
        Assert.Equal(-1, duel.Heard);
        duel.SeekTo(5 + Frame);
        Assert.True(duel.Heard >= 0);
        Assert.Equal(travel * 1000 + duel.HeardInFrame * 1000, duel.Spawner.timer, 1);
    }

    [Fact]
    public void The_wait_before_the_notes_start_is_taken_to_the_hundredth_of_a_second()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1.3f, Section(true, (4000, 0, 0))), musicSeconds: 10);
        duel.Play();
        duel.SeekTo(3.06);
        // Travel 1.9231 s: 5 − 1.9231 = 3.0769 s, waited as 3.08 s. Stepped by a millisecond to tell them apart.
        Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 0.1, step: 0.001));
        Assert.Equal(1.9231, duel.Gm.timeDelay, 4);
        Assert.InRange(duel.SincePlay, 3.08, 3.08 + 0.0011);
    }

    [Fact]
    public void Below_speed_0_5_the_travel_time_exceeds_the_lead_in_and_the_spawner_starts_at_once()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(0.4f, Section(true, (9000, 0, 0))), musicSeconds: 12);
        duel.Play();
        duel.Step(2);
        // 2.5 / 0.4 = 6.25 s is longer than the 5 s lead-in, so the wait would be negative and
        // play must begin within two frames.
        Assert.Equal(6.25, duel.Gm.timeDelay, 4);
        Assert.True(duel.Gm.IsPlaying);
    }

    [Fact]
    public void A_note_reaches_the_line_when_its_moment_is_heard()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 1, 0))), musicSeconds: 10);
        duel.Play();
        duel.SeekTo(5.5);
        var note = Assert.Single(duel.Gm.CurrentPlayerNotes[1]);
        // At every frame the head stands (moment - heard) x speed above the line.
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal((1.0 - duel.HeardInFrame) * 768, duel.DistanceOf(note), 0.5);
            duel.Step();
        }
    }
}
