using System.Diagnostics;
using System.Globalization;

namespace Window.Tests;

/// <summary>Mouse clicks at points of the game's reference canvas, which the window shows whole and centred.</summary>
public static class CanvasClicks
{
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    /// <summary>Screen coordinates of a point of the reference canvas (from its top left) in the window.</summary>
    public static string Point(string window, float x, float y)
    {
        var geometry = DesktopTools.Run("xdotool", $"getwindowgeometry --shell {window}").Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => int.Parse(p[1], CultureInfo.InvariantCulture));
        float scale = Math.Min(geometry["WIDTH"] / CanvasWidth, geometry["HEIGHT"] / CanvasHeight);
        float left = geometry["X"] + (geometry["WIDTH"] - CanvasWidth * scale) / 2, top = geometry["Y"] + (geometry["HEIGHT"] - CanvasHeight * scale) / 2;
        return $"{(int)(left + x * scale)} {(int)(top + y * scale)}";
    }

    /// <summary>A click of the left button at a point of the canvas; a quick one goes down and up at once, as a touchpad tap does.</summary>
    public static void Click(string window, float x, float y, bool quick = false) =>
        DesktopTools.Run("xdotool", $"mousemove --sync {Point(window, x, y)} " + (quick ? "click 1" : "mousedown 1 sleep 0.1 mouseup 1"));

    /// <summary>
    /// Clicks a point until the game logs <paramref name="text"/>: a popup that is still growing in takes
    /// the first click elsewhere, so each click gets a moment to be answered before the next.
    /// </summary>
    public static void ClickUntil(GameProcess game, string window, float x, float y, string text, bool quick = false) =>
        ClickUntilLogged(game, window, x, y, text, seenBefore: 0, quick);

    /// <summary>
    /// Clicks until the game logs <paramref name="text"/> once more than it had before the first click: for a
    /// line the run has logged already (a tab opened again).
    /// </summary>
    public static void ClickUntilNew(GameProcess game, string window, float x, float y, string text) =>
        ClickUntilLogged(game, window, x, y, text, seenBefore: game.LogLines().Count(l => l.Contains(text, StringComparison.Ordinal)), quick: false);

    private static void ClickUntilLogged(GameProcess game, string window, float x, float y, string text, int seenBefore, bool quick)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Click(window, x, y, quick);
            var answered = Stopwatch.StartNew();
            while (answered.Elapsed < TimeSpan.FromSeconds(2))
            {
                if (game.LogLines().Count(l => l.Contains(text, StringComparison.Ordinal)) > seenBefore) return;
                Thread.Sleep(50);
            }
            Assert.True(watch.Elapsed < GameProcess.Patience, $"clicking ({x}, {y}) never led to '{text}':\n" + string.Join('\n', game.LogLines().TakeLast(20)));
        }
    }
}
