// Parameter names follow the ad layer's own vocabulary.
#pragma warning disable IDE1006

using Engine.Diagnostics;
using LumenTeam.Sdk.Services.Ads;
using static LumenTeam.Sdk.Services.Ads.AdEnums;

namespace Halcyon;

/// <summary>
/// The one door through which the game's screens ask for ads: interstitials at named placements and
/// rewarded videos whose reward arrives only through the callback. A rewarded request that cannot be
/// served says why in the dialog popup. The ad layer keeps no pacing of its own: callers decide when.
/// </summary>
public static class HalcyonAdManager
{
    private static readonly Engine.Core.PerWorld<Action<string>> slot = new();

    public const string NoVideoText = "No Video!";
    public const string NoInternetText = "No Internet!";
    public const float MessageSize = 48;

    /// <summary>Raised for every interstitial a screen asks for, shown or not (tests and the run's log watch it).</summary>
    public static event Action<string>? InterstitialAsked
    {
        add => slot.Value += value;
        remove => slot.Value -= value;
    }

    /// <summary>Starts the ad service and asks for the banner; called once by the game manager.</summary>
    public static void Init()
    {
        if (Ads("start the ads") is not { } ads) return;
        ads.Init();
        LoadBannerAds();
    }

    public static void LoadBannerAds() => AdManager.Instance?.ShowBanner(1);

    /// <summary>
    /// Shows an interstitial under <paramref name="_placement"/> when one is loaded (otherwise starts a load),
    /// at the moment the ad timing allows: at once, a little later, or not at all when its moment passes.
    /// </summary>
    public static void ShowInterstitial(string _placement)
    {
        slot.Value?.Invoke(_placement);
        if (Ads("show an interstitial") is not { } ads) return;
        if (ads.timing is { } timing) timing.Ask(_placement, () => ads.ShowInterstitial(_placement, (int)ShowType.INTERSTITIAL));
        else ads.ShowInterstitial(_placement, (int)ShowType.INTERSTITIAL);
    }

    /// <summary>
    /// Shows a rewarded video (or, with none ready, an interstitial in its place); <paramref name="onRewarded"/>
    /// runs only when a video plays to its end. "No Video!" or "No Internet!" is shown when nothing can be.
    /// </summary>
    public static RewardAdStatus ShowAdsReward(Action<int>? onRewarded, string placement, bool isAutoLog = true)
    {
        if (Ads("show a rewarded video") is not { } ads) return RewardAdStatus.NoVideoNoInterstitialReward;
        var status = (RewardAdStatus)ads.ShowAdsReward(onRewarded, placement, isAutoLog);
        if (status == RewardAdStatus.NoVideoNoInterstitialReward) ads.screens?.ShowMessage(NoVideoText, MessageSize);
        else if (status == RewardAdStatus.NoInternet) ads.screens?.ShowMessage(NoInternetText, MessageSize);
        return status;
    }

    private static AdManager? Ads(string what)
    {
        var ads = AdManager.Instance;
        if (ads == null) Log.Warning($"Ads: asked to {what} before the ad service exists.");
        return ads;
    }

    internal static void ResetAll() => slot.Value = null;
}
