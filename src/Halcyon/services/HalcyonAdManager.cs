// LOCAL SCAFFOLD, NOT COMMITTED
namespace Halcyon;
public enum RewardAdStatus { NoInternet = 0, ShowVideoReward = 1, ShowInterstitialReward = 2, NoVideoNoInterstitialReward = 3 }
public static class HalcyonAdManager
{
    /// <summary>
    /// Decides the outcome of a reward request; it must invoke the callback itself, since
    /// ShowAdsReward only passes it on.
    /// </summary>
    public static Func<Action<int>, string, RewardAdStatus>? Rewarded;
    public static List<string> Interstitials = new();
    public static void ShowInterstitial(string placement) => Interstitials.Add(placement);
    /// <summary>
    /// With no delegate set, `?.` gives null and `??` turns it into NoVideoNoInterstitialReward
    /// (3), so onRewarded is not called.
    /// </summary>
    public static RewardAdStatus ShowAdsReward(Action<int> onRewarded, string placement, bool isAutoLog) => Rewarded?.Invoke(onRewarded, placement) ?? RewardAdStatus.NoVideoNoInterstitialReward;
}
public static class Analytics { public static List<string> Events = new(); public static void LogEventByName(string name) => Events.Add(name); }
public static class AnalyticPlacements { public const string BUY_SKIN = "buy_skin_"; }
public static class GameManagerPlayScaffold
{
    /// <summary>
    /// Keeps calls in order, duplicates included, until a caller clears it.
    /// </summary>
    public static List<(string, Database.Difficult, bool)> Plays = new();
    /// <summary>
    /// An applicable instance Play on GameManager would win over this extension, leaving Plays
    /// empty.
    /// </summary>
    public static void Play(this Tovo.GameManager gm, string id, Database.Difficult d, bool mashup) => Plays.Add((id, d, mashup));
}
