/*
 * Plays a long, dense chart through the Duel harness and compares the game's clocks and note
 * positions with the music as heard. One test lets the bot play to the end through a pause and a
 * long frame, then reads the worst error that duel.Sync gathered. The other checks that such a
 * frame leaves game time in step with the harness clock while SongTime follows the music.
 */
using Halcyon.Database;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class SyncTests
{
    /// <summary>A 40 s song: player sections of taps and holds on every lane, with an opponent section between them.</summary>
    private static Song DenseChart()
    {
        var sections = new List<Notes>();
        for (int bar = 0; bar < 18; bar++)
        {
            var notes = new List<(float, int, float)>();
            for (int beat = 0; beat < 8; beat++)
            {
                // The last term shifts each bar by 0 to 10 ms, so bars do not all meet the frames
                // alike: bar 1 starts at 3000 + 37 % 11 = 3004 ms.
                float t = 1000 + bar * 2000 + beat * 250 + (bar * 37 % 11);
                // The eighth note is a hold that runs about 150 ms into the next bar. Its lane
                // comes up again only at that bar's third note, so the two do not overlap.
                notes.Add((t, (bar + beat) % 4, beat == 7 ? 400 : 0));
            }
            sections.Add(Section(bar % 3 != 2, notes.ToArray()));
        }
        return Chart(1.3f, sections.ToArray());
    }

    [Fact]
    public void Every_player_note_crosses_the_line_within_1_ms_of_its_moment_as_heard_through_a_pause_and_a_stalled_frame()
    {
        using var duel = Duel.Start();
        var chart = DenseChart();
        duel.AddSong(chart, musicSeconds: 40);
        duel.Bot.Enabled = true;
        duel.Play();

        duel.SeekTo(15);
        Tap(duel.Screen.pauseButton!);
        duel.RunRealTime(2);
        Tap(duel.Screen.uiPause!.buttonResume!);
        duel.RunRealTime(3);
        Assert.True(duel.Gm.IsPlaying);

        duel.SeekTo(25);
        // One frame of 0.2 s, as long as twelve ordinary ones.
        duel.Step(1, 0.2);
        Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 40));

        Assert.Equal(new[] { true }, duel.Ends);
        // The worst error means something only if every player note was measured, so the count is
        // checked first.
        Assert.Equal(chart.playerNotes, duel.Sync.Count);
        Assert.True(duel.Sync.WorstMs < 1, $"worst {duel.Sync.WorstMs:F3} ms, mean {duel.Sync.MeanMs:F3} ms over {duel.Sync.Count} notes");
    }

    [Fact]
    public void The_song_clock_steers_the_song_only_game_time_stays_plain_through_a_stalled_frame()
    {
        using var duel = Duel.Start();
        duel.AddSong(DenseChart(), musicSeconds: 40);
        duel.Play();
        duel.SeekTo(8);
        Assert.NotNull(duel.Gm.SongClock.Source);
        double game = Engine.Core.Time.GameTime, real = duel.Harness.Clock;
        duel.Step(1, 0.2);
        duel.Step(30);
        Assert.Equal(duel.Harness.Clock - real, Engine.Core.Time.GameTime - game, 6);
        Assert.Equal(duel.HeardInFrame, duel.Gm.SongTime, 6);
    }
}
