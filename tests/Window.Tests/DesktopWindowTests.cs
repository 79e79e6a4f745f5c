/*
 * Starts the real game twice from one GameProcess. The first run is checked for its window class
 * and icon sizes, then resized, moved and closed; the second must open with the same size and
 * place. The expected class is read from the packaged desktop entry, so the two cannot drift apart
 * unnoticed.
 */
using System.Text.RegularExpressions;

namespace Window.Tests;

/// <summary>How the desktop sees the window: the class its desktop entry names, the game's icon, and the place the player left it.</summary>
[Collection("Window")]
public sealed partial class DesktopWindowTests
{
    [WindowFact(Tools = "xdotool xprop")]
    public void The_window_carries_the_entrys_class_and_the_icon_and_opens_again_where_it_was_left()
    {
        using var game = new GameProcess();
        var running = game.Start("--quit-after 600");
        running.WaitForLog("Loading screen gone");
        string window = running.Window;

        var properties = DesktopTools.Run("xprop", $"-id {window} WM_CLASS _NET_WM_ICON");
        Assert.Contains($"WM_CLASS(STRING) = \"{EntryWindowClass()}\", \"{EntryWindowClass()}\"", properties);
        foreach (int size in new[] { 16, 32, 48, 128 })
            Assert.Contains($"Icon ({size} x {size})", properties);

        // With --sync xdotool waits for each change to take effect before the close request
        // follows.
        DesktopTools.Run("xdotool", $"windowsize --sync {window} 600 1000 windowmove --sync {window} 37 11");
        DesktopTools.RequestClose(window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);

        var again = game.Start("--quit-after 600");
        // The first run has already logged such a line, so the second occurrence is the one to
        // wait for.
        Assert.Contains("where it was left: 600 × 1000 at 37, 11", again.WaitForLog("The window opens", times: 2));
        var geometry = DesktopTools.Run("xdotool", $"getwindowgeometry --shell {again.Window}");
        Assert.Contains("WIDTH=600", geometry);
        Assert.Contains("HEIGHT=1000", geometry);
        DesktopTools.RequestClose(again.Window);
        Assert.Equal(0, again.Finish(GameProcess.Patience).exit);
        game.AssertNoErrors();
    }

    /// <summary>The StartupWMClass of the desktop entry the package installs.</summary>
    private static string EntryWindowClass()
    {
        // Climbs from the test output to the solution folder, so the tests must run from somewhere
        // below it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Halcyon.sln"))) root = root.Parent!;
        return StartupClass().Match(File.ReadAllText(Path.Combine(root.FullName, "packaging", "halcyon.desktop"))).Groups[1].Value.Trim();
    }

    /// <summary>
    /// Multiline lets ^ and $ match at each line of the entry, not just at the ends of the text.
    /// </summary>
    [GeneratedRegex(@"^StartupWMClass=(.+)$", RegexOptions.Multiline)]
    private static partial Regex StartupClass();
}
