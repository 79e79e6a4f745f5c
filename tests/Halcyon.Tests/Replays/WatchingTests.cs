/*
 * Drives the whole lobby and game headlessly through LobbyWorld: a song is played to its end, then
 * its replay is started from the win screen, the lose screen or the history panel. Each test keeps
 * the figures of the played game, waits until Watching holds and checks the replay against them.
 * The order matters, because PlayRecorder.Results[^1] is the latest game and becomes the replay's
 * own result once that ends. Gold, play count and history are compared as well, since watching
 * must leave them alone.
 */
using Engine.Input;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Tests.Lobby;
using Halcyon.Tovo;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.Tests.Replays;

/// <summary>Watching a replay from the end screens and from a song's history panel, by mouse and keyboard.</summary>
public sealed class WatchingTests
{
    /// <summary>
    /// Both parts are needed: a replay must be set and the song must actually be running, so waits
    /// on this do not end during the change of screens.
    /// </summary>
    private static bool Watching(LobbyWorld lobby) => lobby.Gm.Watching != null && lobby.Gm.IsPlaying;

    [Fact]
    public void A_won_game_is_watched_from_the_win_screen_and_its_end_pays_nothing()
    {
        using var lobby = LobbyWorld.Start(autoplay: true);
        lobby.PrepareAudio("Tutorial");
        lobby.Row("Tutorial").OnPlay();
        Assert.True(lobby.RunUntil(() => lobby.Ui.uiWin?.IsShow == true, 300), "the bot did not win the song");
        var win = lobby.Ui.uiWin!;
        // Taken before the replay starts, because the replay adds its own result at the end of the
        // list.
        var played = PlayRecorder.Results[^1];
        Assert.True(win.btnWatch!.GameObject.ActiveSelf);
        // Read after the win, so what the played game itself changed is already counted and any
        // difference later comes from watching.
        int gold = lobby.Data.GetGold(), plays = lobby.Data.GetSongData("Tutorial").PlayedAmount;

        lobby.Press(Key.W);
        Assert.True(lobby.RunUntil(() => Watching(lobby), 20), "the replay did not start");
        Assert.False(win.IsShow);
        Assert.True(lobby.Gm.GameObject.GetComponent<ReplayBadge>()!.badge!.ActiveSelf);
        Assert.True(lobby.RunUntil(() => win.IsShow, 300), "the replay did not end");

        var watched = PlayRecorder.Results[^1];
        // Replayed is the one field expected as a literal true; the others must equal the played
        // game's.
        Assert.Equal((played.Result, played.Score, played.Perfect, played.MaxCombo, true), (watched.Result, watched.Score, watched.Perfect, watched.MaxCombo, watched.Replayed));
        Assert.Equal("Done", win.txtCoin!.Text);
        Assert.False(win.btnX3Coin!.GameObject.ActiveSelf);
        Assert.Equal((gold, plays), (lobby.Data.GetGold(), lobby.Data.GetSongData("Tutorial").PlayedAmount));
        // The single entry is the game the bot played; a second one would mean the replay was
        // recorded as a play.
        Assert.Single(lobby.Data.GetPlayHistory("Tutorial"));

        // Done leads home.
        lobby.Click(win.btnCollectGold!);
        Assert.True(lobby.RunUntil(() => lobby.Flow.Current == FlowScreen.Lobby && !lobby.Flow.IsCovered, 20));
        lobby.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_lost_game_is_watched_from_the_lose_screen_and_is_lost_again()
    {
        using var lobby = LobbyWorld.Start();
        lobby.PrepareAudio("Tutorial");
        lobby.Row("Tutorial").OnPlay();
        Assert.True(lobby.RunUntil(() => lobby.Gm.IsPlaying, 20), "the song did not start");
        // Presses at nothing, one a frame, until the bar is empty.
        Assert.True(lobby.RunUntil(() =>
        {
            // The wait's condition also acts as the player: it presses lane 0 at the current song
            // time on each check, then looks whether the lose screen is up.
            lobby.Gm.ControlButtons[0].PressAt(lobby.Gm.SongTime);
            return lobby.Ui.uiLose?.IsShow == true;
        }, 60), "the game was not lost");
        var lose = lobby.Ui.uiLose!;
        var played = PlayRecorder.Results[^1];

        lobby.Click(lose.btnWatch!);
        Assert.True(lobby.RunUntil(() => Watching(lobby), 20), "the replay did not start");
        // Waiting for the replay to start first is essential: the lose screen was already up when
        // WATCH was clicked, and this wait could otherwise be met by that old showing.
        Assert.True(lobby.RunUntil(() => lose.IsShow, 60), "the replay did not end");
        var watched = PlayRecorder.Results[^1];
        Assert.Equal(("lose", played.Score, played.Misses, true), (watched.Result, watched.Score, watched.Misses, watched.Replayed));
        lobby.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_songs_history_opens_from_its_row_by_mouse_and_keyboard_and_watches_a_run()
    {
        using var lobby = LobbyWorld.Start(autoplay: true);
        lobby.PrepareAudio("Tutorial");
        // Two finished runs are the least that can show an order in the panel. Each round returns
        // to an uncovered lobby before the next begins, so the row can be used again.
        for (int i = 0; i < 2; i++)
        {
            lobby.Row("Tutorial").OnPlay();
            Assert.True(lobby.RunUntil(() => lobby.Ui.uiWin?.IsShow == true, 300), "the bot did not win the song");
            lobby.Click(lobby.Ui.uiWin!.btnCollectGold!);
            Assert.True(lobby.RunUntil(() => lobby.Flow.Current == FlowScreen.Lobby && !lobby.Flow.IsCovered, 20));
        }
        var history = lobby.Flow.history!;

        // The keyboard: Tab from the row's play button reaches practice, then the history; Enter opens it, Esc closes it.
        var row = lobby.Row("Tutorial");
        // Focus is set by hand to give the Tab presses a known starting point.
        FocusSystem.Focus(row.btnPlay!.GameObject);
        lobby.Press(Key.Tab);
        Assert.Same(row.btnPractice!.GameObject, FocusSystem.Focused);
        lobby.Press(Key.Tab);
        Assert.Same(row.btnHistory!.GameObject, FocusSystem.Focused);
        lobby.Press(Key.Enter);
        Assert.Equal(FlowScreen.History, lobby.Flow.Current);
        Assert.Equal("Tutorial", history.SongId);
        // The history comes oldest first, so rows[1] is the newer run.
        var rows = lobby.Data.GetPlayHistory("Tutorial");
        Assert.Equal(2, rows.Count);
        // The bot scores alike each time: the best runs tie, newest first; then the last plays, newest first.
        Assert.Equal(rows[0].Score, rows[1].Score);
        // Shown joins the best runs and the last plays, so two runs appear as four entries: newer,
        // older, newer, older. Times are compared because the scores are equal and could not tell
        // the runs apart.
        Assert.Equal(new[] { rows[1], rows[0], rows[1], rows[0] }.Select(r => r.PlayedAt), history.Shown.Select(r => r.PlayedAt));
        lobby.Press(Key.Escape);
        Assert.Equal(FlowScreen.Lobby, lobby.Flow.Current);

        // The mouse: the row's clock, then a run's WATCH.
        lobby.Click(lobby.Row("Tutorial").btnHistory!);
        Assert.True(history.IsShow);
        int plays = lobby.Data.GetSongData("Tutorial").PlayedAmount;
        // The last plays are listed newest first, so index 0 here is rows[1] of the stored
        // history.
        lobby.Click(history.last[0].watch!);
        Assert.True(lobby.RunUntil(() => Watching(lobby), 20), "the replay did not start");
        Assert.False(history.IsShow);
        Assert.Equal(rows[1].Score, lobby.Gm.Watching!.Score);
        Assert.Equal(plays, lobby.Data.GetSongData("Tutorial").PlayedAmount);
        lobby.Harness.AssertNoErrors();
    }
}
