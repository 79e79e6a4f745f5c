// Names follow the ad layer's own vocabulary.
#pragma warning disable IDE1006
#pragma warning disable CA1707

namespace LumenTeam.Sdk.Services.Ads
{
    /// <summary>The ad layer's vocabulary; the game uses <see cref="ShowType"/>.</summary>
    public static class AdEnums
    {
        public enum OS { NONE = 0, ANDROID = 1, IOS = 2 }

        public enum AdLogStatus { VIEW_ONLY = 1, CLICK = 2 }

        public enum Orientation { UNKNOWN = 0, PORTRAIT = 1, LANDSCAPE = 2 }

        /// <summary>The kind of ad, passed as the integer id of the ad service's operations.</summary>
        public enum ShowType { NO_AD = 0, INTERSTITIAL = 1, VIDEO_REWARD = 2, BANNER = 3, INTERSTITIAL_REWARD = 4 }

        public enum ImageType { MORE_GAME_BACKGROUND = 0, MORE_GAME_ICON = 1, POPUP = 2, BUBBLE = 3 }

        public enum ScreenRatio { UNKNOW = 0, RATIO_169 = 1, RATIO_43 = 2 }

        public enum VideoRewardResponse { LOADED = 0, FAILED_TO_LOAD = 1, OPENING = 2, STARTED = 3, REWARDED = 4, CLOSED = 5, LEAVING_APP = 6 }

        public enum BannerResponse { LOADED = 0, FAILED_TO_LOAD = 1, OPENING = 2, CLOSED = 3, LEAVING_APP = 4 }
    }

    /// <summary>The formats the mediation controller starts, as flags.</summary>
    [Flags]
    public enum TypeAdsMax
    {
        Inter = 1,
        Banner = 2,
        Reward = 4,
        Inter_Reward = 8,
        MRec = 16,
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
