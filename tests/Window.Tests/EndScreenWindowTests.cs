using System.Diagnostics;
using System.Text.Json;

namespace Window.Tests;

/// <summary>
/// The end of a short song of the data folder in the real window: the bot wins it and Enter collects the
/// gold; left alone it is lost and Enter, on retry, starts it again. Keys go in once the game's log says
/// the screen is up.
/// </summary>
[Collection("Window")]
public sealed class EndScreenWindowTests
{
    private const string SongId = "Metronome";

    /// <summary>A song of <paramref name="notes"/> player notes 150 ms apart from 1 s of music, with 20 s of quiet audio (the shortest a song may be).</summary>
    private static void WriteSong(GameProcess game, int notes) =>
        UserSongs.Write(game.DataDir, SongId, Enumerable.Range(0, notes).Select(i => (1000 + 150 * i, i % 4)), seconds: 20);

    [WindowFact]
    public void A_won_song_ends_on_the_win_screen_and_Enter_collects_its_gold_into_the_lobby()
    {
        using var game = new GameProcess();
        WriteSong(game, notes: 4);
        var running = game.Start($"--play {SongId} --difficulty HARD --autoplay --quit-after 60");
        string shown = WaitForLog(game, "Win screen: " + SongId);
        int gold = int.Parse(System.Text.RegularExpressions.Regex.Match(shown, @"gold (\d+)").Groups[1].Value);
        // HARD pays 100 gold and 15 a star (a slow frame of the window may turn a bot's perfect into a good).
        Assert.InRange(gold, 100, 145);
        XDoTool($"search --sync --onlyvisible --pid {running.Id} --name Halcyon windowfocus --sync {HeldKey("Return")}");
        WaitForLog(game, "Win screen: collected");
        WaitForLog(game, "Lobby shown after a song");
        var (exit, output) = running.Finish(TimeSpan.FromSeconds(150));
        Assert.True(exit == 0, output);

        var report = game.Report();
        var song = Assert.Single(report.GetProperty("songs").EnumerateArray());
        Assert.Equal("win", song.GetProperty("result").GetString());
        // The figures of the song are in the report (how many the bot hit depends on the window's frames).
        Assert.InRange(song.GetProperty("maxCombo").GetInt32(), 1, 4);
        Assert.InRange(song.GetProperty("accuracy").GetDouble(), 0.0, 1.0);
        // The player began with nothing: the lobby's gold is what the win screen showed.
        Assert.Equal(gold, report.GetProperty("gold").GetInt32());
        Assert.DoesNotContain("ERROR", File.ReadAllText(LogPath(game)));
    }

    [WindowFact]
    public void A_song_left_alone_ends_on_the_lose_screen_and_Enter_retries_it()
    {
        using var game = new GameProcess();
        WriteSong(game, notes: 30);
        var running = game.Start($"--play {SongId} --difficulty EASY --quit-after 60");
        WaitForLog(game, "Lose screen: " + SongId);
        XDoTool($"search --sync --onlyvisible --pid {running.Id} --name Halcyon windowfocus --sync {HeldKey("Return")}");
        WaitForLog(game, "Lose screen: retry");
        var (exit, output) = running.Finish(TimeSpan.FromSeconds(150));
        Assert.True(exit == 0, output);

        var songs = game.Report().GetProperty("songs").EnumerateArray().ToList();
        Assert.Equal(2, songs.Count);
        Assert.Equal("lose", songs[0].GetProperty("result").GetString());
        Assert.Equal(0, songs[0].GetProperty("battleHealth").GetInt32());
        Assert.Equal(0.0, songs[0].GetProperty("accuracy").GetDouble());
        // The same song, started again by retry, still under way or lost again when the run ended.
        Assert.Equal(SongId, songs[1].GetProperty("song").GetString());
        Assert.Equal("EASY", songs[1].GetProperty("difficulty").GetString());
        Assert.Contains(songs[1].GetProperty("result").GetString(), new[] { "unfinished", "lose" });
        Assert.DoesNotContain("ERROR", File.ReadAllText(LogPath(game)));
    }

    /// <summary>A key held for a quarter of a second: a press and release within one slow frame would be lost.</summary>
    private static string HeldKey(string key) => $"keydown --clearmodifiers {key} sleep 0.25 keyup {key}";

    private static string LogPath(GameProcess game) => Path.Combine(game.DataDir, "logs", "halcyon.log");

    /// <summary>Waits (generously) for a line of the game's log that contains <paramref name="text"/>, and returns it.</summary>
    private static string WaitForLog(GameProcess game, string text)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(150))
        {
            string path = LogPath(game);
            if (File.Exists(path))
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                string? line;
                while ((line = reader.ReadLine()) != null)
                    if (line.Contains(text)) return line;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"the game's log never said \"{text}\"");
    }

    private static void XDoTool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException($"xdotool {arguments} did not finish"); }
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {error}");
    }
}
