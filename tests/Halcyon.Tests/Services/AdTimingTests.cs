using Engine.Core;
using Engine.UI;
using Halcyon.Services;
using Halcyon.Tests.Rewards;
using Halcyon.UI;
using LumenTeam.Sdk.Services.Ads;

namespace Halcyon.Tests.Services;

/// <summary>A full-screen ad the game asks for opens only when it takes no move from the player.</summary>
public sealed class AdTimingTests : IDisposable
{
    private readonly RewardWorld world = RewardWorld.Start(ads: AdTests.Fill(video: 0, interstitial: 1));

    public AdTimingTests() =>
        Assert.True(world.RunUntil(() => AdManager.Instance!.MaxMediation!.IsLoadInterstitial(), 15), "no interstitial loaded");

    public void Dispose() => world.Dispose();

    private static AdTiming Timing => World.FindLive<AdTiming>()!;
    private static HouseFullScreenView? Shown => HouseAdNetwork.Instance!.FullScreen as HouseFullScreenView;
    private List<string> Events() => AnalyticsFile.EventNames(world.Harness.DataDir);

    public enum Hold { Press, WheelTurning, MilestoneCounting, KeyWaiting }

    /// <summary>Starts what holds the ad back; the returned action ends it (nothing when it ends by itself).</summary>
    private Action Begin(Hold hold)
    {
        switch (hold)
        {
            case Hold.Press:
                EventSystem.Tap(world.Ui.uiLobby!.txtGold!.RectTransform);
                return () => { };
            case Hold.WheelTurning:
                world.Ui.OpenLuckyWheel();
                world.Step();
                world.Wheel.StartRotateWheel(isFree: true);
                return () => { };
            case Hold.MilestoneCounting:
                // This spin reaches the first milestone: its popup counts the progress figure up after the coins.
                world.Data.SetNumberWatchVideoSpin(world.WheelAsset.ListDataReceiveFrees.Min(m => m.NumberWin) - 1);
                world.Ui.OpenLuckyWheel();
                world.Step();
                world.Wheel.StartRotateWheel(isFree: false);
                return () => { };
            default:
                var options = world.Ui.uiSetting!.gameplayOptions!;
                options.BeginCapture(BoundAction.Pause);
                return options.EndCapture;
        }
    }

    public static TheoryData<Hold, double> Holds => new()
    {
        // A second after the press.
        { Hold.Press, AdTiming.QuietAfterPress },
        // The three-second turn, then its coins flying to the counter.
        { Hold.WheelTurning, LuckyWheel.TIME_ROTATE + 0.5 },
        // The turn, then the milestone popup's second of waiting and its second of counting up.
        { Hold.MilestoneCounting, LuckyWheel.TIME_ROTATE + 2 },
        // Until the key is chosen (here: the player gives up after four seconds).
        { Hold.KeyWaiting, 4 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void An_interstitial_asked_for_meanwhile_waits_and_opens_once_the_player_is_free(Hold hold, double heldFor)
    {
        var end = Begin(hold);
        HalcyonAdManager.ShowInterstitial("inter_long_in_lobby");
        world.Step();
        Assert.Null(Shown);
        Assert.Equal("inter_long_in_lobby", Timing.Waiting);

        world.RunFor(heldFor - 0.1);
        Assert.Null(Shown);
        end();
        Assert.True(world.RunUntil(() => Shown != null, 2.5), "the interstitial never opened");
        Assert.Null(Timing.Waiting);
        world.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_cover_waits_for_a_waiting_interstitial_but_not_for_a_waiting_app_open_card()
    {
        var flow = World.FindLive<ScreenFlow>()!;
        Begin(Hold.Press);
        Timing.AskAppOpen("app_open_return", () => { });
        world.Step();
        Assert.Equal("app_open_return", Timing.Waiting);
        // The card waits for its own moment; the way into a song or home does not wait behind it.
        Assert.False(flow.AdOverCover().MoveNext());

        HalcyonAdManager.ShowInterstitial("inter_long_in_lobby");
        world.Step();
        Assert.Equal("inter_long_in_lobby", Timing.Waiting);
        Assert.True(flow.AdOverCover().MoveNext());
        world.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_new_card_ignores_presses_for_half_a_second_and_then_takes_them()
    {
        HalcyonAdManager.ShowInterstitial("inter_out_shop");
        world.Step(2);
        var card = Shown!;
        card.Click();
        Assert.False(card.IsClosed);

        world.RunFor(HouseAdView.DeafSeconds);
        card.Click();
        Assert.True(card.IsClosed);
    }

    [Fact]
    public void An_ad_put_up_while_the_window_is_away_counts_no_impression_until_it_is_seen()
    {
        long revenue = Events().Count(e => e.StartsWith("ad_impression", StringComparison.Ordinal));
        AppPause.Set(AppPause.WindowAway, true);
        // The game's own request waits for the player to be back.
        HalcyonAdManager.ShowInterstitial("inter_out_shop");
        world.RunFor(1);
        Assert.Null(Shown);
        // One put up past the timing is drawn to nobody: no show, no placement event, no revenue.
        AdManager.Instance!.ShowInterstitial("inter_out_daily_reward", (int)AdEnums.ShowType.INTERSTITIAL);
        world.RunFor(1);
        Assert.False(Shown!.Displayed);
        Assert.DoesNotContain("event_show_inter", Events());
        Assert.Equal(revenue, Events().Count(e => e.StartsWith("ad_impression", StringComparison.Ordinal)));

        AppPause.Set(AppPause.WindowAway, false);
        world.Step(2);
        Assert.True(Shown!.Displayed);
        Assert.Equal(["event_show_inter", "inter_out_daily_reward"], Events().Where(e => e is "event_show_inter" or "inter_out_daily_reward" or "inter_out_shop"));
        Assert.Equal(revenue + 1, Events().Count(e => e.StartsWith("ad_impression", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_ad_loaded_before_the_pictures_were_ready_shows_a_promotion_with_its_picture()
    {
        var pictures = GameServices.Sprites;
        // The next load draws its promotion while no picture is ready, as on a first start.
        HalcyonAdManager.ShowInterstitial("inter_out_shop");
        world.Step(2);
        GameServices.Sprites = null;
        world.RunFor(HouseAdView.DeafSeconds);
        Shown!.Close();
        Assert.True(world.RunUntil(() => AdManager.Instance!.MaxMediation!.IsLoadInterstitial(), 2));
        GameServices.Sprites = pictures;

        world.RunFor(AdTiming.QuietAfterPress);
        HalcyonAdManager.ShowInterstitial("inter_out_daily_reward");
        world.Step(2);
        Assert.NotNull(Shown!.Info!.Promotion.Art);
        var art = Shown.Transform.Find("Card/Art")!;
        Assert.True(art.GameObject.ActiveSelf);
        Assert.Same(Shown.Info.Promotion.Art, art.GameObject.GetComponent<Image>()!.Sprite);
    }
}
