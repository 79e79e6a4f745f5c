/*
 * Checks the screen flow end to end: real songs are won, lost or paused, and lobby screens,
 * messages, promotions and ads are opened against it. Each test first starts a world (EndScreens,
 * LobbyWorld or Duel), then drives it by key, tap or direct call and steps it until the flow has
 * caught up. Two values are read from the flow: Current, the screen that is up, and Overlay, what
 * stands over it. Tests about a course of events also listen to Changed, since the end state alone
 * would not show a wrong screen in between.
 */
using Engine.Input;
using Halcyon.Services;
using Halcyon.Tests.Gameplay;
using Halcyon.Tests.Lobby;
using Halcyon.Tests.Rewards;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon.Tests.UI;

/// <summary>The screen flow: which screen is up as a song is played, ended and left, and what it does with requests meanwhile.</summary>
public sealed class ScreenFlowTests
{
    /// <summary>
    /// Goes through the GameManager singleton at each use, so it may be read only after a test has
    /// started its world; before that the instance can be null or belong to another world.
    /// </summary>
    private static ScreenFlow Flow => Tovo.GameManager.Instance!.flow!;

    /// <summary>The screens the flow reports, each once per stay (what stands over them is left out).</summary>
    private static List<FlowScreen> Watch(ScreenFlow flow)
    {
        // The list opens with the screen that is up when watching begins, so the expected
        // sequences start with Lobby although no change led there.
        var seen = new List<FlowScreen> { flow.Current };
        flow.Changed += screen =>
        {
            // Changed is also raised when only the overlay changes, which repeats the screen;
            // comparing with the last entry drops that. A later return is still recorded, as in
            // Lobby, Song, Win, Lobby.
            if (seen[^1] != screen) seen.Add(screen);
        };
        return seen;
    }

    [Fact]
    public void A_won_song_puts_the_win_screen_up_and_collecting_brings_the_lobby_back()
    {
        using var s = new EndScreens();
        var seen = Watch(Flow);
        s.PlayAndWin();
        Assert.Equal(FlowScreen.Win, Flow.Current);

        s.Key(Key.Enter);
        // Collecting does not leave at once, so the test waits up to 3 seconds for the way out to
        // begin before it follows it to the lobby.
        Assert.True(s.Duel.RunUntil(() => Flow.IsLeaving, 3), "collect took no way out");
        s.ReachLobby();
        Assert.False(Flow.IsLeaving);
        Assert.Equal(new[] { FlowScreen.Lobby, FlowScreen.Song, FlowScreen.Win, FlowScreen.Lobby }, seen);
    }

    [Fact]
    public void A_lost_song_puts_the_lose_screen_up_and_retry_goes_straight_back_into_the_song()
    {
        using var s = new EndScreens(manyNotes: true);
        var seen = Watch(Flow);
        s.PlayAndLose();
        Assert.Equal(FlowScreen.Lose, Flow.Current);
        s.RunFor(0.5);

        s.Tap(s.Lose.btnRetry!);
        Assert.True(Flow.IsLeaving);
        // IsLeaving is true straight after the tap and must fall again by itself; only then is
        // Current sure to be the new song rather than the lose screen.
        Assert.True(s.Duel.RunUntil(() => !Flow.IsLeaving, 3), "the retry did not finish");
        Assert.Equal(FlowScreen.Song, Flow.Current);
        // The first game and the retry make two. Together with the sequence below, which has no
        // Lobby between Lose and Song, this shows that the song restarted directly.
        Assert.Equal(2, s.GamesStarted);
        Assert.Equal(new[] { FlowScreen.Lobby, FlowScreen.Song, FlowScreen.Lose, FlowScreen.Song }, seen);
    }

    [Theory]
    [InlineData(FlowScreen.Shop, FlowScreen.Lobby)]
    [InlineData(FlowScreen.LuckyWheel, FlowScreen.Lobby)]
    [InlineData(FlowScreen.DailyReward, FlowScreen.Lobby)]
    [InlineData(FlowScreen.TimeReward, FlowScreen.Lobby)]
    [InlineData(FlowScreen.Settings, FlowScreen.Lobby)]
    [InlineData(FlowScreen.Calibration, FlowScreen.Settings)]
    public void A_lobby_screen_is_up_while_it_shows_and_what_was_under_it_once_it_closes_itself(FlowScreen screen, FlowScreen under)
    {
        using var lobby = LobbyWorld.Start();
        var flow = lobby.Flow;
        // Calibration is reached from Settings, so that screen has to be up first; for the other
        // cases the lobby is already there and nothing needs opening.
        if (under != FlowScreen.Lobby) flow.Open(under);
        Assert.True(flow.Open(screen));
        UICanvas canvas = screen switch
        {
            FlowScreen.Shop => lobby.Ui.uiShop!,
            FlowScreen.LuckyWheel => lobby.Ui.uiLuckyWheel!,
            FlowScreen.DailyReward => lobby.Ui.uiDailyReward!,
            FlowScreen.TimeReward => lobby.Ui.uiOnlineReward!,
            FlowScreen.Settings => lobby.Ui.uiSetting!,
            _ => lobby.Ui.uiSetting!.gameplayOptions!.calibration!,
        };
        Assert.True(canvas.IsShow);
        Assert.Equal(screen, flow.Current);

        // The canvas is closed directly and not through the flow, as its own close button might do
        // it. The flow has to notice this and fall back to what lay under it, so closing
        // Calibration gives Settings, not Lobby.
        canvas.Show(false, true);
        Assert.Equal(under, flow.Current);
    }

    [Fact]
    public void A_message_stands_over_the_screen_that_is_up_and_closing_it_leaves_that_screen()
    {
        using var lobby = LobbyWorld.Start();
        var flow = lobby.Flow;
        flow.Open(FlowScreen.Shop);
        var changes = new List<(FlowScreen, FlowOverlay)>();
        // Screen and overlay are stored as a pair at the moment of the event, which proves that
        // the flow has already updated both when it raises Changed.
        flow.Changed += screen => changes.Add((screen, flow.Overlay));

        // Asked for by a service: a video that cannot be shown.
        HalcyonAdManager.ShowAdsReward(null, "reward_test", true);
        Assert.Equal((FlowScreen.Shop, FlowOverlay.Message), (flow.Current, flow.Overlay));

        lobby.Click(PopupDialogCanvas.Instance!.btnClose!);
        lobby.Step();
        Assert.Equal((FlowScreen.Shop, FlowOverlay.None), (flow.Current, flow.Overlay));
        Assert.True(lobby.Ui.uiShop!.IsShow);
        // Exactly two events: the message coming and going. The shop stays the current screen in
        // both, so a message never counts as a screen change.
        Assert.Equal(new[] { (FlowScreen.Shop, FlowOverlay.Message), (FlowScreen.Shop, FlowOverlay.None) }, changes);
    }

    [Fact]
    public void While_a_song_plays_a_lobby_screen_is_refused_a_message_shows_over_it_and_a_promotion_pauses_it()
    {
        using var lobby = LobbyWorld.Start(autoplay: true);
        var flow = lobby.Flow;
        lobby.PrepareAudio("Tutorial");
        lobby.Press(Key.Enter);
        Assert.True(lobby.RunUntil(() => lobby.Gm.IsPlaying, 20), "the song did not start");
        Assert.Equal(FlowScreen.Song, flow.Current);

        // A refusal has to show in three places: Open returns false, the shop canvas stays hidden
        // and the current screen is still the song.
        Assert.False(flow.Open(FlowScreen.Shop));
        Assert.False(lobby.Ui.uiShop!.IsShow);
        Assert.Equal(FlowScreen.Song, flow.Current);

        flow.ShowMessage("A message", 48);
        Assert.Equal((FlowScreen.Song, FlowOverlay.Message), (flow.Current, flow.Overlay));
        Assert.True(lobby.Gm.IsPlaying);
        // The message is taken away first so that the promotion below meets a playing song with
        // nothing over it.
        PopupDialogCanvas.Instance!.Hide();

        PromotionNavigation.Request(PromotionCatalogue.LuckyWheel());
        lobby.Step();
        // The promotion does not lead to its screen at once: the song goes to the pause screen and
        // the lucky wheel stays hidden.
        Assert.Equal(FlowScreen.Paused, flow.Current);
        Assert.False(lobby.Ui.uiLuckyWheel!.IsShow);
    }

    [Fact]
    public void A_full_screen_ad_over_a_playing_song_stands_over_the_pause_screen_it_brought_until_it_closes()
    {
        using var duel = Duel.Start(ads: Services.AdTests.Fill(video: 0, interstitial: 1));
        duel.AddSong(Duel.Chart(1f, Duel.Section(true, (3000, 0, 0), (3500, 3, 0))), musicSeconds: 20);
        // The interstitial has to be loaded before the song starts, or the show request further
        // down would have nothing to put up.
        Assert.True(duel.RunUntil(() => LumenTeam.Sdk.Services.Ads.AdManager.Instance!.MaxMediation!.IsLoadInterstitial(), 15), "no interstitial loaded");
        duel.Play();
        duel.SeekTo(5.5);
        Assert.Equal((FlowScreen.Song, FlowOverlay.None), (Flow.Current, Flow.Overlay));

        // Put up past the ad timing, which keeps the game's own requests off a song.
        LumenTeam.Sdk.Services.Ads.AdManager.Instance!.ShowInterstitial("inter_test", (int)LumenTeam.Sdk.Services.Ads.AdEnums.ShowType.INTERSTITIAL);
        // The view is fetched to close the ad by hand. The cast also fails the test if something
        // other than the house network's full-screen view came up.
        var ad = (HouseFullScreenView)HouseAdNetwork.Instance!.FullScreen!;
        duel.Step();
        Assert.Equal((FlowScreen.Paused, FlowOverlay.FullScreenAd), (Flow.Current, Flow.Overlay));

        ad.Close();
        duel.Step();
        // Closing the ad clears the overlay only. The pause screen remains, so the song does not
        // run on by itself.
        Assert.Equal((FlowScreen.Paused, FlowOverlay.None), (Flow.Current, Flow.Overlay));
    }

    [Fact]
    public void A_promotion_clicked_on_the_lose_screen_waits_for_the_way_home_and_then_leads_on()
    {
        using var s = new EndScreens(manyNotes: true);
        s.PlayAndLose();
        PromotionNavigation.Request(PromotionCatalogue.Mashup());
        Assert.True(Flow.IsLeaving);
        var songs = s.Duel.Ui.uiSongManger!;
        // Checked right after the request: the flow is already leaving, but the mashup category
        // must not be chosen before the lobby is reached. Without this line a tab that was open
        // from the start would pass the wait below.
        Assert.NotEqual(PlayerDataManager.MASHUP_CATEGORY, songs.currentCategory);
        Assert.True(s.Duel.RunUntil(() => songs.currentCategory == PlayerDataManager.MASHUP_CATEGORY, 10), "the mashup tab did not open");
        Assert.Equal(FlowScreen.Lobby, Flow.Current);
        Assert.False(s.Lose.IsShow);
    }
}
