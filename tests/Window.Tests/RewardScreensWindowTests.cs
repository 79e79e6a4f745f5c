using System.Diagnostics;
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
        CanvasClicks.ClickUntil(game, window, 108, 470, "Screen shown: LuckyWheel");
        CanvasClicks.ClickUntil(game, window, 304, 1360, "Lucky wheel: free spin");
        DesktopTools.Capture(window, Shot("wheel-mid-spin"));
        WaitFor(game, "Lucky wheel: slot");
        Key(window, "Escape");
        WaitFor(game, "Screen closed: LuckyWheel");

        // The calendar: day 1 claimed.
        CanvasClicks.ClickUntil(game, window, 108, 640, "Screen shown: UIDailyReward");
        CanvasClicks.ClickUntil(game, window, 320, 1530, "Daily reward: day 1 claimed");
        Settled(window, Shot("calendar-claimed"));
        Key(window, "Escape");
        WaitFor(game, "Screen closed: UIDailyReward");

        // The gift box: collected, then left with "No thanks"; the gift counts down to the next one.
        CanvasClicks.ClickUntil(game, window, 972, 640, "Screen shown: UITimeReward");
        CanvasClicks.ClickUntil(game, window, 340, 1280, "Time reward: step 1 collected");
        CanvasClicks.ClickUntil(game, window, 540, 1430, "Screen closed: UITimeReward");
        DesktopTools.Capture(window, Shot("gift-counting-down"));

        // The shop: a locked skin previewed on the lobby characters; leaving dresses them again.
        CanvasClicks.ClickUntil(game, window, 972, 470, "Screen shown: ShopCharacter");
        CanvasClicks.ClickUntil(game, window, 540, 1700, "Shop: Boy previews skin 4");
        Settled(window, Shot("shop-preview"));
        Key(window, "Escape");
        WaitFor(game, "Screen closed: ShopCharacter");

        // The everyone-sings-it tab (the third: no hot-and-new tab on a day without a new draw), and back to the first tab.
        CanvasClicks.ClickUntil(game, window, 670, 800, "Mashup panel drawn");
        DesktopTools.Capture(window, Shot("mashup-panel"));
        // A click the window lost under load is given again: the first tab's opening is logged.
        CanvasClicks.ClickUntilNew(game, window, 150, 800, "Song list: tab 'First Steps' open");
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
