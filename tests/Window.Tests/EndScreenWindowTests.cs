using System.Text.Json;

namespace Window.Tests;

/// <summary>
/// The end of a short song of the data folder in the real window: the bot wins it and Enter collects the
/// gold; left alone it is lost and Enter, on retry, starts it again. Keys go in once the game's log says
/// the screen is up; the game is closed once the last of them is answered, however long a busy machine took.
/// </summary>
[Collection("Window")]
public sealed class EndScreenWindowTests
{
    private const string SongId = "Metronome";

    /// <summary>A song of <paramref name="notes"/> player notes 150 ms apart from 1 s of music, with 20 s of quiet audio (the shortest a song may be).</summary>
    private static void WriteSong(GameProcess game, int notes) =>
        UserSongs.Write(game.DataDir, SongId, Enumerable.Range(0, notes).Select(i => (1000 + 150 * i, i % 4)), seconds: 20);

    [WindowFact(Tools = "xdotool")]
    public void A_won_song_ends_on_the_win_screen_and_Enter_collects_its_gold_into_the_lobby()
    {
        using var game = new GameProcess();
        WriteSong(game, notes: 4);
        var running = game.Start($"--play {SongId} --difficulty HARD --autoplay --quit-after 600");
        string shown = running.WaitForLog("Win screen: " + SongId);
        int gold = int.Parse(System.Text.RegularExpressions.Regex.Match(shown, @"gold (\d+)").Groups[1].Value);
        // HARD pays 100 gold and 15 a star (a slow frame of the window may turn a bot's perfect into a good).
        Assert.InRange(gold, 100, 145);
        PressIn(running, "Return");
        running.WaitForLog("Win screen: collected");
        running.WaitForLog("Lobby shown after a song");
        DesktopTools.RequestClose(running.Window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);

        var report = game.Report();
        var song = Assert.Single(report.GetProperty("songs").EnumerateArray());
        Assert.Equal("win", song.GetProperty("result").GetString());
        // The figures of the song are in the report (how many the bot hit depends on the window's frames).
        Assert.InRange(song.GetProperty("maxCombo").GetInt32(), 1, 4);
        Assert.InRange(song.GetProperty("accuracy").GetDouble(), 0.0, 1.0);
        // The player began with nothing: the lobby's gold is what the win screen showed.
        Assert.Equal(gold, report.GetProperty("gold").GetInt32());
        game.AssertNoErrors();
    }

    [WindowFact(Tools = "xdotool")]
    public void A_song_left_alone_ends_on_the_lose_screen_and_Enter_retries_it()
    {
        using var game = new GameProcess();
        WriteSong(game, notes: 30);
        var running = game.Start($"--play {SongId} --difficulty EASY --quit-after 600");
        running.WaitForLog("Lose screen: " + SongId);
        PressIn(running, "Return");
        running.WaitForLog("Lose screen: retry");
        running.WaitForLog($"Song '{SongId}' (EASY) counts in.", times: 2);
        DesktopTools.RequestClose(running.Window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);

        var songs = game.Report().GetProperty("songs").EnumerateArray().ToList();
        Assert.Equal(2, songs.Count);
        Assert.Equal("lose", songs[0].GetProperty("result").GetString());
        Assert.Equal(0, songs[0].GetProperty("battleHealth").GetInt32());
        Assert.Equal(0.0, songs[0].GetProperty("accuracy").GetDouble());
        // The same song, started again by retry, still under way when the window was closed.
        Assert.Equal(SongId, songs[1].GetProperty("song").GetString());
        Assert.Equal("EASY", songs[1].GetProperty("difficulty").GetString());
        Assert.Contains(songs[1].GetProperty("result").GetString(), new[] { "unfinished", "lose" });
        game.AssertNoErrors();
    }

    /// <summary>Focuses the game's window and holds <paramref name="key"/> a quarter of a second: a press and release within one slow frame would be lost.</summary>
    private static void PressIn(GameProcess.Running running, string key) =>
        DesktopTools.Run("xdotool", $"windowfocus --sync {running.Window} keydown --clearmodifiers {key} sleep 0.25 keyup {key}");
}
