/*
 * Plays rewarded videos from the house network inside a booted game and checks when the reward
 * arrives and which analytics events are written. The constructor waits for the services and
 * reports the network as reachable; each test then waits in VideoLoaded before it clicks a video
 * button, since a video has to be loaded before it can be shown. Events reads the logged names
 * back from the game's data folder.
 */
using Halcyon.Tests.Services;
using Halcyon.UI.Shop;
using LumenTeam.Sdk.Services.Ads;

namespace Halcyon.Tests.Rewards;

/// <summary>The reward screens with the house network filling every rewarded video: rewards come only from a video played to its end.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so gold, skins and logged events don't carry
    /// over.
    /// </summary>
    private readonly RewardWorld world = RewardWorld.Start(ads: AdTests.Fill(video: 1, interstitial: 0));

    public RewardedVideoTests()
    {
        Assert.True(world.Harness.RunUntilServicesStarted());
        AdManager.Instance!.isNetworkReachable = () => true;
    }

    public void Dispose() => world.Dispose();

    private void VideoLoaded() => Assert.True(world.RunUntil(() => AdManager.Instance!.MaxMediation!.IsLoadRewardedAd(), 5));

    private List<string> Events() => AnalyticsFile.EventNames(world.Harness.DataDir);

    [Fact]
    public void The_calendars_video_pays_twice_the_day_once_it_has_played_to_its_end()
    {
        VideoLoaded();
        world.Ui.OpenDailyReward();
        world.Step();
        Assert.True(world.Click(world.Daily.buttonX2!));
        world.RunFor(4);
        // Four seconds in, the video is still running and nothing may have been paid; the gold
        // must then arrive within two more.
        Assert.Equal(0, world.Data.GetGold());
        Assert.True(world.RunUntil(() => world.Data.GetGold() > 0, 2));
        Assert.Equal(1000, world.Data.GetGold());
        Assert.Contains("reward_x2_daily_reward", Events());
    }

    [Fact]
    public void A_skins_video_counts_once_played_and_a_gold_buy_is_logged_by_character_and_id()
    {
        VideoLoaded();
        world.Ui.OpenShopCharacter();
        world.Step();
        var boy = world.Shop.shopContentsDictionary[TypeEquipment.Boy];
        Assert.True(world.Click(boy.itemSkins[2].listBtnBehavior[(int)TypeButtonBehavior.UNLOCK_BY_VIDEO]!));
        Assert.True(world.RunUntil(() => world.Data.GetVideoSkinCount(TypeEquipment.Boy, 2) == 1, 6));
        Assert.Contains("video_shop_Boy", Events());
        Assert.Equal("1/3", boy.itemSkins[2].txtVideo!.Text);
        // The video's end card is closed and the shop is back.
        ((Halcyon.Services.HouseFullScreenView)Halcyon.Services.HouseAdNetwork.Instance!.FullScreen!).OnClose();
        world.Step();

        // 800 is exactly the price of skin 1, so the purchase goes through and its event ends in
        // the character and the id.
        world.Data.SetGold(800);
        Assert.True(world.Click(boy.itemSkins[1].listBtnBehavior[(int)TypeButtonBehavior.UNLOCK_BY_COIN]!));
        world.Step();
        Assert.Contains("buy_skin_Boy_1", Events());
    }
}
