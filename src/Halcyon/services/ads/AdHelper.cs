// Names follow the ad layer's own vocabulary.
#pragma warning disable IDE1006

using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Engine.Storage;

namespace Q7.Sdk.Services.Ads;

/// <summary>How often one cross-promoted game has been shown with one link.</summary>
public sealed record BlacklistData
{
    [JsonPropertyName("url")] public string url { get; init; } = "";
    [JsonPropertyName("impressions")] public int impressions { get; init; }
}

/// <summary>
/// The cross-promotion operations of the ad layer: is a promoted game installed, start it (or open its
/// page), which games already paid their reward, and which promotions were shown often enough to rest.
/// No screen of the game calls them. The store is the world's save store; the launcher is the desktop's.
/// </summary>
public static class AdHelper
{
    public const string pathLogShow = "ads/show/";
    public const string pathLogClick = "ads/click/";
    public const string pathLogClose = "ads/close/";
    public const string LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY = "Q7.Sdk.Services.Ads_list_bundle_id_of_received_reward";
    public const string LIST_AD_IMPRESSIONS_KEY = "Q7.Sdk.Services.Ads_ad_impression";
    public const int MAX_IMPRESSIONS = 3;

    private static readonly Engine.Core.PerWorld<IAppLauncher> launcher = new(() => new DesktopAppLauncher());

    /// <summary>The platform's way to find and start other programs (tests hand in their own).</summary>
    public static IAppLauncher currentActivity { get => launcher.Get(); set => launcher.Value = value; }

    private static IKeyValueStore? Store => Halcyon.GameServices.Store;

    public static bool CheckInstall(string bundleID)
    {
        if (string.IsNullOrEmpty(bundleID)) return false;
        try { return currentActivity.IsInstalled(bundleID); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Info($"Ads: could not tell whether '{bundleID}' is installed ({e.Message}).");
            return false;
        }
    }

    /// <summary>Starts the game of <paramref name="bundleID"/>; failing that, opens <paramref name="urlStore"/> (a store link when it names no web address).</summary>
    public static void OpenGame(string bundleID, string urlStore)
    {
        if (string.IsNullOrEmpty(bundleID)) return;
        if (currentActivity.Launch(bundleID)) return;
        string link = urlStore.Contains("http", StringComparison.Ordinal) ? urlStore : string.Format(System.Globalization.CultureInfo.InvariantCulture, "market://details?id={0}", bundleID);
        currentActivity.OpenLink(link);
    }

    public static bool IsReceivedReward(string bundleId) =>
        (Store?.GetString(LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY, "") ?? "").Split(',').Contains(bundleId);

    public static void AddNewBundleReceivedReward(string bundleId)
    {
        if (Store is not { } store) return;
        string list = store.GetString(LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY, "");
        store.SetString(LIST_BUNDLE_ID_OF_RECEIVED_REWARD_KEY, list.Length == 0 ? bundleId : list + "," + bundleId);
    }

    public static bool IsInBlacklist(string bundleId, string url) =>
        Impressions().TryGetValue(bundleId, out var data) && data.url == url && data.impressions >= MAX_IMPRESSIONS;

    public static void AddToListAdImpressions(string bundleId, string url)
    {
        if (Store is not { } store) return;
        var map = Impressions();
        map[bundleId] = map.TryGetValue(bundleId, out var data) && data.url == url
            ? data with { impressions = data.impressions + 1 }
            : new BlacklistData { url = url, impressions = 1 };
        store.SetString(LIST_AD_IMPRESSIONS_KEY, JsonSerializer.Serialize(map));
    }

    public static void SendLogClickAd() { }

    public static void SendLogCloseAd() { }

    public static void SendLogShowAd() { }

    /// <summary>The stored map of impressions per bundle; a text that does not read as one is reported and counts as empty.</summary>
    private static Dictionary<string, BlacklistData> Impressions()
    {
        string text = Store?.GetString(LIST_AD_IMPRESSIONS_KEY, "") ?? "";
        if (text.Length == 0) return new Dictionary<string, BlacklistData>();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, BlacklistData>>(text) ?? new Dictionary<string, BlacklistData>();
        }
        catch (JsonException e)
        {
            Log.Warning($"Ads: the stored promotion impressions do not read ({e.Message}); counting from none.");
            return new Dictionary<string, BlacklistData>();
        }
    }
}
