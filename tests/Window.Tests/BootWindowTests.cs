namespace Window.Tests;

[Collection("Window")]
public sealed class BootWindowTests
{
    [WindowFact]
    public void The_window_shows_the_loading_screen_and_then_the_lobby()
    {
        using var game = new GameProcess();
        var loading = Path.Combine(game.Folder, "loading.png");
        var lobby = Path.Combine(game.Folder, "lobby.png");
        var (exit, output) = game.Run($"--quit-after 8 --screenshot \"{loading}\" --at 2", TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(loading), output);
        Assert.True(GameProcess.DistinctColours(loading) > 20, "the loading screen looks blank");

        var (exit2, output2) = game.Run($"--quit-after 8 --screenshot \"{lobby}\" --at 7.5", TimeSpan.FromSeconds(60));
        Assert.True(exit2 == 0, output2);
        Assert.True(GameProcess.DistinctColours(lobby) > 20, "the lobby looks blank");
        var boot = game.Report().GetProperty("boot");
        Assert.True(boot.GetProperty("loadingFaded").GetDouble() >= 5.2);
    }
}
