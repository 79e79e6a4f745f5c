using Engine.Storage;
using System.Text.Json;

namespace Window.Tests;

[Collection("Window")]
public sealed class LobbyWindowTests
{
    /// <summary>
    /// A player at the keyboard: once the lobby is up, Enter alone starts the focused song (the first
    /// owned one), the bot plays it to its end, Enter on the win screen collects and goes home, and the lobby is back with
    /// the song's play counted in the save and its start in the analytics.
    /// </summary>
    [WindowFact(Tools = "xdotool")]
    public void Enter_in_the_lobby_plays_the_focused_song_to_its_end_and_home_returns_to_the_lobby()
    {
        using var game = new GameProcess();
        var running = game.Start("--autoplay --quit-after 900");
        running.WaitForLog("Loading screen gone");
        DesktopTools.Run("xdotool", $"windowfocus --sync {running.Window} key --clearmodifiers Return");
        running.WaitForLog("Song 'Tutorial' (EASY) counts in.");
        running.WaitForLog("Song 'Tutorial' ended: win");
        // The win screen opens with the focus on its collect: Enter takes the gold and goes home.
        int lobbyShown = Count(game, "Lobby shown");
        var back = System.Diagnostics.Stopwatch.StartNew();
        while (Count(game, "Lobby shown") == lobbyShown)
        {
            Assert.True(back.Elapsed < GameProcess.Patience, "the game did not go back to the lobby:\n" + string.Join('\n', game.LogLines().TakeLast(20)));
            Assert.False(running.HasExited, "the game left before going back to the lobby");
            DesktopTools.Run("xdotool", $"windowfocus --sync {running.Window} key --clearmodifiers Return sleep 2");
        }
        DesktopTools.RequestClose(running.Window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);

        using (var store = SqliteKeyValueStore.Open(Path.Combine(game.DataDir, "save.db")))
        using (var record = JsonDocument.Parse(store.GetString("Data_song_Tutorial", "{}")))
            Assert.Equal(1, record.RootElement.GetProperty("PlayedAmount").GetInt32());
        var events = AnalyticsEvents(game);
        int song = events.IndexOf("play_song_Tutorial");
        Assert.True(song >= 0, "no play_song_Tutorial event: " + string.Join(", ", events));
        Assert.Equal("play_normal", events.ElementAtOrDefault(song + 1));
        game.AssertNoErrors();
    }

    private static int Count(GameProcess game, string text) => game.LogLines().Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The analytics events of the run, in order.</summary>
    private static List<string> AnalyticsEvents(GameProcess game)
    {
        var folder = Path.Combine(game.DataDir, "analytics");
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.GetFiles(folder, "events-*.jsonl").Order()
            .SelectMany(File.ReadAllLines).Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event" && e.GetProperty("source").GetString() == "analytics")
            .Select(e => e.GetProperty("name").GetString()!).ToList();
    }
}
