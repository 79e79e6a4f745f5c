/*
 * Follows a reminder from its scheduling by NotificationManager, through LocalNotificationService,
 * to the desktop, first with FakeNotifier and then with GdbusNotifier running a small shell script
 * as its program. The schedule lives in the key-value store, so a new service over the same store
 * acts as a restarted game or as a second process. World, GameServices and ServiceLayer hold
 * static state, which the tests fill before a start and clear again in Dispose.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Services;
using Halcyon.Tests.PlayerData;

namespace Halcyon.Tests.Services;

/// <summary>A desktop that records what it was asked to show.</summary>
public sealed class FakeNotifier : IDesktopNotifier
{
    /// <summary>
    /// Available and Refuse stand for two different failures: no desktop can be reached at all, or
    /// one is reached but Notify gives back no id.
    /// </summary>
    public bool Available = true;
    public bool Refuse;
    public List<(string title, string body)> Shown { get; } = new();
    public List<uint> Closed { get; } = new();

    public bool IsAvailable(out string why)
    {
        why = Available ? "" : "there is no session bus";
        return Available;
    }

    public uint? Notify(string title, string body)
    {
        if (Refuse) return null;
        Shown.Add((title, body));
        // The count is taken after the add, so the first id is 101 and each later one is new. A
        // test can therefore match a closed id to the notification it came from.
        return (uint)(100 + Shown.Count);
    }

    public void Close(uint id) => Closed.Add(id);
}

public sealed class NotificationTests : IDisposable
{
    private readonly MemoryKeyValueStore store = new();
    private readonly ManualClock clock = new();
    private readonly FakeNotifier desktop = new();
    private readonly LogCapture log = new();
    private readonly DataNotification texts = new();

    public NotificationTests()
    {
        World.Reset();
        GameServices.Store = store;
        // The manager picks among these with its random source, so tests check that a text is in
        // the list and do not expect a particular one.
        texts.DictDataNoti[TypeNoti.Open_App] = new DataNoti { ListTitles = ["Come back", "Rematch?"], ListContents = ["The stage waits.", "Your rival practises."] };
    }

    /// <summary>
    /// Each call builds a service that knows only what the store holds, which is how the tests
    /// imitate a restart or another process.
    /// </summary>
    private LocalNotificationService Service() => new(store, clock, desktop);

    /// <summary>One start of the game: a fresh manager on the same store, as a restart makes.</summary>
    private (NotificationManager manager, LocalNotificationService service) Start(int seed = 1)
    {
        // A new game's world, handed the same store, folder and desktop by the host.
        var (dataDir, notifier) = (GameServices.DataDir, ServiceLayer.Notifier);
        // The data folder and notifier are read before the reset and put back after it, so the
        // values a test has set carry over into the new world.
        World.Reset();
        GameServices.Store = store;
        GameServices.DataDir = dataDir;
        ServiceLayer.Notifier = notifier;
        var service = Service();
        var manager = new GameObject("Notifications").AddComponent<NotificationManager>();
        // These fields must be filled before Begin, which schedules the reminder through the
        // service, with the texts, clock and random source given here.
        manager.service = service;
        manager.data = texts;
        manager.clock = clock;
        manager.random = new Random(seed);
        Assert.True(manager.Begin());
        return (manager, service);
    }

    [Fact]
    public void A_first_start_schedules_one_reminder_a_day_later_and_later_starts_move_it()
    {
        var (_, service) = Start();
        var entry = Assert.Single(service.Schedule());
        Assert.Equal(NotificationManager.CHANNEL_OPEN_APP, entry.Channel);
        Assert.Equal(clock.UtcNow.AddHours(24), entry.Content.FireTimeUtc);
        Assert.Contains(entry.Content.Title, texts.DictDataNoti[TypeNoti.Open_App].ListTitles);
        Assert.Contains(entry.Content.Text, texts.DictDataNoti[TypeNoti.Open_App].ListContents);
        Assert.Equal(["channel_lucky", "channel_open_app"], service.Channels.Keys.Order());
        Assert.Equal("Open App Channel", service.Channels["channel_open_app"].Name);

        clock.UtcNow = clock.UtcNow.AddHours(5);
        (_, service) = Start(seed: 2);
        var moved = Assert.Single(service.Schedule());
        // The same id with a new time, 5 + 24 = 29 hours after the first start, shows that the
        // entry was moved and no second one added.
        Assert.Equal(entry.Id, moved.Id);
        Assert.Equal(clock.UtcNow.AddHours(24), moved.Content.FireTimeUtc);
        Assert.Empty(desktop.Shown);
    }

    [Fact]
    public void A_due_reminder_is_shown_once_and_the_next_start_clears_it_from_the_tray_and_schedules_the_next()
    {
        var (_, service) = Start();
        // 23.9 hours is just short of the 24-hour delay; the 0.2 added next makes 24.1 and the
        // reminder is due.
        clock.UtcNow = clock.UtcNow.AddHours(23.9);
        Assert.Equal(0, service.DeliverDue());
        clock.UtcNow = clock.UtcNow.AddHours(0.2);
        Assert.Equal(1, service.DeliverDue());
        // Another process on the same store (the timer's) finds nothing left to show.
        Assert.Equal(0, Service().DeliverDue());
        Assert.Single(desktop.Shown);
        // A shown reminder stays in the schedule, marked as delivered and carrying its desktop id.
        // The next start needs that id to close the notification.
        var shown = Assert.Single(service.Schedule());
        Assert.True(shown.Delivered);

        (_, service) = Start();
        Assert.Equal([shown.DesktopId], desktop.Closed);
        var next = Assert.Single(service.Schedule());
        Assert.NotEqual(shown.Id, next.Id);
        Assert.False(next.Delivered);
        Assert.Equal(clock.UtcNow.AddHours(24), next.Content.FireTimeUtc);
    }

    [Fact]
    public void Without_a_session_bus_the_game_says_so_once_and_keeps_the_reminder_for_later()
    {
        var (_, service) = Start();
        clock.UtcNow = clock.UtcNow.AddDays(2);
        desktop.Available = false;
        Assert.Equal(0, service.DeliverDue());
        // The second try on the same service must fail quietly: the check below allows one warning
        // for both.
        Assert.Equal(0, service.DeliverDue());
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("session bus", StringComparison.Ordinal));
        Assert.Equal(NotificationStatus.Scheduled, service.CheckScheduledNotificationStatus(service.Schedule()[0].Id));

        // A desktop that refuses it: still kept.
        desktop.Available = true;
        desktop.Refuse = true;
        // Here the desktop is available but Notify returns null. That counts as not shown, so the
        // entry stays undelivered and a later service can still show it.
        Assert.Equal(0, Service().DeliverDue());
        Assert.False(service.Schedule()[0].Delivered);
        desktop.Refuse = false;
        Assert.Equal(1, Service().DeliverDue());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_timer_run_shows_what_is_due_says_how_many_and_fails_without_a_desktop()
    {
        using var folder = new TempFolder();
        GameServices.DataDir = folder.Path;
        ServiceLayer.Notifier = desktop;
        // DeliverDueReminders is given no clock, so the reminder must be overdue in real time.
        // Scheduled two days back with a 24-hour delay, it fell due about a day ago.
        clock.UtcNow = DateTime.UtcNow.AddDays(-2);
        Start();
        ServiceLayer.Install(null);
        var output = new StringWriter();
        Assert.Equal(0, ServiceLayer.DeliverDueReminders(output));
        Assert.Equal("halcyon: 1 reminder shown.", output.ToString().Trim());
        Assert.Single(desktop.Shown);

        // The next one is due too, and nothing can show it.
        clock.UtcNow = DateTime.UtcNow.AddDays(-2);
        Start();
        ServiceLayer.Install(null);
        desktop.Available = false;
        output = new StringWriter();
        // The result is 1 when there is no desktop to show a due reminder, against 0 for the run
        // that showed one.
        Assert.Equal(1, ServiceLayer.DeliverDueReminders(output));
        Assert.Contains("session bus", output.ToString(), StringComparison.Ordinal);
        Assert.Single(desktop.Shown);
    }

    [Fact]
    public void The_desktop_call_passes_each_text_as_its_own_argument_and_needs_a_session_bus()
    {
        // The quotes, the semicolon and the $(x) must arrive unchanged, each text as one argument,
        // with no shell to interpret them. Only the last eight arguments are compared.
        var args = GdbusNotifier.NotifyArguments("Title \"quoted\"; rm -rf", "Body $(x)");
        // The icon and the desktop entry the package installs, so the desktop shows the game's icon.
        Assert.Equal(["Halcyon", "0", "halcyon", "Title \"quoted\"; rm -rf", "Body $(x)", "[]", "{'desktop-entry': <'halcyon'>}", "-1"], args.TakeLast(8));
        // The first function looks up an environment variable and the second tells whether a path
        // exists. With neither there is no bus; either a path ending in /bus or the address
        // variable is enough by itself.
        Assert.False(new GdbusNotifier(_ => null, _ => false).IsAvailable(out var why));
        Assert.Contains("session bus", why, StringComparison.Ordinal);
        Assert.True(new GdbusNotifier(_ => null, path => path.EndsWith("/bus", StringComparison.Ordinal)).IsAvailable(out _));
        Assert.True(new GdbusNotifier(name => name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/tmp/x" : null, _ => false).IsAvailable(out _));
    }

    /// <summary>
    /// The notifier, store and services are static, so the fakes set here would otherwise still be
    /// in place for the next test.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        ServiceLayer.Notifier = null;
        ServiceLayer.ResetAll();
        GameServices.Store = null;
        log.Dispose();
    }
}

/// <summary>The desktop call as a process: what it answers is read, and every call leaves nothing open behind it.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class GdbusNotifierCallTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    // A gdbus stand-in that answers as the notification service does (and says something on stderr, so both pipes carry text).
    private GdbusNotifier Desktop(string body)
    {
        string script = folder.File("gdbus");
        File.WriteAllText(script, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The lookup answers every name with an address, so the notifier takes a bus to be present
        // though none is needed; the script then runs in place of the real program.
        return new GdbusNotifier(_ => "unix:path=/tmp/bus", _ => false, script);
    }

    /// <summary>
    /// Counts this whole process's descriptors that link to a pipe or to a process handle, so pipes
    /// opened elsewhere in the test run are included.
    /// </summary>
    private static int OpenPipes() =>
        new DirectoryInfo("/proc/self/fd").GetFileSystemInfos()
            .Count(fd => fd.LinkTarget is { } target && (target.StartsWith("pipe:") || target == "anon_inode:[pidfd]"));

    [Fact]
    public void Many_notifications_read_their_ids_and_leave_no_pipe_open()
    {
        // Notify has to take the 7 out of "(uint32 7,)" on standard output and not be misled by
        // the text on standard error.
        var desktop = Desktop("echo '(uint32 7,)'; echo 'a note from the bus' >&2");
        Assert.Equal(7u, desktop.Notify("t", "b")); // the runtime's own first pipes (its child reaper) are not the calls'
        int before = OpenPipes(), most = before;
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(7u, desktop.Notify("t", "b"));
            desktop.Close(7);
            // The highest count seen is kept, so a pile of open pipes shows up even if a
            // collection clears it before the loop ends.
            most = Math.Max(most, OpenPipes());
        }
        // Left to the collector, 120 calls would leave over 200 pipes open.
        Assert.InRange(most, 0, before + 16);
    }

    [Fact]
    public void A_refusal_says_what_the_service_said_once()
    {
        // The script writes to standard error and exits with 1, which makes Notify return null.
        // Two refusals must give a single warning, and it must carry the script's own words.
        var desktop = Desktop("echo 'Error: no such service' >&2; exit 1");
        Assert.Null(desktop.Notify("t", "b"));
        Assert.Null(desktop.Notify("t", "b"));
        var warning = Assert.Single(log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Warning);
        Assert.Contains("no such service", warning.Message, StringComparison.Ordinal);
    }
}
