// Names follow the ad layer's own vocabulary.
#pragma warning disable IDE1006

using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Services;

namespace LumenTeam.Sdk.Services.Ads;

/// <summary>
/// Talks to the ad network: starts it, loads one unit per enabled format, retries failed loads with
/// exponential back-off (2, 4, 8 ... 64 s, per format, reset by a successful load), reloads after every
/// show, passes earned rewards to the ad manager, reports clicks and impressions to attribution and
/// every paid impression to the revenue reporter, and keeps the app-open ad away from the return from
/// a full-screen ad.
/// </summary>
public sealed class MaxMediationController : Component
{
    /// <summary>
    /// Read with ?. each time an ad event fires. While it is null, a displayed interstitial is not
    /// passed on and an earned reward is dropped, so it has to be assigned before ads can show.
    /// </summary>
    public AdManager? adsManager;

    public const string SdkKey = "halcyon-house-network-desktop";
    public const string InterstitialAdUnitId = "halcyon-inter-01";
    public const string RewardedAdUnitId = "halcyon-video-01";
    public const string BannerAdUnitId = "halcyon-bannr-01";
    public const string RewardedInterstitialAdUnitId = "ENTER_REWARD_INTER_AD_UNIT_ID_HERE";
    public const string MRecAdUnitId = "";

    public bool isBannerShowing;
    public bool isMRecShowing;
    /// <summary>
    /// Failed interstitial loads in a row. It is raised before the delay is worked out, so
    /// RetryDelay sees 1 on the first failure, never 0.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;
    /// <summary>
    /// Read only when the network reports that it has started, so a change after that neither
    /// starts nor stops a format.
    /// </summary>
    public TypeAdsMax TypeAdsUse = TypeAdsMax.Inter | TypeAdsMax.Reward | TypeAdsMax.Banner;

    private HouseAdNetwork? network;

    /// <summary>Seconds before the reload after <paramref name="failures"/> failed loads in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(6, failures));

    /// <summary>
    /// Looked up on first use and then kept. Without a running network this throws, and since
    /// nothing is stored in that case, the next access tries again.
    /// </summary>
    private HouseAdNetwork Network => network ??= HouseAdNetwork.Instance ?? throw new InvalidOperationException("The ad network is not running.");

    /// <summary>
    /// Each access asks the network by identifier. Handlers are attached to the object returned
    /// here, so later Load and Show calls count on getting that same unit back.
    /// </summary>
    private HouseAdUnit Interstitial => Network.Unit(InterstitialAdUnitId, HouseAdFormat.Interstitial);
    private HouseAdUnit Rewarded => Network.Unit(RewardedAdUnitId, HouseAdFormat.Rewarded);
    private HouseAdUnit RewardedInterstitial => Network.Unit(RewardedInterstitialAdUnitId, HouseAdFormat.RewardedInterstitial);
    private HouseAdUnit BannerUnit => Network.Unit(BannerAdUnitId, HouseAdFormat.Banner);

    public void Init()
    {
        // Set before Initialize so that the identifier is in place when the network starts. It is
        // empty when there is no save store.
        Network.UserId = Attribution.InstallId;
        // No ad unit is touched until the callback runs; all first loads begin there.
        Network.Initialize(OnSdkInitialized);
    }

    private void OnSdkInitialized()
    {
        Log.Info("Ad network initialised");
        if (TypeAdsUse.HasFlag(TypeAdsMax.Inter)) InitializeInterstitialAds();
        if (TypeAdsUse.HasFlag(TypeAdsMax.Reward)) InitializeRewardedAds();
        if (TypeAdsUse.HasFlag(TypeAdsMax.Inter_Reward)) LoadRewardedInterstitialAd();
        if (TypeAdsUse.HasFlag(TypeAdsMax.Banner)) InitializeBannerAds();
        if (TypeAdsUse.HasFlag(TypeAdsMax.MRec)) InitializeMRecAds();
    }

    /// <summary>Calls <paramref name="operation"/> after <paramref name="seconds"/> of real time.</summary>
    private void Invoke(Action operation, float seconds) => StartRoutine(After(operation, seconds));

    private static IEnumerator After(Action operation, float seconds)
    {
        // Waits in real time, so the retry delay does not depend on the speed of the game clock.
        yield return new WaitForSecondsRealtime(seconds);
        operation();
    }

    /// <summary>
    /// Reading Instance creates the app-open manager if there is none yet, so the flag can be
    /// cleared even before that manager has loaded anything.
    /// </summary>
    private static void SuppressAppOpen() => AppOpenAdManager.Instance.IsShowAds = false;

    /// <summary>
    /// Reads the network's static instance instead of the Network property, so a missing network
    /// gives an empty country code here, not an exception. The format argument is the text label
    /// sent along with the revenue.
    /// </summary>
    private static ImpressionData Impression(HouseAdInfo info, string format) => new()
    {
        CountryCode = HouseAdNetwork.Instance?.CountryCode ?? "",
        NetworkName = info.NetworkName,
        AdUnitIdentifier = info.AdUnitIdentifier,
        Placement = info.Placement,
        Revenue = info.Revenue,
        AdFormat = format,
    };

    // ---- interstitial ----

    public void InitializeInterstitialAds()
    {
        // Call this once per unit: a second call would attach every handler again, doubling the
        // retries, click events and revenue reports.
        var unit = Interstitial;
        unit.Loaded += _ => interstitialRetryAttempt = 0;
        unit.LoadFailed += (_, _) =>
        {
            interstitialRetryAttempt += 1;
            // The counter has just gone up, so the first failure waits 2^1 = 2 s and the third 2^3
            // = 8 s. From the sixth on, Math.Min holds the exponent at 6 and the wait at 64 s.
            Invoke(LoadInterstitial, RetryDelay(interstitialRetryAttempt));
        };
        // An ad that could not be displayed is replaced at once, without back-off, because the
        // failure was not in loading. If the new load fails, LoadFailed takes over the delays.
        unit.DisplayFailed += (_, _) => LoadInterstitial();
        unit.Hidden += _ =>
        {
            DebugCustom.Log("Interstitial dismissed");
            LoadInterstitial();
        };
        unit.Clicked += _ =>
        {
            interstitialRetryAttempt = 0;
            Attribution.LogEvent("event_interstitial_ad_clicked", "interstitial_ad_clicked", "interstitial_ad_clicked");
        };
        unit.Displayed += info =>
        {
            adsManager?.OnInterstitialDisplayed(info.Placement);
            Log.Info("InterstitialDisplayedEvent");
            Attribution.LogEvent("event_interstitial_ad_impression", "event_interstitial_ad_impression", "event_interstitial_ad_impression");
        };
        unit.RevenuePaid += info =>
        {
            Log.Info("Interstitial revenue paid");
            AnalyticsRevenueAds.SendEvent(Impression(info, "interstitial"), AdFormat.interstitial);
        };
        // Loading starts only after all handlers are attached, so the outcome of the first load
        // cannot be missed.
        LoadInterstitial();
    }

    public void LoadInterstitial() => Interstitial.Load();

    public bool IsLoadInterstitial() => Interstitial.IsReady;

    public void ShowInterstitial(string placement)
    {
        // The ready check comes before the suppression: otherwise a request that shows nothing
        // would still switch off the app-open ad.
        if (!Interstitial.IsReady) return;
        SuppressAppOpen();
        Interstitial.Show(placement);
    }

    // ---- rewarded video ----

    public void InitializeRewardedAds()
    {
        var unit = Rewarded;
        unit.Loaded += _ =>
        {
            Log.Info("Rewarded ad loaded");
            rewardedRetryAttempt = 0;
        };
        unit.LoadFailed += (_, _) =>
        {
            rewardedRetryAttempt += 1;
            Invoke(LoadRewardedAd, RetryDelay(rewardedRetryAttempt));
        };
        unit.DisplayFailed += (_, _) => LoadRewardedAd();
        unit.Displayed += _ => Log.Info("Rewarded ad displayed");
        unit.Clicked += _ =>
        {
            DebugCustom.Log("Rewarded ad clicked");
            Attribution.LogEvent("event_video_reward_clicked", "clicked_video", "clicked_video");
        };
        unit.Hidden += _ =>
        {
            Log.Info("Rewarded ad dismissed");
            LoadRewardedAd();
        };
        unit.RewardReceived += _ =>
        {
            DebugCustom.Log("Rewarded ad received reward");
            // The reward hangs on this event alone. Hidden only reloads, so a video closed without
            // RewardReceived grants nothing. The callback gets the fixed value 1.
            adsManager?.onGetReward?.Invoke(1);
        };
        unit.RevenuePaid += info =>
        {
            Log.Info("Rewarded ad revenue paid");
            AnalyticsRevenueAds.SendEvent(Impression(info, "video_reward"), AdFormat.video_rewarded);
        };
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Rewarded.Load();

    public bool IsLoadRewardedAd() => Rewarded.IsReady;

    public void ShowRewardedAd(string placeId)
    {
        if (!Rewarded.IsReady) return;
        // Must come before Show, so the flag is already cleared when the player returns from the
        // video.
        SuppressAppOpen();
        Rewarded.Show(placeId);
    }

    // ---- rewarded interstitial (its unit is a placeholder, and nothing subscribes its handlers) ----

    public void InitializeRewardedInterstitialAds() => LoadRewardedInterstitialAd();

    public void LoadRewardedInterstitialAd()
    {
        // Skips the load when an ad is already waiting, unlike LoadInterstitial and
        // LoadRewardedAd, which pass every call on to the unit.
        if (!RewardedInterstitial.IsReady) RewardedInterstitial.Load();
    }

    public bool IsRewardedInterstitialAdReady() => RewardedInterstitial.IsReady;

    public void ShowRewardedInterstitialAd(string placeId)
    {
        if (RewardedInterstitial.IsReady) RewardedInterstitial.Show(placeId);
    }

    // ---- banner ----

    public void InitializeBannerAds()
    {
        var unit = BannerUnit;
        unit.Loaded += _ =>
        {
            Log.Info("Banner ad loaded");
            // Goes out through HalcyonAdManager to the ad manager's ShowBanner(1), so the ad
            // manager handles each loaded banner.
            Halcyon.HalcyonAdManager.LoadBannerAds();
        };
        unit.LoadFailed += (_, error) => Log.Info("Banner ad failed to load with error code: " + error);
        unit.Clicked += _ => Log.Info("Banner ad clicked");
        unit.RevenuePaid += info =>
        {
            Log.Info("Banner ad revenue paid");
            AnalyticsRevenueAds.SendEvent(Impression(info, "banner"), AdFormat.banner);
        };
        // Created after the handlers are attached, so that the Loaded event that leads to showing
        // the banner is not missed.
        Network.CreateBanner(unit);
        isBannerShowing = true;
    }

    /// <summary>The banner shows itself once loaded; this only confirms it.</summary>
    public bool ShowBanner() => true;

    public void HideBanner() => Network.SetBannerVisible(false);

    public void ToggleBannerVisibility()
    {
        // Sends the opposite of the stored flag, then stores it: with true, the network gets false
        // and the flag becomes false.
        Network.SetBannerVisible(!isBannerShowing);
        isBannerShowing = !isBannerShowing;
    }

    // ---- medium rectangle ----

    public void InitializeMRecAds() => Network.CreateBanner(Network.Unit(MRecAdUnitId, HouseAdFormat.MRec));

    public void ToggleMRecVisibility() => isMRecShowing = !isMRecShowing;
}
