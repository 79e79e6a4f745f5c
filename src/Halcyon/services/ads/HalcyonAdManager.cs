// Parameter names follow the ad layer's own vocabulary.
#pragma warning disable IDE1006

using Engine.Diagnostics;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The one door through which the game's screens ask for ads: interstitials at named placements and
/// rewarded videos whose reward arrives only through the callback. Until an ad network is connected no
/// video can be served, so a rewarded request says "No Video!" and grants nothing. The ad layer keeps no
/// pacing of its own: callers decide when.
/// </summary>
public static class HalcyonAdManager
{
    public const string NoVideoText = "No Video!";
    public const float MessageSize = 48;

    /// <summary>Raised for every interstitial a screen asks for, shown or not (tests and the run's log watch it).</summary>
    public static event Action<string>? InterstitialAsked;

    public static void ShowInterstitial(string _placement)
    {
        InterstitialAsked?.Invoke(_placement);
        UIPause.RequestInterstitial(_placement);
    }

    /// <summary>Asks for a rewarded video; <paramref name="onRewarded"/> runs only when one plays to its end.</summary>
    public static RewardAdStatus ShowAdsReward(Action<int>? onRewarded, string placement, bool isAutoLog = true)
    {
        Log.Info($"Ads: no rewarded video to show for \"{placement}\".");
        PopupDialogCanvas.Instance?.Show(NoVideoText, MessageSize);
        return RewardAdStatus.NoVideoNoInterstitialReward;
    }
}

/// <summary>What a rewarded-video request led to.</summary>
public enum RewardAdStatus
{
    /// <summary>The device has no network; nothing shown.</summary>
    NoInternet = 0,
    /// <summary>A rewarded video is being shown.</summary>
    ShowVideoReward = 1,
    /// <summary>No video was ready; an interstitial is shown in its place.</summary>
    ShowInterstitialReward = 2,
    /// <summary>Nothing was ready; nothing shown.</summary>
    NoVideoNoInterstitialReward = 3,
}
