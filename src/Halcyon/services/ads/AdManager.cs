// Names follow the ad layer's own vocabulary.
#pragma warning disable IDE1006

using Engine.Core;
using Engine.Diagnostics;
using LumenTeam.Sdk.Services.Interfaces;
using LumenTeam.Sdk.Services.Manager;
using static LumenTeam.Sdk.Services.Ads.AdEnums;

namespace LumenTeam.Sdk.Services.Ads;

/// <summary>
/// The ad service: decides whether an interstitial or a rewarded video can be shown, falls back from a
/// video to an interstitial, and logs the ad events. Registers itself as the registry's ad service and
/// drives the mediation controller. One lives for the whole run; a later one destroys itself.
/// </summary>
public sealed class AdManager : Component, IAdsManager
{
    private static readonly Engine.Core.PerWorld<AdManager> slot = new();

    public static AdManager? Instance { get => slot.Value; private set => slot.Value = value; }

    public MaxMediationController? MaxMediation;
    public Action? onLoaded;
    public Action<string>? onFailedToLoad;
    public Action? onOpening;
    public Action? onClosed;
    public Action? onLeavingApplication;
    public Action<int>? onGetReward;
    /// <summary>Where a rewarded request that cannot be served says why; the main scene builder hands it in.</summary>
    public Halcyon.Services.IScreenRequests? screens;

    /// <summary>When the interstitials the screens ask for may open (the scene builder hands it in).</summary>
    public Halcyon.Services.AdTiming? timing;

    /// <summary>Whether the device reports a network; tests give a fixed answer.</summary>
    public Func<bool> isNetworkReachable = () => Engine.Device.Network.IsReachable;

    private MaxMediationController Mediation => MaxMediation ?? throw new InvalidOperationException("The ad manager has no mediation controller.");

    protected override void Awake()
    {
        if (Instance == null)
        {
            SdkManager.Instance.RegisterService(ServiceType.ADVERTISEMENT, this);
            Instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else if (Instance != this)
            GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        SdkManager.Instance.UnregisterService(ServiceType.ADVERTISEMENT, this);
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the mediation controller.</summary>
    public void Init() => Mediation.Init();

    public void RegisterInterstitialListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication, Action<int>? onGetReward)
    {
        onOpening = onOpened;
        this.onClosed = onClosed;
        this.onLeavingApplication = onLeavingApplication;
        this.onGetReward = onGetReward;
    }

    public void LoadInterstitial(int adsId, bool isRefresh) => throw new NotImplementedException();

    public bool ShowInterstitial(string _placement, int adsId)
    {
        if (!IsInterstitialLoaded(adsId)) return false;
        switch ((ShowType)adsId)
        {
            case ShowType.VIDEO_REWARD:
                Mediation.ShowRewardedAd(_placement);
                return true;
            case ShowType.INTERSTITIAL:
                // Its events are logged once it is on screen (OnInterstitialDisplayed).
                Mediation.ShowInterstitial(_placement);
                return true;
            case ShowType.NO_AD:
                return true;
            default:
                return false;
        }
    }

    public bool ShowInterstitial(string _placement, int adsId, Action? onOpened, Action? onClosed, Action? onLeavingApplication, Action<int>? onGetReward)
    {
        SdkManager.Instance.AdsManager?.RegisterInterstitialListener(onOpened, onClosed, onLeavingApplication, onGetReward);
        return ShowInterstitial(_placement, adsId);
    }

    /// <summary>An interstitial came on screen: its show and its placement are logged, not before.</summary>
    public void OnInterstitialDisplayed(string placement)
    {
        Analytics.LogEventShowInter(placement);
        Analytics.LogEventByName(placement);
    }

    public bool HideInterstitial(int adsId) => false;

    public bool IsInterstitialLoaded(int adsId)
    {
        switch ((ShowType)adsId)
        {
            case ShowType.VIDEO_REWARD:
                if (Mediation.IsLoadRewardedAd()) return true;
                Mediation.LoadRewardedAd();
                return false;
            case ShowType.INTERSTITIAL:
                if (Mediation.IsLoadInterstitial()) return true;
                Mediation.LoadInterstitial();
                return false;
            case ShowType.NO_AD:
                onClosed?.Invoke();
                return true;
            default:
                return false;
        }
    }

    public bool OnBack() => throw new NotImplementedException();

    /// <summary>Whether a rewarded video is ready; if not, loads the fallback format.</summary>
    public bool IsReady()
    {
        if (Mediation.IsLoadRewardedAd()) return true;
        if (Mediation.TypeAdsUse.HasFlag(TypeAdsMax.Inter_Reward)) Mediation.LoadRewardedInterstitialAd();
        else Mediation.LoadInterstitial();
        return false;
    }

    public int ShowAdsReward(Action<int>? OnRewarded, string _placement, bool isAutoLog)
    {
        var request = new RewardRequest(OnRewarded, _placement);
        if (!isNetworkReachable())
        {
            if (isAutoLog)
            {
                Analytics.LogEventByName("Monetize_reward_no_internet");
                Analytics.LogEventByName("Monetize_interstitial_no_internet");
            }
            return (int)RewardAdStatus.NoInternet;
        }
        if (IsReady())
        {
            ShowInterstitial(_placement, (int)ShowType.VIDEO_REWARD, null, null, null, request.Watched);
            return (int)RewardAdStatus.ShowVideoReward;
        }
        if (isAutoLog) Analytics.LogEventByName("Monetize_no_reward");
        if (Mediation.TypeAdsUse.HasFlag(TypeAdsMax.Inter_Reward))
        {
            if (Mediation.IsRewardedInterstitialAdReady())
            {
                ShowInterstitial(_placement, (int)ShowType.INTERSTITIAL_REWARD, null, null, null, request.Plain);
                return (int)RewardAdStatus.ShowInterstitialReward;
            }
        }
        else if (Mediation.IsLoadInterstitial())
        {
            ShowInterstitial(_placement, (int)ShowType.INTERSTITIAL, null, null, null, request.Plain);
            return (int)RewardAdStatus.ShowInterstitialReward;
        }
        if (isAutoLog)
        {
            Analytics.LogEventByName("Monetize_no_interstitial");
            Analytics.LogEventByName("Monetize_no_reward_no_interstitial");
        }
        return (int)RewardAdStatus.NoVideoNoInterstitialReward;
    }

    /// <summary>One reward request: the screen's callback and the placement it was asked under.</summary>
    private sealed record RewardRequest(Action<int>? OnRewarded, string Placement)
    {
        /// <summary>A video earned its reward: logged, then the screen's callback.</summary>
        public void Watched(int x)
        {
            if (OnRewarded == null) return;
            Analytics.LogEventWatchVideo(Placement);
            Analytics.LogEventByName(Placement);
            OnRewarded(x);
        }

        public void Plain(int x) => OnRewarded?.Invoke(x);
    }

    public void RegisterBannerListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication) { }

    public bool ShowBanner(int bannerId)
    {
        try
        {
            return Mediation.ShowBanner();
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("The banner could not be shown: " + e.Message);
            return false;
        }
    }

    public bool HideBanner(int bannerId)
    {
        Mediation.HideBanner();
        return true;
    }

    public int GetBannerWidth() => throw new NotImplementedException();

    public int GetBannerHeight() => throw new NotImplementedException();
}
