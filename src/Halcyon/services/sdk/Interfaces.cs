// Parameter names follow the service layer's own vocabulary.
#pragma warning disable IDE1006

namespace LumenTeam.Sdk.Services.Interfaces;

/// <summary>Marker of a service of the SDK layer.</summary>
public interface IQ7Service { }

/// <summary>Where services register and find each other.</summary>
public interface IServiceManager
{
    void RegisterService(Manager.ServiceType serviceType, object? service);
    void UnregisterService(Manager.ServiceType serviceType, object? service);
}

/// <summary>The advertisement service: interstitials, rewarded videos and the banner.</summary>
public interface IAdsManager : IQ7Service
{
    void RegisterInterstitialListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication, Action<int>? onGetReward);
    void LoadInterstitial(int adsId, bool isRefresh);
    bool ShowInterstitial(string _placement, int adsId);
    bool ShowInterstitial(string _placement, int adsId, Action? onOpened, Action? onClosed, Action? onLeavingApplication, Action<int>? onGetReward);
    bool HideInterstitial(int adsId);
    bool IsInterstitialLoaded(int adsId);
    bool OnBack();
    int ShowAdsReward(Action<int>? OnRewarded, string _placement, bool isAutoLog);
    void RegisterBannerListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication);
    bool ShowBanner(int bannerId);
    bool HideBanner(int bannerId);
    int GetBannerWidth();
    int GetBannerHeight();
}

/// <summary>A small floating ad of the SDK layer; the game has none.</summary>
public interface IBubbleAdManager : IQ7Service
{
    void RegisterListener(Action? onLoaded, Action<string>? onFailedToLoad, Action? onOpened, Action? onClosed, Action? onLeavingApplication);
    void LoadBubbleAd(bool isRefresh);
    void ShowBubbleAd();
    void HideBubbleAd();
    bool IsBubbleAdShowing();
    bool IsBubbleAdLoading();
    bool OnBack();
}

/// <summary>A catalogue of other games of the SDK layer; the game has none.</summary>
public interface IMoreGamesManager : IQ7Service
{
    void RegisterListener(Action? onLoaded, Action<string>? onFailedToLoad, Action? onOpened, Action? onClosed, Action? onLeavingApplication, Action<int>? onGetReward);
    void LoadMoreGames(int offset, int limit, bool isRefresh);
    void ShowMoreGames();
    void HideMoreGames();
    bool IsMoreGamesShowing();
    bool IsMoreGamesLoading();
    bool OnBack();
}
