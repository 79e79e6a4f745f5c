// Names follow the remote configuration's own vocabulary.
#pragma warning disable IDE1006

using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Halcyon.Services;

/// <summary>
/// Typed reads of the remote values, each with the caller's default: until set-up has finished, for a
/// key the service does not know, or for a value of the wrong type, the default is the answer. Reads go
/// to the service at each use, so a value activated later is seen by the next read. Main thread only.
/// </summary>
public static class LumenRemoteConfig
{
    private sealed class WorldState
    {
        public Dictionary<string, string> cachedConfig = new(StringComparer.Ordinal);
        public bool isInit;
        public bool InitSuccess;
        public RemoteConfigService? Service;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public const string CachedConfigKey = "CONFIG_CACHED";
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(3);

    private static bool isInit { get => W.isInit; set => W.isInit = value; }
    private static Dictionary<string, string> cachedConfig { get => W.cachedConfig; set => W.cachedConfig = value; }

    /// <summary>The service has accepted its defaults and can be read.</summary>
    public static bool InitSuccess { get => W.InitSuccess; private set => W.InitSuccess = value; }

    /// <summary>The running game's remote-configuration service (null in tools and tests of other parts).</summary>
    public static RemoteConfigService? Service { get => W.Service; set => W.Service = value; }

    /// <summary>Set-up, once: the service gets empty defaults, and the kept "CONFIG_CACHED" text is read.</summary>
    public static void RemoteConfigServiceInit()
    {
        if (isInit) return;
        isInit = true;
        _ = Configure();
        var text = Halcyon.GameServices.Store?.GetString(CachedConfigKey, "") ?? "";
        if (text.Length == 0) return;
        try
        {
            cachedConfig = new Dictionary<string, string>(JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new(), StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote configuration: \"{CachedConfigKey}\" could not be read: {e.Message}");
        }
    }

    private static async Task Configure()
    {
        var service = Service;
        if (service == null) return;
        await service.SetDefaultsAsync(new Dictionary<string, string>());
        DebugLog("RemoteConfig configured and ready!");
        InitSuccess = true;
    }

    /// <summary>Fetches with the cache expiry and activates what arrived; every outcome is logged, none is thrown.</summary>
    public static async Task FetchData()
    {
        DebugLog("Fetching data...");
        var service = Service;
        var fetch = service?.FetchAsync(CacheExpiration) ?? Task.FromException(new InvalidOperationException("no remote-configuration service"));
        try { await fetch; }
        catch (Exception) when (fetch.IsFaulted || fetch.IsCanceled)
        {
            // The outcome is read from the task below.
        }
        await FetchComplete(fetch, service);
    }

    private static async Task FetchComplete(Task fetch, RemoteConfigService? service)
    {
        if (GameService.Instance is { } game) game.IsLoadRemoteConfigSucces = true;
        if (fetch.IsCanceled) DebugLog("Fetch canceled.");
        else if (fetch.IsFaulted) DebugLog("Fetch encountered an error.");
        else if (fetch.IsCompletedSuccessfully) DebugLog("Fetch completed successfully!");
        if (service == null) return;
        switch (service.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                await service.ActivateAsync();
                DebugLog($"Remote data loaded and ready (last fetch time {service.FetchTime.ToString("u", CultureInfo.InvariantCulture)}).");
                break;
            case RemoteFetchStatus.Failure when service.LastFetchFailureReason == RemoteFetchFailureReason.Throttled:
                DebugLog("Fetch throttled until " + service.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture));
                break;
            case RemoteFetchStatus.Failure when service.LastFetchFailureReason == RemoteFetchFailureReason.Error:
                DebugLog("Fetch failed for unknown reason");
                break;
            case RemoteFetchStatus.Pending:
                DebugLog("Latest Fetch call still pending.");
                break;
        }
    }

    private static bool TryValue(string key, out string value)
    {
        value = "";
        return InitSuccess && Service != null && Service.TryGetValue(key, out value);
    }

    public static string GetStringConfig(string key, string defaultValue) => TryValue(key, out var v) ? v : defaultValue;

    public static bool GetBoolConfig(string key, bool defaultValue) =>
        TryValue(key, out var v) && RemoteConfigService.ToBoolean(v) is bool b ? b : defaultValue;

    public static float GetFloatConfig(string key, float defaultValue) =>
        TryValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : defaultValue;

    public static int GetIntConfig(string key, int defaultValue) =>
        TryValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    /// <summary>Replaces the cached values by <paramref name="Data"/> when given.</summary>
    public static void OnLoadConfig(Dictionary<string, string>? Data)
    {
        if (Data == null) return;
        cachedConfig = new Dictionary<string, string>(Data, StringComparer.Ordinal);
        DebugLog("JsonUtilityOnLoadConfig" + JsonSerializer.Serialize(cachedConfig));
    }

    public static string GetCachedStringConfig(string key, string defaultValue) => cachedConfig.GetValueOrDefault(key, defaultValue);

    public static int GetCachedIntConfig(string key, int defaultValue) =>
        cachedConfig.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetCachedFloatConfig(string key, float defaultValue) =>
        cachedConfig.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static bool GetCachedBoolConfig(string key, bool defaultValue) =>
        cachedConfig.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i == 1 : defaultValue;

    public static void DebugLog(string s) => Log.Info(s);

    /// <summary>Forgets set-up and the cached values (a new game world in the same process).</summary>
    internal static void ResetAll()
    {
        isInit = false;
        InitSuccess = false;
        cachedConfig = new Dictionary<string, string>(StringComparer.Ordinal);
    }
}

/// <summary>Build constants of the game: version, identifiers and keys. Only the version code is read by the game.</summary>
public static class LumenConfig
{
    public const string VersionName = "1.0.6";
    public const int versionCode = 20006;
    public const string package_name = "studio.halcyon.rhythmduel";
    public const string OPEN_LINK_RATE = "market://details?id=" + package_name;
    public const string Apple_App_ID = "6470000206";
    /// <summary>The app-open ad network's application identifier (the game's own house network).</summary>
    public const string AppOpenApplicationId = "halcyon-house~app-open/00000000000020006";
    /// <summary>The attribution service's developer key (the game's own attribution log).</summary>
    public const string AttributionDevKey = "HalcyonHouseAttribution";
    public const string MORE_GAME_URI = "http://more-games.halcyon.invalid/api/games";
    public const string KeystoreName = "halcyon.keystore";
    public const string KeystoreAlias = "halcyon";
    /// <summary>Signing passwords are never part of the source: they come from the build machine's environment.</summary>
    public static string KeystorePassword => Environment.GetEnvironmentVariable("HALCYON_KEYSTORE_PASSWORD") ?? "";
    public static string KeyAliasPassword => Environment.GetEnvironmentVariable("HALCYON_KEY_ALIAS_PASSWORD") ?? "";
    public const string GAME_ICON = "logo_halcyon";
    public const string default_cp = "";
}
