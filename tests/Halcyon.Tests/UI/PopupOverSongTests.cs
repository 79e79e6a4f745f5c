/*
 * Opens the rating prompt or the message at different moments around a song and checks whether it
 * is put away or refused. Open and Shown translate the Popup enum, so one theory runs the same
 * steps for both. The tests wait on the count of started games to know that a song has begun, then
 * compare the popup's own isShow with the flow's Overlay, which must agree.
 */
using Engine.Input;
using Halcyon.Database;
using Halcyon.Tests.Rewards;
using Halcyon.UI;

namespace Halcyon.Tests.UI;

/// <summary>A popup never stays over a song: the retry key puts it away first, and a song never starts under one.</summary>
public sealed class PopupOverSongTests
{
    private static ScreenFlow Flow => Tovo.GameManager.Instance!.flow!;

    /// <summary>
    /// Public because the public theory methods take it as a parameter.
    /// </summary>
    public enum Popup { RatePrompt, Message }

    private static bool Shown(Popup popup) =>
        popup == Popup.RatePrompt ? PopupRateGame.Instance!.isShow : PopupDialogCanvas.Instance!.isShow;

    /// <summary>
    /// Asks the flow rather than the popup, so the flow can refuse and its Overlay is tested too.
    /// </summary>
    private static void Open(Popup popup)
    {
        if (popup == Popup.RatePrompt) Flow.ShowRatePrompt();
        else Flow.ShowMessage("A message", ScreenFlow.MessageSize);
    }

    [Theory]
    [InlineData(Popup.RatePrompt, Key.R)]
    [InlineData(Popup.RatePrompt, Key.Grave)]
    [InlineData(Popup.Message, Key.R)]
    public void The_retry_key_on_the_win_screen_puts_the_popup_over_it_away_and_the_song_plays_with_none(Popup popup, Key key)
    {
        using var s = new EndScreens();
        s.PlayAndWin();
        Open(popup);
        Assert.True(Shown(popup));
        s.Key(key);
        // Checked before any further time runs: the key itself must close the popup, not the later
        // song start.
        Assert.False(Shown(popup));
        Assert.Equal(FlowOverlay.None, Flow.Overlay);
        // The song won first was game 1, so the retry makes 2.
        Assert.True(s.Duel.RunUntil(() => s.GamesStarted == 2, 3));
        // One more second shows that the popup does not come back once the song is running.
        s.RunFor(1);
        Assert.False(Shown(popup));
        Assert.Equal((FlowScreen.Song, FlowOverlay.None), (Flow.Current, Flow.Overlay));
        // The song is the player's: it is won again, once.
        s.PlayAndWinAgain();
        // One entry for each win; an end reported twice would add a third.
        Assert.Equal(new[] { true, true }, s.Duel.Ends);
    }

    [Theory]
    [InlineData(Popup.RatePrompt)]
    [InlineData(Popup.Message)]
    public void A_popup_asked_for_on_the_way_into_the_song_again_is_gone_when_it_starts(Popup popup)
    {
        using var s = new EndScreens();
        s.PlayAndWin();
        s.Key(Key.R);
        s.RunFor(0.3);
        Open(popup);
        Assert.True(s.Duel.RunUntil(() => s.GamesStarted == 2, 3));
        Assert.False(Shown(popup));
        Assert.Equal(FlowOverlay.None, Flow.Overlay);
    }

    [Fact]
    public void A_song_started_from_the_lobby_under_a_message_starts_with_the_message_put_away()
    {
        using var s = new EndScreens();
        Open(Popup.Message);
        Flow.StartSong(Gameplay.Duel.SongId, Difficult.HARD, false);
        // No song was played before this one, so the first start is the one awaited.
        Assert.True(s.Duel.RunUntil(() => s.GamesStarted == 1, 5));
        Assert.False(Shown(Popup.Message));
        Assert.Equal(FlowOverlay.None, Flow.Overlay);
    }

    [Fact]
    public void While_a_song_plays_the_rating_prompt_is_refused()
    {
        using var s = new EndScreens();
        s.Duel.Play();
        s.Duel.SeekTo(6);
        // The refusal is silent: the call returns normally, and only the flag and the overlay show
        // that nothing opened.
        Open(Popup.RatePrompt);
        Assert.False(Shown(Popup.RatePrompt));
        Assert.Equal((FlowScreen.Song, FlowOverlay.None), (Flow.Current, Flow.Overlay));
    }
}
