using Engine.Core;
using Halcyon.Services;
using Halcyon.Utilities;
using LumenTeam.Sdk.Services.Ads;
using LumenTeam.Sdk.Services.Manager;

namespace Halcyon;

/// <summary>
/// Brings up the service layer's process-wide parts before the first scene: the analytics log of the
/// data folder and the remote-configuration service of the chosen source. The components (ad network,
/// ad manager, service start-up, notifications) are built with the scenes and find these here.
/// </summary>
public static class ServiceLayer
{
    private sealed class WorldState
    {
        public LocalNotificationService? Notifications;
        public IDesktopNotifier? Notifier;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>Folder of the analytics event files inside the data folder.</summary>
    public const string AnalyticsFolder = "analytics";

    /// <summary>
    /// Forgets the previous world's services and installs fresh ones for <see cref="GameServices.DataDir"/>
    /// and its open store; <paramref name="remoteConfig"/> is the --remote-config option (a path or an http(s) address).
    /// </summary>
    public static void Install(string? remoteConfig)
    {
        ResetAll();
        var store = GameServices.Store ?? throw new InvalidOperationException("The save store is not open.");
        var analytics = Path.Combine(GameServices.DataDir, AnalyticsFolder);
        AnalyticsLog.Current = new AnalyticsLog(analytics, store);
        AnalyticsUploader.Current = new AnalyticsUploader(analytics);
        LumenRemoteConfig.Service = new RemoteConfigService(store, RemoteConfigSource.Resolve(remoteConfig, GameServices.DataDir));
        Notifications = new LocalNotificationService(store, SystemWallClock.Instance, Notifier ?? new GdbusNotifier());
    }

    /// <summary>Before the store closes at the end of a run: the events that wait get one more try to reach the endpoint.</summary>
    public static void FlushUploads()
    {
        try { AnalyticsUploader.Current?.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Engine.Diagnostics.Log.Warning($"Analytics: the last upload of the run failed: {e.Message}");
        }
    }

    /// <summary>The local notifications of the open store.</summary>
    public static LocalNotificationService? Notifications { get => W.Notifications; private set => W.Notifications = value; }

    /// <summary>How notifications reach the desktop in place of the session bus (tests set one).</summary>
    public static IDesktopNotifier? Notifier { get => W.Notifier; set => W.Notifier = value; }

    /// <summary>The reminder texts of the game's assets; a broken file is reported and gives none.</summary>
    public static DataNotification NotificationTexts()
    {
        var data = DataNotification.Load(GameServices.AssetsDir, out var problem);
        if (problem != null) Engine.Diagnostics.Log.Warning("Notifications: " + problem);
        return data;
    }

    /// <summary>
    /// The --notify-due run: shows the reminders that are due and leaves; 0 when it could look (whether
    /// or not anything was due), 1 when the desktop cannot show notifications.
    /// </summary>
    public static int DeliverDueReminders(TextWriter output)
    {
        var service = Notifications ?? throw new InvalidOperationException("The service layer is not installed.");
        var notifier = Notifier ?? new GdbusNotifier();
        bool due = service.Schedule().Any(n => !n.Delivered && n.Content.FireTimeUtc <= DateTime.UtcNow);
        if (due && !notifier.IsAvailable(out var why))
        {
            output.WriteLine($"halcyon: {why}.");
            return 1;
        }
        int shown = service.DeliverDue();
        output.WriteLine(shown == 1 ? "halcyon: 1 reminder shown." : $"halcyon: {shown} reminders shown.");
        return 0;
    }

    /// <summary>Closes the analytics files and forgets the layer's services: the store they write to is about to close or be replaced.</summary>
    public static void ResetAll()
    {
        AnalyticsUploader.Current?.Dispose();
        AnalyticsUploader.Current = null;
        AnalyticsLog.Current?.Dispose();
        AnalyticsLog.Current = null;
        Notifications = null;
        LumenRemoteConfig.Service = null;
        LumenRemoteConfig.ResetAll();
        SdkManager.ResetAll();
        AppOpenAdManager.ResetAll();
        HalcyonAdManager.ResetAll();
        PromotionNavigation.ResetAll();
        AppPause.Set(HouseAdNetwork.PauseReason, false);
    }
}
