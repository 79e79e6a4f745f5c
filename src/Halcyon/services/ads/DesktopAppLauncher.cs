using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine.Diagnostics;

namespace Q7.Sdk.Services.Ads;

/// <summary>What the ad layer needs of the platform to cross-promote: find a program, start it, open a link.</summary>
public interface IAppLauncher
{
    bool IsInstalled(string appId);
    /// <summary>Starts the program; false when it is not there or would not start.</summary>
    bool Launch(string appId);
    void OpenLink(string url);
}

/// <summary>
/// The desktop's launcher: a program is its desktop entry (&lt;id&gt;.desktop in one of the applications
/// folders, by default those of the XDG data folders), started with gtk-launch; web links open with xdg-open. An identifier that is
/// not a plain reverse-domain name, or a link that is not http(s), is refused: neither reaches a path or a
/// command line otherwise.
/// </summary>
public sealed partial class DesktopAppLauncher(IReadOnlyList<string>? folders = null) : IAppLauncher
{
    private readonly IReadOnlyList<string> folders = folders ?? ApplicationFolders().ToList();

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_.-]{0,200}$")]
    private static partial Regex PlainId();

    public static bool IsPlainId(string appId) => PlainId().IsMatch(appId) && !appId.Contains("..", StringComparison.Ordinal);

    /// <summary>The applications folders of the XDG data folders, most personal first.</summary>
    public static IEnumerable<string> ApplicationFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        string dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS") is { Length: > 0 } dirs ? dirs : "/usr/local/share:/usr/share";
        yield return Path.Combine(dataHome, "applications");
        foreach (var dir in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
            yield return Path.Combine(dir, "applications");
    }

    public bool IsInstalled(string appId) =>
        IsPlainId(appId) && folders.Any(folder => File.Exists(Path.Combine(folder, appId + ".desktop")));

    public bool Launch(string appId) => IsInstalled(appId) && Run("gtk-launch", appId);

    public void OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Info($"Ads: '{url}' is no web link; the desktop has no store to open it in.");
            return;
        }
        Run("xdg-open", uri.AbsoluteUri);
    }

    private static bool Run(string program, string argument)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"Ads: {program} could not be run ({e.Message}).");
            return false;
        }
    }
}
