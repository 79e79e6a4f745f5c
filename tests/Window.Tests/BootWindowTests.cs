namespace Window.Tests;

[Collection("Window")]
public sealed class BootWindowTests
{
    [WindowFact(Tools = "xdotool import")]
    public void The_loading_screen_is_on_the_first_frame_and_the_lobby_follows_it()
    {
        using var game = new GameProcess();
        var first = Path.Combine(game.Folder, "first-frame.png");
        var lobby = Path.Combine(game.Folder, "lobby.png");
        // A screenshot due at 0 s is taken at the end of the first frame drawn.
        var running = game.Start($"--quit-after 600 --screenshot \"{first}\" --at 0");
        running.WaitForLog("Screenshot saved");
        Assert.True(GameProcess.DistinctColours(first) > 20, "the first frame is blank");

        running.WaitForLog("Loading screen gone");
        // The window shows the lobby once a frame after the fade has been drawn: on a busy machine that
        // can be a while after the log line, so the window is looked at until it does.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            DesktopTools.Capture(running.Window, lobby);
            if (GameProcess.DistinctColours(lobby) > 20 && GameProcess.ShareDiffering(first, lobby, centre: false) > 0.2) break;
            Assert.True(watch.Elapsed < GameProcess.Patience, "the lobby looks blank or like the loading screen");
            Thread.Sleep(200);
        }

        DesktopTools.RequestClose(running.Window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);
        var boot = game.Report().GetProperty("boot");
        Assert.True(boot.GetProperty("loadingFaded").GetDouble() >= 5.2);
        game.AssertNoErrors();
    }

    /// <summary>The window's close button ends the game at once wherever it is, and the save store is closed on the way out.</summary>
    [WindowTheory(Tools = "xdotool")]
    [InlineData("loading", "", "Pictures and font ready")]
    [InlineData("lobby", "", "Loading screen gone")]
    [InlineData("song", "--play Tutorial --difficulty EASY", "the music starts")]
    public void Closing_the_window_ends_the_game_at_once(string scene, string options, string reached)
    {
        using var game = new GameProcess();
        var running = game.Start($"{options} --quit-after 600");
        running.WaitForLog(reached);
        var window = running.Window;
        DesktopTools.RequestClose(window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, $"{scene}: {output}");
        var log = game.LogLines();
        Assert.Contains(log, l => l.Contains("The window was closed"));
        Assert.Contains(log, l => l.Contains("Save store closed."));
        // Far from the 600 s the game was told to stay.
        Assert.True(game.Report().GetProperty("secondsRun").GetDouble() < 300, scene);
        if (scene == "song")
            Assert.Equal("unfinished", game.Report().GetProperty("songs")[0].GetProperty("result").GetString());
        game.AssertNoErrors();
    }
}
