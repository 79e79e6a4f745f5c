namespace Halcyon.UI.Lobby;

/// <summary>
/// What the lobby and the play flow ask of the advertising and analytics layer: interstitials by
/// placement, rewarded videos, and the events of a song's start. Interstitial requests go out the way the
/// pause screen's do; analytics events are raised in order for whoever records them.
/// </summary>
public static class LobbyServices
{
    /// <summary>Raised for every analytics event the menus send, by name, in order.</summary>
    public static event Action<string>? EventLogged;

    /// <summary>Whether a rewarded video can be asked for at all (the play-by-video buttons show only then).</summary>
    public static bool HasRewardedVideo => RewardedVideo != null;

    /// <summary>The rewarded-video layer: plays a video for a placement and calls back with whether it was watched to the end.</summary>
    public static Action<Action<bool>, string>? RewardedVideo { get; set; }

    public static void ShowInterstitial(string placement) => UIPause.RequestInterstitial(placement);

    public static void ShowAdsReward(Action<bool> callback, string placement) => RewardedVideo?.Invoke(callback, placement);

    public static void LogEvent(string name) => EventLogged?.Invoke(name);
}
