using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Halcyon.Services;

/// <summary>Shows a notification on the desktop.</summary>
public interface IDesktopNotifier
{
    /// <summary>Whether notifications can be shown now; <paramref name="why"/> says why not.</summary>
    bool IsAvailable(out string why);

    /// <summary>Shows one under the game's own icon; the desktop's identifier of it, or null when it was refused.</summary>
    uint? Notify(string title, string body);

    void Close(uint id);
}

/// <summary>
/// The freedesktop notification service on the session bus, called through <c>gdbus</c> (arguments are
/// passed as a list, never through a shell). A notification names the icon the package installs in the
/// icon theme and the game's desktop entry, so the desktop shows and groups it as the game's.
/// </summary>
public sealed partial class GdbusNotifier : IDesktopNotifier
{
    public const string AppName = "Halcyon";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
    private readonly Func<string, string?> environment;
    private readonly Func<string, bool> fileExists;
    private readonly string command;
    private bool reportedFailure;

    /// <summary>A notifier that reads the session's environment and files through the given functions and calls <paramref name="command"/> as gdbus (tests give their own).</summary>
    public GdbusNotifier(Func<string, string?>? environment = null, Func<string, bool>? fileExists = null, string command = "gdbus")
    {
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.fileExists = fileExists ?? File.Exists;
        this.command = command;
    }

    public bool IsAvailable(out string why)
    {
        why = "";
        // The bus of the user's session: named in the environment, or at its standard place.
        if (string.IsNullOrEmpty(environment("DBUS_SESSION_BUS_ADDRESS")) && !fileExists($"/run/user/{UserId()}/bus"))
        {
            why = "there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set), so no desktop notification can be shown";
            return false;
        }
        return true;
    }

    private static string UserId()
    {
        try { return File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1]; }
        catch (Exception e) when (e is IOException or InvalidOperationException or IndexOutOfRangeException or UnauthorizedAccessException) { return "0"; }
    }

    /// <summary>The gdbus arguments of a Notify call.</summary>
    public static List<string> NotifyArguments(string title, string body) =>
    [
        "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
        "--method", "org.freedesktop.Notifications.Notify",
        AppName, "0", DesktopEntry.Id, title, body, "[]", $"{{'desktop-entry': <'{DesktopEntry.Id}'>}}", "-1",
    ];

    public uint? Notify(string title, string body)
    {
        var output = Run(NotifyArguments(title, body));
        if (output == null) return null;
        var m = ReplyId().Match(output);
        return m.Success && uint.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    public void Close(uint id) => Run(
    [
        "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
        "--method", "org.freedesktop.Notifications.CloseNotification", id.ToString(CultureInfo.InvariantCulture),
    ]);

    // Every call's pipes are closed and its process reaped before it returns (a reminder a day adds up
    // over a long session otherwise).
    private string? Run(List<string> arguments)
    {
        var psi = new ProcessStartInfo(command);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        var done = ChildProcess.Run(psi, Timeout);
        if (done is not { } ended) return Failed("gdbus could not be run");
        if (!ended.Exited) return Failed("the notification service did not answer within 5 s");
        if (ended.ExitCode != 0) return Failed(ended.Errors.Trim());
        return ended.Output;
    }

    private string? Failed(string why)
    {
        if (!reportedFailure) Log.Warning($"Notifications: the desktop refused a notification: {why}");
        reportedFailure = true;
        return null;
    }

    [GeneratedRegex(@"uint32 (\d+)")]
    private static partial Regex ReplyId();
}
