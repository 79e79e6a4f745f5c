// Parameter names follow the analytics layer's own vocabulary.
#pragma warning disable IDE1006

using Halcyon.Constant;
using Halcyon.Services;

/// <summary>
/// The game's door to analytics: events by name with at most one text parameter, and user properties.
/// They go to the running game's <see cref="AnalyticsLog"/>; with none (tools, tests of other parts)
/// they go nowhere. Analytics never report errors to the game.
/// </summary>
public static class Analytics
{
    public static void SetUserProperty(string key, string value) => AnalyticsLog.Current?.SetUserProperty(key, value);

    /// <summary>"play_song_" followed by the song identifier.</summary>
    public static void LogPlaySong(string _songID) => LogEventByName(AnalyticPlacements.PLAY_SONG + _songID);

    public static void LogEventByName(string name) => AnalyticsLog.Current?.LogEvent(name);

    /// <summary>"event_watch_video" with "watch_video" = the placement.</summary>
    public static void LogEventWatchVideo(string name) =>
        AnalyticsLog.Current?.LogEvent("event_watch_video", AnalyticsParameter.Text("watch_video", name));

    /// <summary>"event_show_inter" with "show_inter" = the placement.</summary>
    public static void LogEventShowInter(string name) =>
        AnalyticsLog.Current?.LogEvent("event_show_inter", AnalyticsParameter.Text("show_inter", name));

    /// <summary>An event with typed parameters (the revenue events).</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => AnalyticsLog.Current?.LogEvent(name, parameters);

    /// <summary>
    /// What the start of a song reports: "play_song_" with the identifier, then "play_normal"; a mashup
    /// song only "play_everyone_sings_it".
    /// </summary>
    public static void LogSongStart(string _songID, bool isMashup)
    {
        if (isMashup)
        {
            LogEventByName(AnalyticPlacements.PLAY_EVERYONE_SINGS_IT);
            return;
        }
        LogPlaySong(_songID);
        LogEventByName(AnalyticPlacements.PLAY_NORMAL);
    }
}

/// <summary>
/// The attribution service: the install's identifier and a few named advertising events. Its events go
/// to the same log as the analytics, marked with their own source.
/// </summary>
public static class Attribution
{
    public const string InstallIdKey = "Attribution_InstallId";

    /// <summary>The install's identifier for attribution, made once and kept in the save store; empty without a store.</summary>
    public static string InstallId
    {
        get
        {
            var store = Halcyon.GameServices.Store;
            if (store == null) return "";
            var id = store.GetString(InstallIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            store.SetString(InstallIdKey, id);
            return id;
        }
    }

    /// <summary>A named event with one text value under <paramref name="key"/>.</summary>
    public static void LogEvent(string name, string key, string value) =>
        AnalyticsLog.Current?.LogEvent(AnalyticsLog.AttributionSource, name, [AnalyticsParameter.Text(key, value)]);
}
