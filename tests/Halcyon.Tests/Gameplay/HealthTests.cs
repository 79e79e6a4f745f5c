/*
 * Checks how misses and hits move the battle health, the score and the miss count, and when the
 * health ends the game. The tests share a game with a single player note at 1 s of music, 6 s
 * after Play, which leaves the lanes free for presses at nothing or for notes placed by hand.
 * Health starts at 25, which the expected numbers build on.
 */
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class HealthTests
{
    /// <summary>A game with one player note at 1 s of music and nothing else for a long while.</summary>
    private static Duel OneNoteAtOneSecond()
    {
        var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 2, 0)), Section(false, (50000, 0, 0))), musicSeconds: 60);
        duel.Play();
        return duel;
    }

    [Fact]
    public void Each_press_at_nothing_costs_100_points_a_miss_and_a_health_even_during_the_count_in()
    {
        using var duel = OneNoteAtOneSecond();
        duel.SeekTo(1);
        Assert.False(duel.Gm.IsPlaying);
        duel.TapLane(0);
        Assert.Equal((-100, 1, 24), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        duel.SeekTo(3);
        duel.TapLane(3);
        duel.TapLane(3);
        Assert.Equal((-300, 3, 22), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        Assert.Equal("-300", duel.Info.textScore!.Text);
        Assert.Equal("3", duel.Info.textMiss!.Text);
    }

    /// <summary>
    /// 25 health less 24 presses leaves 1 with no end reported; the next press reaches 0 and
    /// reports the loss.
    /// </summary>
    [Fact]
    public void Twenty_five_misses_without_a_hit_lose_the_game_once_and_it_is_never_won_after()
    {
        using var duel = OneNoteAtOneSecond();
        duel.SeekTo(3);
        for (int i = 0; i < 24; i++) duel.TapLane(i % 4);
        Assert.Empty(duel.Ends);
        Assert.Equal(1, duel.Gm.battleHealth);
        duel.TapLane(1);
        Assert.Equal(new[] { false }, duel.Ends);
        Assert.Equal(0, duel.Gm.battleHealth);
        Assert.False(duel.Gm.IsPlaying);
        Assert.Equal(0, duel.PlayerNotesInFlight);
        Assert.True(duel.Ui.uiLose!.IsShow);
        Assert.False(duel.Screen.my!.ReceivesTouches);

        // The 60 s of music would be over 65 s after Play, so a win wrongly reported at the song's
        // end would show up in Ends by now.
        duel.SeekTo(70);
        Assert.Equal(new[] { false }, duel.Ends);
    }

    [Fact]
    public void The_battle_health_stops_at_50()
    {
        using var duel = OneNoteAtOneSecond();
        duel.SeekTo(3);
        // From 25, the health is full after 25 hits; the last five must leave it at 50 while still
        // scoring 600 each.
        for (int i = 0; i < 30; i++)
        {
            duel.NoteAt(i % 4, 0);
            duel.TapLane(i % 4);
        }
        Assert.Equal(50, duel.Gm.battleHealth);
        Assert.Equal(30 * 600, duel.Gm.score);
        Assert.Equal(1f, duel.Info.GreenBar!.FillAmount, 4);
    }

    /// <summary>
    /// An untouched note costs 50 points, not the 100 of a press at nothing. The two checks stand
    /// either side of 6.70 s, and the one at 9 s shows that the note is not charged again.
    /// </summary>
    [Fact]
    public void A_note_nobody_touches_costs_one_health_one_miss_and_50_points_once()
    {
        using var duel = OneNoteAtOneSecond();
        // The music starts at 5 s: the note reaches the line at 6 s and counts as missed 540 units (0.70 s) later.
        duel.SeekTo(6.69);
        Assert.Equal((0, 0, 25), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        duel.SeekTo(6.73);
        Assert.Equal((-50, 1, 24), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        Assert.Equal(0, duel.PlayerNotesInFlight);
        duel.SeekTo(9);
        Assert.Equal((-50, 1, 24), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
    }
}
