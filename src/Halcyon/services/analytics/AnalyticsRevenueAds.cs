// Names follow the revenue reporting's own vocabulary.
#pragma warning disable IDE1006

using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Services;
using Halcyon.Utilities;

/// <summary>
/// Turns each paid ad impression into a real-time revenue event and an accumulated "threshold" event,
/// keeping a running sum and the date of the last threshold event per format in the save store.
/// </summary>
public static class AnalyticsRevenueAds
{
    /// <summary>
    /// Holds the mutable state of this class; the static properties below forward to it through W,
    /// so a value set in one world stays in that world's instance.
    /// </summary>
    private sealed class WorldState
    {
        public string AttributionID = "";
        public string AnalyticsInstanceID = "";
        public IWallClock Clock = SystemWallClock.Instance;
        public HttpMessageHandler? ServerHandler;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>
    /// The AdFormat member's name is appended to this prefix, as in "revenueAdbanner", so renaming
    /// an enum member would leave its stored sum and date under keys no longer read.
    /// </summary>
    public const string RevenueKeyPrefix = "revenueAd";
    public const string TimeKeyPrefix = "time_login_check_rev";
    public const string ServerPath = "/api/firebase_analystic";

    public static string AttributionID { get => W.AttributionID; set => W.AttributionID = value; }
    public static string AnalyticsInstanceID { get => W.AnalyticsInstanceID; set => W.AnalyticsInstanceID = value; }

    /// <summary>The clock of the day rule; tests set a fixed one.</summary>
    public static IWallClock Clock { get => W.Clock; set => W.Clock = value; }

    /// <summary>How the impression form reaches the game's analytics server (tests give their own handler).</summary>
    public static HttpMessageHandler? ServerHandler { get => W.ServerHandler; set => W.ServerHandler = value; }

    /// <summary>
    /// Looked up at each use, so nothing here holds on to a store; until one is open, reading or
    /// writing a sum or date throws.
    /// </summary>
    private static IKeyValueStore Store =>
        Halcyon.GameServices.Store ?? throw new InvalidOperationException("The save store is not open.");

    /// <summary>Fills the two identifiers; run once by the service start-up.</summary>
    public static async Task Init()
    {
        // Set before the await, so a failure to read the instance identifier still leaves this one
        // filled. The other then keeps its previous value, an empty text at first.
        AttributionID = Attribution.InstallId;
        try
        {
            AnalyticsInstanceID = await GetAnalyticsInstanceId();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"Analytics: the instance identifier could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// Reports a missing log as a failed task instead of throwing directly; the await in Init turns
    /// it back into the exception caught there.
    /// </summary>
    public static Task<string> GetAnalyticsInstanceId() =>
        AnalyticsLog.Current is { } log ? Task.FromResult(log.InstanceId)
            : Task.FromException<string>(new InvalidOperationException("the analytics service is not running"));

    public static void SendEvent(ImpressionData data, AdFormat type)
    {
        // Goes first because it needs no save store: if the store is not open, the threshold step
        // throws after the real-time event was logged.
        SendEventRealtime(data, type);
        SendEventThreshold(data, type);
    }

    public static void SendEventRealtime(ImpressionData data, AdFormat type) =>
        Analytics.LogEvent("ad_impression_lumen", Parameters(data, data.Revenue));

    public static void SendEventThreshold(ImpressionData data, AdFormat type)
    {
        double cache = GetRevenueCache(type);
        double revenue = data.Revenue;
        bool day = CheckConditionDay(GetTimeLogin(type), LumenRemoteConfig.GetIntConfig("config_max_day_send_revenue", 1));
        float minimum = LumenRemoteConfig.GetFloatConfig("min_value_revenue", 1.0f);
        // Below the minimum, the impression is only added to the sum. With a minimum of 1.0, a sum
        // of 0.6 and revenue of 0.3 store 0.9; a further 0.2 makes 1.1 and is sent. A total equal
        // to the minimum is sent too, and a day rule that holds sends any total.
        if (!day && cache + revenue < minimum)
        {
            SetRevenueCache(type, cache + revenue);
            return;
        }
        // The value covers the whole accumulated sum, but the network, unit, placement and country
        // are those of the last impression. The sum is cleared only after logging, so an exception
        // there keeps what was stored before.
        Analytics.LogEvent("ad_impression_threshold", Parameters(data, cache + revenue));
        SetRevenueCache(type, 0);
        SetTimeLogin(type, DateText.Format(Clock.Now));
    }

    private static AnalyticsParameter[] Parameters(ImpressionData data, double value) =>
    [
        AnalyticsParameter.Text("ad_platform", "applovin"),
        AnalyticsParameter.Text("ad_source", data.NetworkName),
        AnalyticsParameter.Text("ad_unit_name", data.AdUnitIdentifier),
        AnalyticsParameter.Text("currency", "USD"),
        AnalyticsParameter.Number("value", value),
        AnalyticsParameter.Text("placement", data.Placement),
        AnalyticsParameter.Text("country_code", data.CountryCode),
        AnalyticsParameter.Text("ad_format", data.AdFormat),
    ];

    /// <summary>Posts one impression as a form to the game's analytics server (a setting); not retried.</summary>
    public static async Task SendEventServer(ImpressionData data, AdFormat type)
    {
        var server = Halcyon.GameServices.Settings?.AnalyticsServer ?? "";
        try
        {
            // Missing settings give an empty text, which fails here; the exception is caught
            // below, so a bad setting ends as a warning and the caller sees no failure.
            if (!Uri.TryCreate(server, UriKind.Absolute, out var baseUri) || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps))
                throw new InvalidOperationException($"the analytics server setting \"{server}\" is not an http or https address");
            var form = new FormUrlEncodedContent(new[]
            {
                KeyValuePair.Create("platform", "0"),
                KeyValuePair.Create("packagename", LumenConfig.package_name),
                KeyValuePair.Create("ad_platform", "applovin"),
                KeyValuePair.Create("ad_source", data.NetworkName),
                KeyValuePair.Create("ad_unit_name", data.AdUnitIdentifier),
                KeyValuePair.Create("ad_format", data.AdFormat),
                KeyValuePair.Create("currency", "USD"),
                KeyValuePair.Create("value", data.Revenue.ToString(CultureInfo.InvariantCulture)),
                KeyValuePair.Create("appsflyer_id", AttributionID),
                KeyValuePair.Create("firebase_id", AnalyticsInstanceID),
            });
            // A supplied handler belongs to whoever set it and must outlive this client, since
            // later impressions use it again.
            using var client = ServerHandler == null ? new HttpClient() : new HttpClient(ServerHandler, disposeHandler: false);
            // Running out of time surfaces as TaskCanceledException, which is why the catch lists
            // it.
            client.Timeout = TimeSpan.FromSeconds(10);
            // ServerPath starts with a slash, so it replaces any path in the setting: a base path
            // of /game is dropped.
            using var reply = await client.PostAsync(new Uri(baseUri, ServerPath), form);
            Log.Info("SendAnalystic Done");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Warning("SendAnalystic ex " + e.Message);
        }
    }

    public static double GetRevenueCache(AdFormat type) => Store.GetFloat(RevenueKeyPrefix + type, 0f);

    /// <summary>
    /// Narrowed to float, so the sum keeps about seven significant digits between impressions.
    /// </summary>
    public static void SetRevenueCache(AdFormat type, double rev) => Store.SetFloat(RevenueKeyPrefix + type, (float)rev);

    /// <summary>
    /// With no stored date the present moment stands in, so a format without a threshold event yet
    /// counts as last sent today.
    /// </summary>
    public static string GetTimeLogin(AdFormat type) => Store.GetString(TimeKeyPrefix + type, DateText.Format(Clock.Now));

    public static void SetTimeLogin(AdFormat type, string time) => Store.SetString(TimeKeyPrefix + type, time);

    /// <summary>
    /// Whether at least <paramref name="maxDays"/> days (fractions count) have passed since the midnight of
    /// the stored moment: false for an empty text, true for one that does not read as a moment.
    /// </summary>
    public static bool CheckConditionDay(string stringTimeCheck, int maxDays)
    {
        if (string.IsNullOrEmpty(stringTimeCheck)) return false;
        // Returning true makes the threshold event go out, after which SetTimeLogin overwrites the
        // unreadable text.
        if (!DateText.TryParse(stringTimeCheck, out var moment)) return true;
        // Counting from midnight makes the rule follow calendar days: stored at 23:00 and checked
        // at 00:30 the next day, 24.5 hours or about 1.02 days have passed, enough for a maxDays
        // of 1. A stored day still ahead of the clock gives a negative count, so false for any
        // positive maxDays.
        return (Clock.Now - moment.Date).TotalDays >= maxDays;
    }
}
