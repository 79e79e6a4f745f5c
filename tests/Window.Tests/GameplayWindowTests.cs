using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Window.Tests;

[Collection("Window")]
public sealed class GameplayWindowTests(ITestOutputHelper output)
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

    /// <summary>
    /// Presses sent at the notes' heard moments are judged perfect. A song of the data folder: 24 notes 450 ms
    /// apart at a chart speed whose perfect window is ±33 ms. The game logs when the song's first sample was
    /// heard (on the monotonic clock every process shares); each press goes out at that moment plus its
    /// note's, from this process, and the moment it actually went out is kept. A busy machine may send a
    /// press late: the share is taken over the presses that went out within 10 ms of their moment, and the
    /// judged offsets must follow the sent ones on average (within 15 ms, half the perfect window: on a busy
    /// machine the device's reported latency moves by a few milliseconds during the song), so a late sender is
    /// not the game's fault.
    /// </summary>
    [WindowFact(Tools = "xdotool")]
    public void Presses_sent_at_the_notes_heard_moments_are_judged_perfect()
    {
        const string id = "Heartbeat";
        var notes = Enumerable.Range(0, 24).Select(i => (ms: 2500 + 450 * i, lane: i % 4)).ToArray();
        using var game = new GameProcess();
        UserSongs.Write(game.DataDir, id, notes, seconds: 20, speed: 2.5f);
        var running = game.Start($"--play {id} --difficulty HARD --quit-after 600");
        running.WaitForLog("counts in");
        DesktopTools.Run("xdotool", $"windowfocus --sync {running.Window}");
        string line = running.WaitForLog("its first sample was heard at");
        double zero = double.Parse(Regex.Match(line, @"heard at ([0-9.]+) s").Groups[1].Value, CultureInfo.InvariantCulture);

        string[] keys = ["d", "f", "j", "k"];
        var events = notes
            .SelectMany(n => new[] { (at: zero + n.ms / 1000.0, key: keys[n.lane], down: true), (at: zero + n.ms / 1000.0 + 0.08, key: keys[n.lane], down: false) })
            .OrderBy(e => e.at).ToList();
        Assert.True(events[0].at > TimedKeys.Now + 0.2, "the song's first note came before its press could be sent");
        double[] sent;
        using (var sender = new TimedKeys()) sent = sender.Send(events);
        var lateMs = events.Select((e, i) => (e, i)).Where(x => x.e.down).Select(x => (sent[x.i] - x.e.at) * 1000).ToArray();

        running.WaitForLog($"Song '{id}' ended");
        DesktopTools.RequestClose(running.Window);
        var (exit, said) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, said);
        var song = game.Report().GetProperty("songs")[0];
        int perfect = song.GetProperty("perfect").GetInt32();
        int onTime = lateMs.Count(ms => Math.Abs(ms) <= 10);
        string seen = $"{perfect} perfect of {notes.Length}; {onTime} presses went out within 10 ms (sent late by {string.Join(", ", lateMs.Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture)))} ms); " +
                      $"judged offset mean {song.GetProperty("meanOffsetMs").GetDouble():F1} ms";
        output.WriteLine(seen);
        Assert.True(perfect >= 0.8 * onTime, seen);
        Assert.True(Math.Abs(song.GetProperty("meanOffsetMs").GetDouble() - lateMs.Average()) <= 15, seen);
        Assert.Equal(0, song.GetProperty("emptyPresses").GetInt32());
        game.AssertNoErrors();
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
