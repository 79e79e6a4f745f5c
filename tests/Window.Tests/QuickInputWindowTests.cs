/*
 * Runs one game and checks two inputs in turn: the click by the log line it must lead to, the F11
 * key by a change in the window's geometry.
 */
using System.Diagnostics;

namespace Window.Tests;

/// <summary>Input that goes down and up between two frames: a touchpad tap, a key tapped by a tool.</summary>
[Collection("Window")]
public sealed class QuickInputWindowTests
{
    [WindowFact(Tools = "xdotool")]
    public void A_quick_click_presses_a_lobby_button_and_a_quick_F11_fills_the_screen()
    {
        using var game = new GameProcess();
        var running = game.Start("--quit-after 600");
        running.WaitForLog("Loading screen gone");
        string window = running.Window;

        CanvasClicks.ClickUntil(game, window, 972, 470, "Screen shown: ShopCharacter", quick: true);

        // Taken before the key goes out: read later, it could already be the changed geometry, and
        // the loop would wait until it fails.
        string before = Geometry(window);
        DesktopTools.Run("xdotool", $"windowfocus --sync {window} key --clearmodifiers --delay 0 F11");
        var watch = Stopwatch.StartNew();
        while (Geometry(window) == before)
        {
            Assert.True(watch.Elapsed < GameProcess.Patience, "a quick F11 left the window as it was:\n" + string.Join('\n', game.LogLines().TakeLast(20)));
            Thread.Sleep(100);
        }

        DesktopTools.RequestClose(window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);
        game.AssertNoErrors();
    }

    /// <summary>
    /// The tool's whole text is compared, position as well as size, so a move alone also ends the
    /// wait.
    /// </summary>
    private static string Geometry(string window) => DesktopTools.Run("xdotool", $"getwindowgeometry --shell {window}");
}
