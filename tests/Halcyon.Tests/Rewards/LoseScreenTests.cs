/*
 * Plays songs to a loss through EndScreens and checks what the lose screen shows, plays and
 * allows. The tests lose by leaving the bot off over thirty notes, then leave by a button, a key
 * or a direct handler call. They watch the shared game state for the outcome: songs started,
 * interstitials asked for, the music clip and the cover. Waits are in seconds, because leaving the
 * screen and starting its music both run on delays.
 */
using Engine.Input;
using Halcyon.Database;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

public sealed class LoseScreenTests
{
    [Fact]
    public void The_retrys_interstitial_opens_over_the_cover_a_second_after_the_press_and_the_song_starts_once_it_closes()
    {
        // Unlike the other tests here, this one passes ad settings that fill interstitials but no
        // videos, so the retry really has an ad to show.
        using var s = new EndScreens(manyNotes: true, ads: Services.AdTests.Fill(video: 0, interstitial: 1));
        s.PlayAndLose();
        // The ad has to be loaded before the press; otherwise the retry would have nothing to open
        // and the test would say nothing about the order of ad and song.
        Assert.True(s.Duel.RunUntil(() => LumenTeam.Sdk.Services.Ads.AdManager.Instance!.MaxMediation!.IsLoadInterstitial(), 15));
        // Lets the quiet period that follows a press run out, so that the tap on retry is judged
        // by itself.
        s.RunFor(Halcyon.Services.AdTiming.QuietAfterPress);
        int started = s.GamesStarted;
        // Looks the view up afresh at each call, so the same function gives null before the ad
        // opens and the view once it is up; a full-screen view of another type also reads as null.
        Halcyon.Services.HouseFullScreenView? Ad() => Halcyon.Services.HouseAdNetwork.Instance!.FullScreen as Halcyon.Services.HouseFullScreenView;

        s.Tap(s.Lose.btnRetry!);
        Assert.Null(Ad());
        Assert.True(s.Duel.RunUntil(() => Ad() != null, 2), "the retry's interstitial never opened");
        Assert.True(s.CoverDown);
        s.RunFor(3);
        // Three seconds under an open ad must not start the song: the start waits for the ad to
        // close, not for a timer.
        Assert.Equal(started, s.GamesStarted);
        s.RunFor(Halcyon.Services.HouseAdView.DeafSeconds);
        Ad()!.Close();
        Assert.True(s.Duel.RunUntil(() => s.GamesStarted > started, 2), "the song did not start again after its ad");
    }

    [Fact]
    public void A_lost_song_opens_the_lose_screen_over_a_gameplay_screen_that_takes_no_more_input()
    {
        using var s = new EndScreens(manyNotes: true);
        s.PlayAndLose();
        Assert.False(s.Win.IsShow);
        Assert.False(s.Duel.Screen.my!.ReceivesTouches);
        Assert.True(s.Lose.btnRetry!.Interactable);
        Assert.True(s.Lose.btnHome!.Interactable);
        var panel = s.Lose.resultsPanel!;
        // The miss that takes the last health ends the game before it counts, as in the run report.
        Assert.Equal(("0", "24", "0.0%"), (panel.txtPerfect!.Text, panel.txtMiss!.Text, panel.txtAccuracy!.Text));
        Assert.Equal("no timed presses", panel.txtTiming!.Text);
        // The player's figure drops the microphone, then idles.
        var view = s.Lose.boyDieSkeletonView!;
        // The drop is already playing when the screen is first seen open; idle only follows once
        // it has run its course.
        Assert.Equal("mic drop", view.CurrentAnimation);
        Assert.True(s.Duel.RunUntil(() => view.CurrentAnimation == "idle", 10));
        // The back key does nothing here.
        Engine.UI.EventSystem.Back();
        // Half a second gives a delayed close the time to show itself before the screen is
        // checked.
        s.RunFor(0.5);
        Assert.True(s.Lose.IsShow);
    }

    /// <summary>
    /// The ways off the lose screen: the first three must act as one retry, with the same
    /// placement, and Home alone leads to the lobby.
    /// </summary>
    public enum Way { RetryButton, Enter, RetryKey, Home }

    [Theory]
    [InlineData(Way.RetryButton, "inter_retry_end_game_lose")]
    [InlineData(Way.Enter, "inter_retry_end_game_lose")]
    [InlineData(Way.RetryKey, "inter_retry_end_game_lose")]
    [InlineData(Way.Home, "inter_home_end_game_lose")]
    public void Retry_starts_the_song_again_and_home_returns_to_the_lobby_each_behind_its_interstitial(Way way, string placement)
    {
        using var s = new EndScreens(manyNotes: true);
        s.PlayAndLose(Difficult.NORMAL);
        var sound = SoundManager.Instance!;
        var loseMusic = sound.soundData!.AudioLoseBG;
        s.RunFor(0.5);
        switch (way)
        {
            case Way.RetryButton: s.Tap(s.Lose.btnRetry!); break;
            case Way.Enter: s.Key(Key.Enter); break;
            case Way.RetryKey: s.Key(Key.Grave); break;
            default: s.Tap(s.Lose.btnHome!); break;
        }
        // Both buttons lock on the press itself, whichever way was taken, while the screen stays
        // up for about another second.
        Assert.False(s.Lose.btnRetry!.Interactable);
        Assert.False(s.Lose.btnHome!.Interactable);
        Assert.Equal(new[] { placement }, s.Placements);
        // Hidden a second after the press, before the lose music would start: it never does.
        s.RunFor(1.05);
        Assert.False(s.Lose.IsShow);
        s.RunFor(1.5);
        // By now 0.5 + 1.05 + 1.5 = 3.05 s have passed since the screen opened, beyond the two
        // seconds after which the music starts on a screen left alone. The null check keeps a
        // missing lose clip from matching an empty music source.
        Assert.False(loseMusic != null && sound.bgMusic!.clip == loseMusic && sound.bgMusic.isPlaying);
        if (way == Way.Home)
        {
            s.ReachLobby();
            Assert.Equal(1, s.GamesStarted);
            Assert.False(s.Duel.Gm.IsPlaying);
        }
        else
        {
            Assert.Equal(2, s.GamesStarted);
            Assert.Equal(Difficult.NORMAL, s.Duel.Gm.songDiff);
            Assert.True(s.Duel.Screen.my!.ReceivesTouches);
            // A started game is not yet a playing one, so IsPlaying gets up to eight seconds to
            // turn true.
            Assert.True(s.Duel.RunUntil(() => s.Duel.Gm.IsPlaying, 8));
        }
        // One press, one way out: a second choice changes nothing.
        s.Lose.OnClickBtnRetry();
        // Calling the handlers directly bypasses the locked buttons, so the handlers themselves
        // have to refuse a second choice.
        s.Lose.OnClickBtnHome();
        Assert.Single(s.Placements);
    }

    [Fact]
    public void Left_alone_the_lose_screen_starts_the_lose_music_two_seconds_after_it_opens()
    {
        using var s = new EndScreens(manyNotes: true);
        s.PlayAndLose();
        var sound = SoundManager.Instance!;
        // The two checks bracket the delay: at 1.9 s the lose clip is not yet set, at 2.1 s it is.
        s.RunFor(1.9);
        Assert.NotEqual(sound.soundData!.AudioLoseBG, sound.bgMusic!.clip);
        s.RunFor(0.2);
        Assert.Equal(sound.soundData.AudioLoseBG, sound.bgMusic.clip);
    }

    [Fact]
    public void Retry_after_a_loss_in_mashup_mode_plays_mashup_again()
    {
        using var s = new EndScreens(manyNotes: true);
        s.Duel.Play(Difficult.HARD, mashup: true);
        Assert.True(s.Duel.RunUntil(() => s.Lose.IsShow, 30));
        s.Tap(s.Lose.btnRetry!);
        // Long enough for the second that the screen stays up after the press, and for the new
        // game to start behind it.
        s.RunFor(1.5);
        Assert.Equal(2, s.GamesStarted);
        Assert.True(s.Duel.Gm.IsMashup);
    }
}
