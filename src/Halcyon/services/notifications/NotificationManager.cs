// Names follow the notification layer's own vocabulary.
#pragma warning disable IDE1006

using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Services;
using Halcyon.Utilities;

/// <summary>
/// Keeps one reminder to come back scheduled, 24 hours after the latest start, on the open-app channel,
/// with texts drawn at random from the game's notification texts; while the game runs it delivers the
/// reminders that fall due. The reminder's identifier is kept in the save store, so a later start finds
/// and moves it instead of adding another.
/// </summary>
[Singleton("NotificationManager", true)]
public sealed class NotificationManager : Singleton<NotificationManager>
{
    public const string CHANNEL_LUCKY = "channel_lucky";
    public const string CHANNEL_OPEN_APP = "channel_open_app";
    public const string IdentifierSpinKey = "Notification_IdentifierSpin";
    public const string IdentifierOpenAppKey = "Notification_IdentifierOpenApp";
    public const int DefaultImportance = 3;
    public static readonly TimeSpan ReminderDelay = TimeSpan.FromHours(24);
    /// <summary>Real seconds between two looks for due reminders while the game runs.</summary>
    public const float DeliveryCheckSeconds = 1f;

    public int identifierSpin;
    public int identifierOpenApp;
    public NotificationChannel? luckyChanel;
    public NotificationChannel? openAppChanel;
    public DataNotification? data;

    /// <summary>The local-notification service; set when the scene is built.</summary>
    public LocalNotificationService? service;
    public IWallClock clock = SystemWallClock.Instance;
    public Random random = new();

    public override void OnAwake()
    {
        if (!isDestroy) GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!Begin()) return;
        StartRoutine(DeliverWhileRunning());
    }

    /// <summary>What a start does: the kept identifiers are read, the channels registered, the reminder kept; false without a service.</summary>
    public bool Begin()
    {
        if (service == null)
        {
            Log.Warning("Notifications: no notification service; no reminder is scheduled.");
            return false;
        }
        var store = Halcyon.GameServices.Store;
        identifierSpin = store?.GetInt(IdentifierSpinKey, 0) ?? 0;
        identifierOpenApp = store?.GetInt(IdentifierOpenAppKey, 0) ?? 0;
        InitNotiChanel();
        SendNotiOpenApp();
        return true;
    }

    public void InitNotiChanel()
    {
        luckyChanel = new NotificationChannel(CHANNEL_LUCKY, "Spin Channel", "Spin notifications", DefaultImportance);
        openAppChanel = new NotificationChannel(CHANNEL_OPEN_APP, "Open App Channel", "Open App notifications", DefaultImportance);
        service?.RegisterChannel(luckyChanel);
        service?.RegisterChannel(openAppChanel);
    }

    public void SendNotiOpenApp() => identifierOpenApp = Keep(data?.OpenAppTexts(), CHANNEL_OPEN_APP, identifierOpenApp, IdentifierOpenAppKey);

    public void SendNotiLuckyWheel() =>
        identifierSpin = Keep(data?.DictDataNoti.GetValueOrDefault(TypeNoti.Spin), CHANNEL_LUCKY, identifierSpin, IdentifierSpinKey);

    /// <summary>Schedules, moves or renews the reminder of a channel; the identifier it has afterwards.</summary>
    private int Keep(DataNoti? texts, string channel, int identifier, string key)
    {
        if (service == null) return identifier;
        if (texts is not { IsUsable: true })
        {
            Log.Warning($"Notifications: there are no texts for the reminder on {channel}; nothing scheduled.");
            return identifier;
        }
        var content = new LocalNotification(
            texts.ListTitles[random.Next(texts.ListTitles.Count)],
            texts.ListContents[random.Next(texts.ListContents.Count)],
            "icon_small", "icon_large", clock.UtcNow + ReminderDelay);
        switch (service.CheckScheduledNotificationStatus(identifier))
        {
            case NotificationStatus.Scheduled:
                service.Replace(identifier, content, channel);
                return identifier;
            case NotificationStatus.Delivered:
                // Shown already: it leaves the tray, and the next reminder takes its place, so a player who
                // came back after a reminder still gets one for tomorrow.
                service.Cancel(identifier);
                goto case NotificationStatus.NotFound;
            case NotificationStatus.NotFound:
                int id = service.Send(content, channel);
                if (id > 0) Halcyon.GameServices.Store?.SetInt(key, id);
                return id > 0 ? id : identifier;
            default:
                return identifier;
        }
    }

    private IEnumerator DeliverWhileRunning()
    {
        var wait = new WaitForSecondsRealtime(DeliveryCheckSeconds);
        while (true)
        {
            service?.DeliverDue();
            yield return wait;
        }
    }
}
