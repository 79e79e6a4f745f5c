using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Window.Tests;

[Collection("Window")]
public sealed class GameplayWindowTests
{
    private const string Song = "--play Tutorial --difficulty EASY";

    /// <summary>
    /// Two runs of the real window, one after the other (a new window takes the focus): one given key
    /// presses on the lanes while the song counts in and begins (long before its first note, so every
    /// press is a press at nothing), one left alone.
    /// </summary>
    [WindowFact]
    public void Key_presses_in_the_window_reach_the_lanes_and_the_count_in_and_the_song_are_drawn()
    {
        using var quiet = new GameProcess();
        using var played = new GameProcess();
        quiet.SeedAudioCache();
        played.SeedAudioCache();
        var countIn = Path.Combine(quiet.Folder, "count-in.png");
        var midSong = Path.Combine(played.Folder, "mid-song.png");
        var pressed = played.Start($"{Song} --quit-after 17 --screenshot \"{midSong}\" --at 15");

        // One xdotool script, timed by its own sleeps from the moment the window shows: the song starts
        // 5.2 s after that and counts in for 5 s; the keys go in during its first seconds.
        XDoTool($"search --sync --onlyvisible --pid {pressed.Id} --name Halcyon windowfocus --sync sleep 10.5 " +
                "key --clearmodifiers --delay 120 f f f f f f keydown f sleep 2 keyup f key --delay 120 j j j");

        var (exitPressed, outPressed) = pressed.Finish(TimeSpan.FromSeconds(40));
        var (exitQuiet, outQuiet) = quiet.Run($"{Song} --quit-after 9 --screenshot \"{countIn}\" --at 8.3", TimeSpan.FromSeconds(40));
        Assert.True(exitQuiet == 0, outQuiet);
        Assert.True(exitPressed == 0, outPressed);

        var alone = SongOf(quiet);
        var touched = SongOf(played);
        Assert.Equal("unfinished", alone.GetProperty("result").GetString());
        Assert.Equal(0, alone.GetProperty("misses").GetInt32());
        Assert.Equal(0, alone.GetProperty("emptyPresses").GetInt32());
        // Six taps, a hold and three taps: each reached a lane as a press at nothing.
        int presses = touched.GetProperty("emptyPresses").GetInt32();
        Assert.InRange(presses, 6, 10);
        Assert.Equal(presses, touched.GetProperty("misses").GetInt32());
        Assert.Equal(-100 * presses, touched.GetProperty("score").GetInt32());
        Assert.Equal(25 - presses, touched.GetProperty("battleHealth").GetInt32());

        Assert.True(GameProcess.DistinctColours(countIn) > 20, "the count-in looks blank");
        Assert.True(GameProcess.DistinctColours(midSong) > 20, "the song looks blank");
        // The count picture stands in the middle of the screen, over the stage.
        Assert.True(ShareDiffering(countIn, midSong, centre: true) > 0.05, "no count picture in the middle of the count-in");
    }

    private static JsonElement SongOf(GameProcess game)
    {
        var songs = game.Report().GetProperty("songs");
        Assert.Equal(1, songs.GetArrayLength());
        var song = songs[0];
        Assert.Equal("Tutorial", song.GetProperty("song").GetString());
        return song;
    }

    private static string XDoTool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException($"xdotool {arguments} did not finish"); }
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {error}");
        return output.Trim();
    }

    /// <summary>Share of sampled pixels (of the middle only, when asked) whose colour differs clearly between two pictures of the same size.</summary>
    private static double ShareDiffering(string a, string b, bool centre)
    {
        using var first = SKBitmap.Decode(a);
        using var second = SKBitmap.Decode(b);
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        int differing = 0, sampled = 0;
        int x0 = centre ? first.Width / 4 : 0, y0 = centre ? first.Height * 3 / 10 : 0;
        for (int y = y0; y < first.Height - y0; y += 4)
            for (int x = x0; x < first.Width - x0; x += 4)
            {
                var p = first.GetPixel(x, y);
                var q = second.GetPixel(x, y);
                sampled++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 48) differing++;
            }
        return (double)differing / sampled;
    }
}
