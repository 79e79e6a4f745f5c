using System.Text.Json;

namespace Window.Tests;

[Collection("Window")]
public sealed class GameplayWindowTests
{
    private const string Song = "--play Tutorial --difficulty EASY";

    /// <summary>
    /// Two runs of the real window, one after the other (a new window takes the focus): one given key
    /// presses on the lanes as soon as the song counts in (seconds before its first note, so every press
    /// is a press at nothing), one left alone. Each step waits for the game to say it got there.
    /// </summary>
    [WindowFact(Tools = "xdotool import")]
    public void Key_presses_in_the_window_reach_the_lanes_and_the_count_in_and_the_song_are_drawn()
    {
        using var played = new GameProcess();
        var pressed = played.Start($"{Song} --quit-after 600");
        pressed.WaitForLog("counts in");
        // Each press is held a quarter of a second: the window reads the keys once a frame, and on a busy
        // machine a frame can be long enough to swallow a shorter tap whole.
        string Tap(string key) => $"keydown {key} sleep 0.25 keyup {key} sleep 0.2 ";
        DesktopTools.Run("xdotool", $"windowfocus --sync {pressed.Window} " +
                         string.Concat(Enumerable.Repeat(Tap("f"), 6)) + "keydown f sleep 2 keyup f sleep 0.2 " +
                         string.Concat(Enumerable.Repeat(Tap("j"), 3)));
        pressed.WaitForLog("the music starts");
        var midSong = Path.Combine(played.Folder, "mid-song.png");
        DesktopTools.Capture(pressed.Window, midSong);
        DesktopTools.RequestClose(pressed.Window);
        var (exitPressed, outPressed) = pressed.Finish(GameProcess.Patience);
        Assert.True(exitPressed == 0, outPressed);

        using var quiet = new GameProcess();
        var alone = quiet.Start($"{Song} --quit-after 600");
        alone.WaitForLog("counts in");
        var countIn = Path.Combine(quiet.Folder, "count-in.png");
        DesktopTools.Capture(alone.Window, countIn);
        DesktopTools.RequestClose(alone.Window);
        var (exitQuiet, outQuiet) = alone.Finish(GameProcess.Patience);
        Assert.True(exitQuiet == 0, outQuiet);

        var untouched = SongOf(quiet);
        var touched = SongOf(played);
        Assert.Equal("unfinished", untouched.GetProperty("result").GetString());
        Assert.Equal(0, untouched.GetProperty("misses").GetInt32());
        Assert.Equal(0, untouched.GetProperty("emptyPresses").GetInt32());
        // Six taps, a hold and three taps: each reached a lane as a press at nothing.
        int presses = touched.GetProperty("emptyPresses").GetInt32();
        Assert.InRange(presses, 6, 10);
        Assert.Equal(presses, touched.GetProperty("misses").GetInt32());
        Assert.Equal(-100 * presses, touched.GetProperty("score").GetInt32());
        Assert.Equal(25 - presses, touched.GetProperty("battleHealth").GetInt32());

        Assert.True(GameProcess.DistinctColours(countIn) > 20, "the count-in looks blank");
        Assert.True(GameProcess.DistinctColours(midSong) > 20, "the song looks blank");
        // The count-in dims the stage; once the music plays the stage is bright.
        Assert.True(GameProcess.ShareDiffering(countIn, midSong, centre: true) > 0.05, "the count-in does not dim the stage");
        played.AssertNoErrors();
        quiet.AssertNoErrors();
    }

    private static JsonElement SongOf(GameProcess game)
    {
        var songs = game.Report().GetProperty("songs");
        Assert.Equal(1, songs.GetArrayLength());
        var song = songs[0];
        Assert.Equal("Tutorial", song.GetProperty("song").GetString());
        return song;
    }
}
