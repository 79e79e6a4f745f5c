/*
 * Wins songs in an EndScreens setup and checks what the win screen shows, what it pays and how it
 * is left. The plain gold enters the wallet when the song is won. From there the player either
 * collects, which goes to the lobby behind an interstitial, or completes a video, which adds the
 * rest of the multiplied gold and goes there without one. NeedleAt fixes the multiplier where a
 * test depends on it, and each test disposes its own EndScreens.
 */
using System.Numerics;
using Engine.Input;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

public sealed class WinScreenTests
{
    /// <summary>
    /// The record of the duel's song is stored under the common prefix followed by the song's
    /// identifier.
    /// </summary>
    private const string RecordKey = PlayerDataKey.DATA_SONG + Gameplay.Duel.SongId;

    private static void NeedleAt(UiWin win, float degrees)
    {
        // The bar is stopped first, or a later step could carry the needle off the angle set here.
        // In these tests 10 degrees stands for ×3, 100 for ×2 and 150 for ×5.
        win.forceBar!.StopRunning();
        win.forceBar.handle!.LocalEulerAngles = new Vector3(0, 0, degrees);
    }

    [Fact]
    public void A_won_song_opens_the_win_screen_with_its_figures_and_the_gold_of_three_hard_stars()
    {
        using var s = new EndScreens();
        s.PlayAndWin(Difficult.HARD);
        var win = s.Win;
        Assert.False(s.Lose.IsShow);
        Assert.True(win.effectWin!.ActiveSelf);
        Assert.Equal(145, win.Gold);
        Assert.Equal("收集 +145", win.txtCoin!.Text);
        Assert.True(win.newBestMark!.ActiveSelf);
        var panel = win.resultsPanel!;
        Assert.Equal(("2", "0", "0", "0"), (panel.txtPerfect!.Text, panel.txtGood!.Text, panel.txtNotBad!.Text, panel.txtMiss!.Text));
        // Both notes were hit perfectly, so the score of 1200 is also the song's maximum, and the
        // bar below gets the same number twice.
        Assert.Equal(("2", "100.0%", "1 200"), (panel.txtCombo!.Text, panel.txtAccuracy!.Text, panel.txtScore!.Text));
        Assert.Equal(1200f, win.uiPointBar!.point);
        Assert.Equal(1200f, win.uiPointBar.maxPoint);

        // The bar fills after its wait and lights all three stars.
        s.RunFor(2.5);
        Assert.True(win.uiPointBar.IsFilled);
        Assert.Equal(3, win.uiPointBar.starImage.Count(i => i.GameObject.ActiveSelf));

        // The bonus label follows the needle.
        NeedleAt(win, 150f);
        s.Duel.Step();
        // 150 degrees selects ×5, and the label shows the whole 145 × 5 = 725, not only the 580
        // still to be added.
        Assert.Equal("+725", win.txtCoinBonus!.Text);
    }

    [Fact]
    public void Enter_collects_the_plain_gold_and_goes_home_a_second_later_behind_the_collect_interstitial()
    {
        using var s = new EndScreens();
        s.PlayAndWin(Difficult.HARD);
        // The plain gold is the player's from the moment the song is won, network or not.
        Assert.Equal(145, s.Gold);
        s.RunFor(0.5);
        s.Key(Key.Enter);
        Assert.True(s.Win.IsLeaving);
        // Both buttons lock at once, so neither can be pressed during the second before the screen
        // is left.
        Assert.False(s.Win.btnCollectGold!.Interactable);
        Assert.False(s.Win.btnX3Coin!.Interactable);
        s.RunFor(0.9);
        // Nothing is shown 0.9 s after the press, but the interstitial is there at 1.1 s, which
        // brackets the delay of one second.
        Assert.Empty(s.Placements);
        s.RunFor(0.2);
        Assert.Equal(new[] { UiWin.PlacementCollect }, s.Placements);
        s.ReachLobby();
        // Still 145: collecting only leaves the screen, because this gold was paid at the win.
        Assert.Equal(145, s.Gold);
        Assert.Equal(145, s.Win.ShownGold);
        // A second press once on the way changes nothing.
        s.Win.OnClickBtnNoThank();
        Assert.Equal(145, s.Gold);
    }

    [Fact]
    public void A_completed_video_pays_the_gold_times_the_value_under_the_needle_when_it_arrives_and_goes_home_without_an_interstitial()
    {
        using var s = new EndScreens();
        s.PlayAndWin(Difficult.HARD);
        var win = s.Win;
        Assert.True(win.btnX3Coin!.GameObject.ActiveSelf);
        NeedleAt(win, 10f); // ×3 while the video plays
        win.forceBar!.handle!.LocalEulerAngles = new Vector3(0, 0, 150f); // ×5 when the reward arrives
        // The ad layer calls back with 1 for a video watched to its end.
        win.OnRewardVideo(1);
        // The wallet already held 145, so the video added 580. Had the multiplier been fixed at
        // the first angle, the total would be 435.
        Assert.Equal(145 * 5, s.Gold);
        Assert.False(win.btnX3Coin.GameObject.ActiveSelf);
        Assert.False(win.btnCollectGold!.Interactable);
        // The same reward reported twice pays once.
        win.OnRewardVideo(1);
        Assert.Equal(725, s.Gold);
        s.ReachLobby();
        Assert.Empty(s.Placements);
        Assert.Equal(725, s.Gold);
    }

    [Fact]
    public void Without_a_video_to_show_the_player_is_told_so_nothing_changes_and_collect_still_works()
    {
        using var s = new EndScreens();
        s.PlayAndWin(Difficult.HARD);
        s.Tap(s.Win.btnX3Coin!);
        var dialog = PopupDialogCanvas.Instance;
        Assert.True(dialog is { isShow: true }, "no message about the missing video");
        Assert.Equal(HalcyonAdManager.NoVideoText, dialog!.text!.Text);
        s.RunFor(1.5);
        dialog.Hide();
        // A callback that reports no reward pays nothing either.
        s.Win.OnRewardVideo(0);
        s.Win.OnRewardVideo(-1);
        Assert.True(s.Win.IsShow);
        // The failed request must not count as leaving, or the tap on collect further down would
        // do nothing.
        Assert.False(s.Win.IsLeaving);
        Assert.True(s.Win.btnCollectGold!.Interactable);
        Assert.True(s.Win.btnX3Coin!.GameObject.ActiveSelf);
        Assert.Equal(145, s.Gold);
        s.Tap(s.Win.btnCollectGold);
        s.ReachLobby();
        Assert.Equal(145, s.Gold);
        Assert.Equal(new[] { UiWin.PlacementCollect }, s.Placements);
    }

    [Fact]
    public void A_win_below_the_stored_best_shows_that_best_and_earns_by_its_stars()
    {
        using var s = new EndScreens();
        // 600 of 1200 on EASY: two stars, 80 gold; the bot is off and the win scores -100.
        GameServices.Store!.SetString(RecordKey, "{\"SongID\":\"" + Gameplay.Duel.SongId + "\",\"IsOwned\":true,\"ScoreEasy\":600}");
        // The stored 600 of 1200 is a share of 0.5, exactly the second EASY threshold, and two
        // stars pay 50 + 2 × 15 = 80.
        s.Duel.Bot.Enabled = false;
        s.PlayAndWin(Difficult.EASY);
        // The bar and the gold go by the stored best, while the results panel shows the score just
        // played.
        Assert.Equal(600f, s.Win.uiPointBar!.point);
        Assert.Equal(2, s.Win.uiPointBar.GetStarReached());
        Assert.Equal(80, s.Win.Gold);
        Assert.Equal(80, s.Gold);
        Assert.False(s.Win.newBestMark!.ActiveSelf);
        // The label uses the typographic minus sign, so a plain hyphen here would fail the
        // comparison.
        Assert.Equal("−100", s.Win.resultsPanel!.txtScore!.Text);
    }

    [Fact]
    public void The_win_screen_shows_the_reward_its_result_carries_and_pays_its_video_bonus_into_the_wallet()
    {
        using var s = new EndScreens();
        // The stored record holds nothing for NORMAL: all the screen shows comes from the result.
        var results = new PlayResults();
        // 700 of 1000 passes the NORMAL threshold of 650 but not that of 850, which makes two
        // stars and 50 + 25 + 2 × 15 = 105 gold.
        results.Finish(700, won: true, new SongReward(Difficult.NORMAL, 700, 1000, 2, 105));
        s.Duel.Ui.OpenUiWin(Gameplay.Duel.SongId, Difficult.NORMAL, results);
        var win = s.Win;
        Assert.Equal(105, win.Gold);
        Assert.Equal("收集 +105", win.txtCoin!.Text);
        Assert.Equal((700f, 1000f, Difficult.NORMAL), (win.uiPointBar!.point, win.uiPointBar.maxPoint, win.uiPointBar.currentDiff));

        NeedleAt(win, 100f); // ×2
        win.OnRewardVideo(1);
        // No song was won here, so the wallet was empty. ×2 makes 210 in all, and the video pays
        // only the 105 beyond the plain gold.
        Assert.Equal(105, s.Gold);
    }

    [Fact]
    public void The_back_key_does_nothing_on_the_win_screen()
    {
        using var s = new EndScreens();
        s.PlayAndWin();
        Engine.UI.EventSystem.Back();
        // Two seconds exceed the one-second delay of leaving, so an exit begun by the back key
        // would show by now.
        s.RunFor(2);
        Assert.True(s.Win.IsShow);
        Assert.False(s.Win.IsLeaving);
    }

    [Fact]
    public void The_fifth_win_asks_for_a_rating_once_and_the_counter_goes_on_around_it()
    {
        using var s = new EndScreens();
        var store = GameServices.Store!;
        // Starting at 3 makes the next win the fourth, without playing the first three.
        store.SetInt(PlayerDataKey.NUMBER_WIN_SHOW_RATE, 3);
        // The instance is looked up on each call, and a popup that does not exist yet counts as
        // not shown.
        var rate = () => PopupRateGame.Instance is { isShow: true };

        // The fourth win counts to 4 without a prompt.
        s.PlayAndWin();
        Assert.Equal(4, store.GetInt(PlayerDataKey.NUMBER_WIN_SHOW_RATE, 0));
        s.RunFor(1);
        Assert.False(rate());

        // The fifth shows it 0.5 s after the screen opens and leaves the counter at 4.
        s.Key(Key.Grave);
        s.PlayAndWinAgain();
        Assert.Equal(4, store.GetInt(PlayerDataKey.NUMBER_WIN_SHOW_RATE, 0));
        // The mark that the player was asked is stored before the popup itself appears.
        Assert.Equal(1, store.GetInt(PlayerDataKey.IS_SHOW_RATE, 0));
        s.RunFor(0.45);
        // The checks at 0.45 s and 0.55 s enclose the delay of 0.5 s.
        Assert.False(rate());
        s.RunFor(0.1);
        Assert.True(rate());
        s.RunFor(1.1);
        PopupRateGame.Instance!.Hide();
        Assert.False(rate());

        // The sixth counts on, and asks no more.
        s.Key(Key.Grave);
        s.PlayAndWinAgain();
        // The fifth win left the counter at 4, so the sixth brings it to 5, not 6.
        Assert.Equal(5, store.GetInt(PlayerDataKey.NUMBER_WIN_SHOW_RATE, 0));
        s.RunFor(1);
        Assert.False(rate());
    }
}
