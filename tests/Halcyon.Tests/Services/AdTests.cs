/*
 * Boots a game with the house ad network and follows requests for ads to their end: an ad on
 * screen, a fallback, a reward or a retry. Fill decides which formats get an ad, and Boot starts
 * the game with it and waits for those ads to load. A test then makes its request through
 * HalcyonAdManager or AdManager and steps the game. The results are read from the full-screen
 * view, the analytics file and the captured log. The retry test starts the harness itself, because
 * it changes the settings while the game runs.
 */
using Engine.Diagnostics;
using Halcyon.Services;
using Halcyon.Tests.Support;
using Halcyon.UI;
using LumenTeam.Sdk.Services.Ads;
using LumenTeam.Sdk.Services.Manager;
using static LumenTeam.Sdk.Services.Ads.AdEnums;

namespace Halcyon.Tests.Services;

/// <summary>The ad facade and the decisions beneath it, in a booted game with the house network.</summary>
public sealed class AdTests : IDisposable
{
    private const string Placement = "reward_lucky_wheel";
    private readonly LogCapture log = new();
    /// <summary>
    /// Null until a test starts the game, which is why Dispose allows for null.
    /// </summary>
    private GameHarness? game;

    /// <summary>Fill of the two full-screen formats; loads take 0.1 s, app-open and banner never fill.</summary>
    public static FixedHouseAdSettings Fill(float video, float interstitial, float appOpen = 0)
    {
        // These settings serve the formats without an entry of their own, such as the banner,
        // whose fill is 0 here.
        var s = new FixedHouseAdSettings(new HouseAdFormatSettings(0.1f, 0, 0, 1));
        s.PerFormat[HouseAdFormat.AppOpen] = new HouseAdFormatSettings(0.1f, appOpen, 0, 5);
        s.PerFormat[HouseAdFormat.Rewarded] = new HouseAdFormatSettings(0.1f, video, 0, 12);
        s.PerFormat[HouseAdFormat.Interstitial] = new HouseAdFormatSettings(0.1f, interstitial, 0, 6);
        return s;
    }

    private GameHarness Boot(float video, float interstitial, float appOpen = 0)
    {
        game = GameHarness.Start(ads: Fill(video, interstitial, appOpen));
        Assert.True(game.RunUntilServicesStarted());
        // A format with a fill of 0 never becomes ready, so it is left out of the condition;
        // waiting for it would use up the 15 seconds and fail the boot.
        Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null
            && (video == 0 || Mediation.IsLoadRewardedAd()) && (interstitial == 0 || Mediation.IsLoadInterstitial()), maxSeconds: 15));
        return game;
    }

    private static MaxMediationController Mediation => AdManager.Instance!.MaxMediation!;
    private static HouseAdNetwork Network => HouseAdNetwork.Instance!;
    /// <summary>
    /// Null when nothing covers the screen, and also when the view there is of another type.
    /// </summary>
    private static HouseFullScreenView? Shown => Network.FullScreen as HouseFullScreenView;
    private List<string> Events() => AnalyticsFile.EventNames(game!.DataDir);

    /// <summary>
    /// Only labels the rows in the test results; the test discards the value.
    /// </summary>
    public enum Case { NoNetwork, OnlyInterstitial, NothingLoaded }

    /// <summary>
    /// Each row gives the video fill, the interstitial fill, the network state, the expected
    /// status, the events in order and the message, where null means that no dialog opens.
    /// </summary>
    public static TheoryData<Case, float, float, bool, RewardAdStatus, string[], string?> RewardedFallbacks => new()
    {
        { Case.NoNetwork, 1, 1, false, RewardAdStatus.NoInternet,
            ["Monetize_reward_no_internet", "Monetize_interstitial_no_internet"], "No Internet!" },
        { Case.OnlyInterstitial, 0, 1, true, RewardAdStatus.ShowInterstitialReward,
            ["Monetize_no_reward", "event_show_inter", Placement], null },
        { Case.NothingLoaded, 0, 0, true, RewardAdStatus.NoVideoNoInterstitialReward,
            ["Monetize_no_reward", "Monetize_no_interstitial", "Monetize_no_reward_no_interstitial"], "No Video!" },
    };

    [Theory]
    [MemberData(nameof(RewardedFallbacks))]
    public void A_rewarded_request_that_finds_no_video_falls_back_logs_and_says_why(
        Case name, float video, float interstitial, bool network, RewardAdStatus expected, string[] events, string? message)
    {
        _ = name;
        Boot(video, interstitial);
        // Replaced only after the boot, so in the first row both ads are loaded and the request
        // fails for lack of a network alone.
        AdManager.Instance!.isNetworkReachable = () => network;
        int rewarded = 0;
        var status = HalcyonAdManager.ShowAdsReward(_ => rewarded++, Placement);
        game!.Step();

        Assert.Equal(expected, status);
        // Impression events are left out because only the row that shows an interstitial has one;
        // the rest must match in order as well as in content.
        Assert.Equal(events, Events().Where(e => !e.StartsWith("ad_impression", StringComparison.Ordinal)));
        // Checked one step after the request: an interstitial that has only just opened has paid
        // nothing.
        Assert.Equal(0, rewarded);
        var popup = PopupDialogCanvas.Instance!;
        Assert.Equal(message != null, popup.isShow);
        if (message != null)
        {
            Assert.Equal(message, popup.text!.Text);
            Assert.Equal(48, popup.text.FontSize);
        }
        Assert.Equal(expected == RewardAdStatus.ShowInterstitialReward, Shown != null);
        if (expected == RewardAdStatus.ShowInterstitialReward)
        {
            Assert.Equal(HouseAdFormat.Interstitial, Shown!.Format);
            Assert.Equal(Placement, AnalyticsFile.Read(game.DataDir).First(e => e.Name == "event_show_inter").Text("show_inter"));
        }
        if (expected == RewardAdStatus.NoVideoNoInterstitialReward)
            // The request started a load of the interstitial to stand in next time.
            Assert.Equal(HouseAdState.Loading, Network.Unit(MaxMediationController.InterstitialAdUnitId, HouseAdFormat.Interstitial).State);
    }

    [Fact]
    public void A_video_watched_to_its_end_logs_the_watch_then_pays_1_and_its_close_brings_no_app_open_ad()
    {
        Boot(1, 1, appOpen: 1);
        // The first app-open ad of the run came at once; closed, the next one loads and waits.
        Assert.True(game!.RunUntil(() => Shown?.Format == HouseAdFormat.AppOpen, maxSeconds: 1));
        Shown!.Close();
        Assert.True(game.RunUntil(() => AppOpenAdManager.Instance.IsAdAvailable, maxSeconds: 1));
        // The app-open ad is loaded but not on screen, so it does not stand in the way of the
        // video.
        Assert.Null(Network.FullScreen);
        AdManager.Instance!.isNetworkReachable = () => true;
        var seen = new List<string>();
        // The callback notes the last two events at the moment it runs, so the entry in seen
        // proves that the watch was logged before the reward was paid.
        var status = HalcyonAdManager.ShowAdsReward(x => seen.Add($"reward {x} after {string.Join(",", Events().TakeLast(2))}"), Placement);
        Assert.Equal(RewardAdStatus.ShowVideoReward, status);
        // App-open ads are switched off while the video is up and back on once it has closed, so
        // returning from the video does not bring one.
        Assert.False(AppOpenAdManager.Instance.IsShowAds);
        Assert.True(Engine.Core.AppPause.IsPaused);

        // Nothing is paid after 4.5 s and the reward comes within the next second, so the video's
        // end lies between the two.
        game!.RunFor(4.5);
        Assert.Empty(seen);
        Assert.False(Shown!.Rewarded);
        Assert.True(game.RunUntil(() => seen.Count > 0, maxSeconds: 1));
        Assert.Equal(["reward 1 after event_watch_video," + Placement], seen);
        Assert.Equal(Placement, AnalyticsFile.Read(game.DataDir).Last(e => e.Name == "event_watch_video").Text("watch_video"));

        // Once the reward is earned, OnClose closes the view without asking for confirmation.
        Shown.OnClose();
        game.Step();
        Assert.Null(Network.FullScreen);
        Assert.False(Engine.Core.AppPause.IsPaused);
        Assert.True(AppOpenAdManager.Instance.IsShowAds);
        // The return from the video showed nothing; the next one, after long enough away, shows the waiting app-open ad.
        Engine.Core.AppPause.Set("window", true);
        game.RunFor(LoadingStartManager.DefaultMinAwaySeconds);
        Engine.Core.AppPause.Set("window", false);
        game.Step();
        Assert.Equal(HouseAdFormat.AppOpen, Shown?.Format);
        Assert.Single(seen);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_after_the_player_confirms()
    {
        Boot(1, 0);
        AdManager.Instance!.isNetworkReachable = () => true;
        int rewarded = 0;
        HalcyonAdManager.ShowAdsReward(_ => rewarded++, Placement);
        game!.RunFor(2);
        var video = Shown!;
        // Before the end, OnClose does not close the video but opens the question.
        video.OnClose();
        Assert.True(video.confirm!.ActiveSelf);
        // The video's clock stands still while the player is asked.
        float shown = video.Shown;
        // With the 2 seconds already shown, these 4 would pass the end of the video, so a clock
        // that kept running would pay the reward.
        game.RunFor(4);
        Assert.Equal(shown, video.Shown);
        video.OnResume();
        game.RunFor(1);
        // OnClose asks again, and Close is the player's confirmation.
        video.OnClose();
        video.Close();
        // Long enough for the rest of the video to pass, so a late reward would show.
        game.RunFor(5);
        Assert.Equal(0, rewarded);
        Assert.DoesNotContain("event_watch_video", Events());
        Assert.Null(Network.FullScreen);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_interstitial_card_offers_its_close_button_after_2_seconds_and_reports_shown_and_hidden()
    {
        Boot(0, 1);
        int closed = 0;
        Assert.True(AdManager.Instance!.ShowInterstitial("inter_out_shop", (int)ShowType.INTERSTITIAL, null, () => closed++, null, null));
        game!.Step();
        var card = Shown!;
        Assert.Equal(["event_show_inter", "inter_out_shop", "ad_impression_lumen"], Events().Take(3));
        // The checks at about 1.9 s and 2.1 s enclose the moment when closing is allowed.
        game.RunFor(1.9);
        Assert.False(card.CanClose);
        game.RunFor(0.2);
        Assert.True(card.CanClose);
        card.OnClose();
        game.Step();
        Assert.Null(Network.FullScreen);
        // Closed: the next interstitial is loading already.
        Assert.True(game.RunUntil(() => Mediation.IsLoadInterstitial(), maxSeconds: 1));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_an_ad_the_no_ad_kind_runs_the_close_callback_and_answers_true_and_a_second_ad_manager_leaves_the_first()
    {
        Boot(0, 0);
        var first = AdManager.Instance!;
        int closed = 0;
        // Registered before the query, because the query itself runs the close callback.
        first.RegisterInterstitialListener(null, () => closed++, null, null);
        // With no ad to wait for, this kind answers true and reports the close at once, so a
        // caller waiting for it can go on.
        Assert.True(first.IsInterstitialLoaded((int)ShowType.NO_AD));
        Assert.Equal(1, closed);
        Assert.False(first.IsInterstitialLoaded((int)ShowType.BANNER));

        var second = new Engine.Core.GameObject("SecondAds").AddComponent<AdManager>();
        second.MaxMediation = first.MaxMediation;
        // The step lets the second manager start up, the point at which it could take the first
        // one's place.
        game!.Step();
        Assert.Same(first, AdManager.Instance);
        Assert.Same(first, SdkManager.Instance.AdsManager);
        // The network check is not replaced in this test, so the answer depends on the machine and
        // both are accepted. The null callback must do no harm.
        Assert.True(HalcyonAdManager.ShowAdsReward(null, Placement) is RewardAdStatus.NoVideoNoInterstitialReward or RewardAdStatus.NoInternet);
    }

    [Fact]
    public void Failed_interstitial_loads_are_retried_after_2_4_8_16_and_32_seconds_and_a_success_or_a_click_resets_the_wait()
    {
        var ads = Fill(video: 0, interstitial: 0);
        // Loads take no time and never fill, so the gaps between failures are the retry waits
        // alone.
        ads.PerFormat[HouseAdFormat.Interstitial] = new HouseAdFormatSettings(0, 0, 0, 6);
        game = GameHarness.Start(ads: ads);
        Assert.True(game.RunUntilServicesStarted());
        var unit = Network.Unit(MaxMediationController.InterstitialAdUnitId, HouseAdFormat.Interstitial);
        var failures = new List<double>();
        unit.LoadFailed += (_, _) => failures.Add(game.Clock);
        // Six failures give five gaps, 2 + 4 + 8 + 16 + 32 = 62 s together, which fits within the
        // 100 s.
        Assert.True(game.RunUntil(() => failures.Count == 6, maxSeconds: 100));
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        var expected = new[] { 2.0, 4, 8, 16, 32 };
        // A retry may come up to three frames of 1/60 s late, because the clock moves in steps,
        // but not early.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 3.0 / 60);

        // The next load is filled: the count starts over.
        ads.PerFormat[HouseAdFormat.Interstitial] = new HouseAdFormatSettings(0, 1, 0, 6);
        // Another doubling after the sixth failure makes a wait of 64 s, just inside this limit of
        // 70.
        Assert.True(game.RunUntil(() => unit.IsReady, maxSeconds: 70));
        Assert.Equal(0, Mediation.interstitialRetryAttempt);

        // A click resets it too: the reload after the clicked ad closes fails, and its retry waits 2 s.
        ads.PerFormat[HouseAdFormat.Interstitial] = new HouseAdFormatSettings(0, 0, 0, 6);
        // The success has already set the count to 0, so it is raised by hand to make the click's
        // reset visible. With four failures counted, the next wait would be 32 s and miss the 10 s
        // limit below.
        Mediation.interstitialRetryAttempt = 4;
        HalcyonAdManager.ShowInterstitial("inter_out_shop");
        // The view takes no click during its first moments, so the test lets them pass.
        game.RunFor(HouseAdView.DeafSeconds);
        // Emptied so that the two failures counted next are the reload after the click and its
        // first retry.
        failures.Clear();
        Shown!.Click();
        Assert.Equal(0, Mediation.interstitialRetryAttempt);
        // The click has closed the ad too, without a further step.
        Assert.Null(Network.FullScreen);
        Assert.True(game.RunUntil(() => failures.Count == 2, maxSeconds: 10));
        Assert.InRange(failures[1] - failures[0], 2.0, 2.0 + 3.0 / 60);
        Assert.Equal("inter_out_shop", AnalyticsFile.Read(game.DataDir).Last(e => e.Name == "event_show_inter").Text("show_inter"));
        Assert.Contains(AnalyticsFile.Read(game.DataDir), e => e.Source == "attribution" && e.Name == "event_interstitial_ad_clicked");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    public void Dispose()
    {
        // The game ends before the log capture, so lines written while it shuts down are still
        // caught.
        game?.Dispose();
        log.Dispose();
    }
}
