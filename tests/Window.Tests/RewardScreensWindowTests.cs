using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using Halcyon.Utilities;

namespace Window.Tests;

/// <summary>
/// A player with the mouse opens every reward screen and the shop from the lobby's buttons, does the
/// screen's thing and leaves it again; a picture of each is kept beside the run. The save starts with a
/// time reward due, so the gift box can be opened at once.
/// </summary>
[Collection("Window")]
public sealed class RewardScreensWindowTests
{
    /// <summary>The game's reference canvas, which the window shows whole and centred.</summary>
    private const float CanvasWidth = 1080, CanvasHeight = 1920;

    [WindowFact(Tools = "xdotool import")]
    public void Each_reward_screen_opens_from_the_lobby_works_and_closes_again()
    {
        using var game = new GameProcess();
        using (var store = SqliteKeyValueStore.Open(Path.Combine(game.DataDir, "save.db")))
        {
            // Not a new day (which would restart the time reward), and the first wait is over.
            var utc = DateTime.UtcNow;
            store.SetString("Next_Day_Login", DateText.Format(utc.Date.AddDays(1)));
            store.SetString("LastTimeTakeReward", DateText.Format(DateTime.Now.AddMinutes(-10)));
        }
        var running = game.Start("--quit-after 900");
        running.WaitForLog("Loading screen gone");
        string window = running.Window;
        string Shot(string name) => Path.Combine(game.Folder, name + ".png");

        // The wheel: a free spin, pictured while it turns, then closed with the back key.
        ClickUntil(game, window, 108, 470, "Screen shown: LuckyWheel");
        ClickUntil(game, window, 304, 1360, "Lucky wheel: free spin");
        DesktopTools.Capture(window, Shot("wheel-mid-spin"));
        WaitFor(game, "Lucky wheel: slot");
        Key(window, "Escape");
        WaitFor(game, "Screen closed: LuckyWheel");

        // The calendar: day 1 claimed.
        ClickUntil(game, window, 108, 640, "Screen shown: UIDailyReward");
        ClickUntil(game, window, 320, 1530, "Daily reward: day 1 claimed");
        Settled(window, Shot("calendar-claimed"));
        Key(window, "Escape");
        WaitFor(game, "Screen closed: UIDailyReward");

        // The gift box: collected, then left with "No thanks"; the gift counts down to the next one.
        ClickUntil(game, window, 972, 640, "Screen shown: UITimeReward");
        ClickUntil(game, window, 340, 1280, "Time reward: step 1 collected");
        ClickUntil(game, window, 540, 1430, "Screen closed: UITimeReward");
        DesktopTools.Capture(window, Shot("gift-counting-down"));

        // The shop: a locked skin previewed on the lobby characters; leaving dresses them again.
        ClickUntil(game, window, 972, 470, "Screen shown: ShopCharacter");
        ClickUntil(game, window, 540, 1700, "Shop: Boy previews skin 4");
        Settled(window, Shot("shop-preview"));
        Key(window, "Escape");
        WaitFor(game, "Screen closed: ShopCharacter");

        // The everyone-sings-it tab (the third: no hot-and-new tab on a day without a new draw), and back to the first tab.
        ClickUntil(game, window, 670, 800, "Mashup panel drawn");
        DesktopTools.Capture(window, Shot("mashup-panel"));
        DesktopTools.Run("xdotool", $"mousemove --sync {Screen(window, 150, 800)} mousedown 1 sleep 0.1 mouseup 1");
        AwaitPicture(window, Shot("mashup-panel"), Shot("lobby-after"));

        DesktopTools.RequestClose(window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);
        foreach (var name in new[] { "wheel-mid-spin", "calendar-claimed", "gift-counting-down", "shop-preview", "mashup-panel" })
            Assert.True(GameProcess.DistinctColours(Shot(name)) > 20, $"{name} looks blank");
        game.AssertNoErrors();

        using var saved = SqliteKeyValueStore.Open(Path.Combine(game.DataDir, "save.db"));
        // The spin paid, the day paid 500 and the gift 50.
        Assert.True(saved.GetInt("GOLD", 0) >= 100 + 500 + 50, "gold " + saved.GetInt("GOLD", 0));
        Assert.Equal(2, saved.GetInt("NumberTakeIdleReward", 1));
        Assert.Equal(0, saved.GetInt("FreeSpin", 1));
        Keep(game, "wheel-mid-spin", "calendar-claimed", "gift-counting-down", "shop-preview", "mashup-panel");
    }

    /// <summary>Screen coordinates of a point of the reference canvas in the window.</summary>
    private static string Screen(string window, float x, float y)
    {
        var geometry = DesktopTools.Run("xdotool", $"getwindowgeometry --shell {window}").Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => int.Parse(p[1], CultureInfo.InvariantCulture));
        float scale = Math.Min(geometry["WIDTH"] / CanvasWidth, geometry["HEIGHT"] / CanvasHeight);
        float left = geometry["X"] + (geometry["WIDTH"] - CanvasWidth * scale) / 2, top = geometry["Y"] + (geometry["HEIGHT"] - CanvasHeight * scale) / 2;
        return $"{(int)(left + x * scale)} {(int)(top + y * scale)}";
    }

    /// <summary>
    /// Clicks a point until the game logs <paramref name="text"/>: a popup that is still growing in takes
    /// the first click elsewhere, so each click gets a moment to be answered before the next.
    /// </summary>
    private static void ClickUntil(GameProcess game, string window, float x, float y, string text)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            DesktopTools.Run("xdotool", $"mousemove --sync {Screen(window, x, y)} mousedown 1 sleep 0.1 mouseup 1");
            var answered = Stopwatch.StartNew();
            while (answered.Elapsed < TimeSpan.FromSeconds(2))
            {
                if (Logged(game, text)) return;
                Thread.Sleep(50);
            }
            Assert.True(watch.Elapsed < GameProcess.Patience, $"clicking ({x}, {y}) never led to '{text}':\n" + string.Join('\n', game.LogLines().TakeLast(20)));
        }
    }

    private static void WaitFor(GameProcess game, string text)
    {
        var watch = Stopwatch.StartNew();
        while (!Logged(game, text))
        {
            Assert.True(watch.Elapsed < GameProcess.Patience, $"the game did not log '{text}':\n" + string.Join('\n', game.LogLines().TakeLast(20)));
            Thread.Sleep(50);
        }
    }

    /// <summary>Captures the window until it no longer shows what <paramref name="before"/> shows.</summary>
    private static void AwaitPicture(string window, string before, string after)
    {
        var watch = Stopwatch.StartNew();
        do
        {
            Assert.True(watch.Elapsed < GameProcess.Patience, "the window did not change");
            DesktopTools.Capture(window, after);
        } while (GameProcess.ShareDiffering(before, after, centre: true) < 0.05);
    }

    /// <summary>
    /// A picture for the person reading the run, taken a capture later than the log line that called for
    /// it (the frame after the change may not be on screen yet); nothing is asserted on its timing.
    /// </summary>
    private static void Settled(string window, string png)
    {
        DesktopTools.Capture(window, png);
        DesktopTools.Capture(window, png);
    }

    private static bool Logged(GameProcess game, string text) => game.LogLines().Any(l => l.Contains(text, StringComparison.Ordinal));

    private static void Key(string window, string key) =>
        DesktopTools.Run("xdotool", $"windowfocus --sync {window} key --clearmodifiers {key}");

    /// <summary>Copies the pictures where a person looking at the run finds them, when that folder is given.</summary>
    private static void Keep(GameProcess game, params string[] names)
    {
        var into = Environment.GetEnvironmentVariable("HALCYON_SHOTS");
        if (string.IsNullOrEmpty(into)) return;
        Directory.CreateDirectory(into);
        foreach (var name in names) File.Copy(Path.Combine(game.Folder, name + ".png"), Path.Combine(into, name + ".png"), overwrite: true);
    }
}
