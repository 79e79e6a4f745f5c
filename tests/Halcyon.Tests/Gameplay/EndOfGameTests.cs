/*
 * Checks how a game ends and what the end writes to the song's stored record. The tests share the
 * `TwoNotes` setup, whose win falls at 9.5 s of game time, and follow the outcome through `Ends`,
 * in which true is a win. The bot decides the score: with it both notes are hit, without it both
 * are missed.
 */
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Tovo;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class EndOfGameTests
{
    /// <summary>
    /// Store key of the test song's record, used to plant a record before a game and to see whether
    /// one was written.
    /// </summary>
    private const string RecordKey = PlayerDataKey.DATA_SONG + SongId;

    /// <summary>Two player notes at 1.0 and 1.5 s: the last is spawned 4.0 s after Play, so the game is won 2.5 + 3 s later, at 9.5 s.</summary>
    private static Duel TwoNotes(bool bot = false)
    {
        // The caller owns the returned game and must dispose of it.
        var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0), (1500, 3, 0))), musicSeconds: 20);
        duel.Bot.Enabled = bot;
        return duel;
    }

    [Theory]
    [InlineData(Difficult.EASY)]
    [InlineData(Difficult.NORMAL)]
    [InlineData(Difficult.HARD)]
    public void A_won_game_raises_the_best_score_of_its_difficulty(Difficult diff)
    {
        using var duel = TwoNotes(bot: true);
        duel.Play(diff);
        // The reads at 9.45 and 9.55 s bracket the win; the 1200 points are two perfect hits of
        // 600.
        duel.SeekTo(9.45);
        Assert.Empty(duel.Ends);
        duel.SeekTo(9.55);
        Assert.Equal(new[] { true }, duel.Ends);
        Assert.Equal(1200, duel.Gm.score);
        var record = PlayerDataManager.Instance.GetSongData(SongId);
        Assert.Equal(diff == Difficult.EASY ? 1200 : 0, record.ScoreEasy);
        Assert.Equal(diff == Difficult.NORMAL ? 1200 : 0, record.ScoreNormal);
        Assert.Equal(diff == Difficult.HARD ? 1200 : 0, record.ScoreHard);
        Assert.True(duel.Ui.uiWin!.IsShow);
        Assert.False(duel.Gm.IsPlaying);
    }

    [Fact]
    public void A_win_below_the_best_keeps_the_best_and_still_writes_the_record()
    {
        using var duel = TwoNotes(bot: true);
        // Stored in a layout of its own, so a rewrite shows.
        GameServices.Store!.SetString(RecordKey, "{ \"ScoreHard\": 5000, \"IsOwned\": true, \"SongID\": \"" + SongId + "\" }");
        duel.Play(Difficult.HARD);
        Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 15));
        Assert.Equal(new[] { true }, duel.Ends);
        var stored = GameServices.Store.GetString(RecordKey);
        // The planted text starts with `ScoreHard`, so this beginning can only come from a new
        // write, even though 1200 did not beat 5000.
        Assert.StartsWith("{\"IsOwned\":true", stored);
        var record = PlayerDataManager.Instance.GetSongData(SongId);
        Assert.Equal(5000, record.ScoreHard);
        Assert.True(record.IsOwned);
    }

    [Fact]
    public void A_win_with_a_negative_score_stores_no_best_but_writes_the_record()
    {
        using var duel = TwoNotes();
        // The key must be absent first, or its presence after the win would prove nothing.
        Assert.False(GameServices.Store!.HasKey(RecordKey));
        duel.Play(Difficult.HARD);
        Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 15));
        Assert.Equal(new[] { true }, duel.Ends);
        // Two missed notes cost 50 points and one health each, which is not enough to lose, so the
        // game is still won.
        Assert.Equal((-100, 2, 23), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        Assert.True(GameServices.Store.HasKey(RecordKey));
        Assert.Equal(0, PlayerDataManager.Instance.GetSongData(SongId).ScoreHard);
    }

    [Fact]
    public void A_pause_in_the_end_delay_resumes_into_it_and_the_game_is_won_once()
    {
        using var duel = TwoNotes(bot: true);
        duel.Play();
        // Both notes are out; the end routine waits for them and 3 s more.
        duel.SeekTo(6.5);
        // `IsPlaying` is already false during the end delay, yet pausing must remain possible.
        Assert.False(duel.Gm.IsPlaying);
        Assert.True(duel.Screen.pauseButton!.Interactable);
        Tap(duel.Screen.pauseButton);
        Assert.True(duel.Screen.uiPause!.isPausing);
        // Only 3 s of the delay are left, so a pause of 4 s would bring the win too early if
        // paused time counted.
        duel.RunRealTime(4);
        Tap(duel.Screen.uiPause.buttonResume!);
        // Even if all 2.7 s counted as game time, the clock would stand near 9.2 s, before the
        // win.
        duel.RunRealTime(2.7);
        Assert.True(duel.Gm.IsPlaying);
        Assert.Empty(duel.Ends);

        // The paused time does not count: the win comes at 9.5 s of game time, once.
        duel.SeekTo(9.45);
        Assert.Empty(duel.Ends);
        duel.SeekTo(9.55);
        Assert.Equal(new[] { true }, duel.Ends);
        // Runs far past the win so that a second end routine started by the resume would add
        // another entry.
        duel.SeekTo(25);
        Assert.Equal(new[] { true }, duel.Ends);
    }

    [Fact]
    public void A_game_lost_in_the_end_delay_is_not_won_afterwards()
    {
        using var duel = TwoNotes(bot: true);
        duel.Play();
        duel.SeekTo(6.5);
        // The bot's two hits can raise health to 27, so up to 27 empty presses are needed to lose.
        for (int i = 0; i < 27; i++) duel.TapLane(i % 4);
        Assert.Equal(new[] { false }, duel.Ends);
        // Passes 9.5 s, when the pending end routine would otherwise have declared a win.
        duel.SeekTo(15);
        Assert.Equal(new[] { false }, duel.Ends);
        Assert.False(GameServices.Store!.HasKey(RecordKey));
    }
}
