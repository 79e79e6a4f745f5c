using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Utilities;

namespace Halcyon.Services;

/// <summary>Where a scheduled notification stands.</summary>
public enum NotificationStatus { Unavailable, NotFound, Scheduled, Delivered }

/// <summary>A channel notifications are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>What a notification says and when it fires (UTC).</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTimeUtc);

/// <summary>One entry of the persisted schedule.</summary>
public sealed record ScheduledNotification(int Id, string Channel, LocalNotification Content, bool Delivered, uint DesktopId = 0);

/// <summary>
/// The desktop's local notifications: a schedule kept in the save store (so it outlives the game and is
/// seen by <c>halcyon --notify-due</c>), delivered through the desktop's notification service when due.
/// Each due entry is marked delivered in the store before it is shown, so two processes never show it
/// twice. Main thread (or a process of its own).
/// </summary>
public sealed class LocalNotificationService
{
    public const string ScheduleKey = "Notifications_Schedule";
    public const string NextIdKey = "Notifications_NextId";

    private readonly IKeyValueStore store;
    private readonly IWallClock clock;
    private readonly IDesktopNotifier notifier;
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private bool reportedUnavailable, refused;

    public LocalNotificationService(IKeyValueStore store, IWallClock clock, IDesktopNotifier notifier)
    {
        this.store = store;
        this.clock = clock;
        this.notifier = notifier;
    }

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    /// <summary>The schedule as stored; an unreadable one is reported and counts as empty.</summary>
    public List<ScheduledNotification> Schedule()
    {
        var text = store.GetString(ScheduleKey, "");
        if (text.Length == 0) return new();
        try
        {
            return JsonSerializer.Deserialize<List<ScheduledNotification>>(text) ?? new();
        }
        catch (JsonException e)
        {
            Log.Warning($"Notifications: the stored schedule could not be read ({e.Message}); it starts empty.");
            return new();
        }
    }

    private void Save(List<ScheduledNotification> list) => store.SetString(ScheduleKey, JsonSerializer.Serialize(list));

    /// <summary>Schedules a notification on a registered channel; its identifier, or -1 for an unknown channel.</summary>
    public int Send(LocalNotification content, string channel)
    {
        if (!channels.ContainsKey(channel))
        {
            Log.Warning($"Notifications: no channel \"{channel}\" is registered; nothing scheduled.");
            return -1;
        }
        int id = Math.Max(1, store.GetInt(NextIdKey, 1));
        store.SetInt(NextIdKey, id + 1);
        var list = Schedule();
        list.Add(new ScheduledNotification(id, channel, content, false));
        Save(list);
        return id;
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        var entry = Schedule().Find(n => n.Id == id);
        return entry == null ? NotificationStatus.NotFound : entry.Delivered ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    /// <summary>Puts new contents into a scheduled notification, keeping its identifier.</summary>
    public void Replace(int id, LocalNotification content, string channel)
    {
        var list = Schedule();
        int i = list.FindIndex(n => n.Id == id);
        if (i < 0) return;
        list[i] = new ScheduledNotification(id, channel, content, false);
        Save(list);
    }

    /// <summary>Removes a notification from the schedule, and from the desktop when it was shown there.</summary>
    public void Cancel(int id)
    {
        var list = Schedule();
        var entry = list.Find(n => n.Id == id);
        if (entry == null) return;
        list.Remove(entry);
        Save(list);
        if (entry.Delivered && entry.DesktopId != 0) notifier.Close(entry.DesktopId);
    }

    /// <summary>
    /// Shows every notification whose time has come; the number shown. Without a notification service
    /// the game says so once and keeps them scheduled for a later chance.
    /// </summary>
    public int DeliverDue()
    {
        var now = clock.UtcNow;
        var list = Schedule();
        var due = list.Where(n => !n.Delivered && n.Content.FireTimeUtc <= now).ToList();
        if (due.Count == 0 || refused) return 0;
        if (!notifier.IsAvailable(out var why))
        {
            if (!reportedUnavailable) Log.Warning($"Notifications: {why}; reminders stay scheduled.");
            reportedUnavailable = true;
            return 0;
        }
        // Marked first: a second process looking at the same store skips them.
        foreach (var n in due) list[list.IndexOf(n)] = n with { Delivered = true };
        Save(list);
        int shown = 0;
        foreach (var n in due)
        {
            var desktopId = notifier.Notify(n.Content.Title, n.Content.Text);
            var after = Schedule();
            int i = after.FindIndex(x => x.Id == n.Id);
            if (desktopId == null)
            {
                // Refused (the notifier said why): it stays due for a later run, and this run stops asking.
                refused = true;
                if (i >= 0) after[i] = after[i] with { Delivered = false };
                Save(after);
                continue;
            }
            shown++;
            if (i >= 0) after[i] = after[i] with { DesktopId = desktopId.Value };
            Save(after);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notifications: \"{n.Content.Title}\" shown (due {n.Content.FireTimeUtc:u})."));
        }
        return shown;
    }
}
