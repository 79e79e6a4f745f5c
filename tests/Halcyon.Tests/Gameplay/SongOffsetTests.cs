/*
 * Runs whole games through the Duel harness to check how a song's own offset is stored, changed
 * and used in judging. A test starts a Duel, adds a chart of eight taps in one lane, sets offsets
 * through the shared GameServices.Settings, then plays and reads back both the settings and the
 * timing the game judged. AddTaps has to run before Play, and the settings are reached only once a
 * Duel has started. The store test alone needs no Duel: it builds GameSettings over a key-value
 * store in memory.
 */
using Engine.Input;
using Engine.Storage;
using Halcyon.UI;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>A song's own offset: stored per song, added to the global one, moved on the count-in and the pause screen, applied from the end screens.</summary>
public sealed class SongOffsetTests
{
    private const int Lane = 1;
    /// <summary>
    /// Eight moments half a second apart, 1000, 1500 and so on to 4500 ms, in chart time.
    /// </summary>
    private static readonly float[] Taps = Enumerable.Range(0, 8).Select(i => 1000f + 500 * i).ToArray();

    /// <summary>
    /// Looked up again at each use, so a test reads the settings in force after its own Duel.Start.
    /// </summary>
    private static GameSettings Settings => GameServices.Settings!;

    [Fact]
    public void Each_song_keeps_its_own_offset_in_the_store_within_the_global_range()
    {
        var store = new MemoryKeyValueStore();
        var settings = new GameSettings(store);
        var changed = new List<string>();
        settings.Changed += changed.Add;
        settings.SetSongOffsetMs("Hexwire", -12);
        settings.SetSongOffsetMs("Tutorial", 999);
        // The value is already stored, so this call must raise no Changed event: the list checked
        // below holds the Tutorial key once.
        settings.SetSongOffsetMs("Tutorial", 999);

        // A second GameSettings over the same store shows the values were written out. 999 comes
        // back as the limit, 300, and a song never set reads 0.
        var again = new GameSettings(store);
        Assert.Equal((-12, 300, 0), (again.SongOffsetMs("Hexwire"), again.SongOffsetMs("Tutorial"), again.SongOffsetMs("Other")));
        Assert.Equal(0, again.AudioOffsetMs);
        Assert.Equal(new[] { GameSettings.Keys.SongOffset("Hexwire"), GameSettings.Keys.SongOffset("Tutorial") }, changed);
    }

    [Theory]
    [InlineData(0, 40, 0)]
    [InlineData(20, 20, 0)]
    [InlineData(40, -40, 40)]
    public void The_songs_offset_adds_to_the_global_one(int globalMs, int songMs, double judgedLateMs)
    {
        using var duel = Duel.Start();
        AddTaps(duel);
        Settings.AudioOffsetMs = globalMs;
        Settings.SetSongOffsetMs(SongId, songMs);
        Settings.SetSongOffsetMs("Another song", 100);
        // Pressed 40 ms late, offsets of 20 + 20 cancel the delay and the judged timing is 0; 40 −
        // 40 leaves the full 40 ms. The 100 ms stored for another song must not enter the sum.
        var judged = PlayTaps(duel, lateMs: 40);
        Assert.All(judged, late => Assert.InRange(late, judgedLateMs - 1.5, judgedLateMs + 1.5));
        duel.AssertNoErrors();
    }

    [Fact]
    public void The_count_in_and_the_pause_screen_move_the_songs_offset_with_their_keys_and_the_game_follows()
    {
        using var duel = Duel.Start();
        AddTaps(duel);
        duel.Play();
        duel.SeekTo(1.5);
        Assert.True(duel.Gm.IsCountingIn);
        for (int i = 0; i < 5; i++) duel.PressKey(Key.Equal);
        Assert.Equal(5, Settings.SongOffsetMs(SongId));
        // Only the count-in's control has a countInRow, which tells it from the one on the pause
        // screen.
        var countIn = duel.Screen.my!.GameObject.GetComponentsInChildren<SongOffsetControl>().Single(c => c.countInRow != null);
        Assert.True(countIn.countInRow!.ActiveSelf);
        Assert.Equal("Song offset +5 ms", countIn.value!.Text);
        Assert.Equal(0.005, duel.Gm.AudioOffsetSeconds, 6);

        duel.SeekTo(6);
        Assert.False(countIn.countInRow.ActiveSelf);
        // While the song plays the keys do nothing; paused, they move the offset again.
        duel.PressKey(Key.Minus);
        Assert.Equal(5, Settings.SongOffsetMs(SongId));
        Tap(duel.Screen.pauseButton!);
        duel.Step();
        // From +5, seventeen steps down give −12; the tap on the up button below then makes it
        // −11, with the global offset still 0.
        for (int i = 0; i < 17; i++) duel.PressKey(Key.Minus);
        Assert.Equal("Song offset −12 ms", duel.Screen.uiPause!.songOffset!.value!.Text);
        Tap(duel.Screen.uiPause.songOffset.up!);
        Assert.Equal((-11, 0), (Settings.SongOffsetMs(SongId), Settings.AudioOffsetMs));
        Assert.Equal(-0.011, duel.Gm.AudioOffsetSeconds, 6);
        duel.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Apply_on_either_end_screen_takes_the_plays_mean_timing_into_the_songs_offset(bool win)
    {
        using var duel = Duel.Start();
        AddTaps(duel);
        Settings.AudioOffsetMs = 30;
        Settings.SetSongOffsetMs(SongId, 4);
        PlayTaps(duel, lateMs: -12);
        if (win) Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 20));
        else
            for (int i = 0; duel.Ends.Count == 0 && i < 200; i++) duel.TapLane(0);
        duel.RunRealTime(1);
        Assert.Equal(new[] { win }, duel.Ends);

        var panel = win ? duel.Ui.uiWin!.resultsPanel! : duel.Ui.uiLose!.resultsPanel!;
        var apply = panel.applyOffset!;
        Assert.True(apply.GameObject.ActiveInHierarchy);
        // Heard 12 ms early, judged 12 ms more against the 34 ms of offsets already in force.
        int mean = ResultsPanel.OffsetToApply(duel.Screen.recorder!.Figures);
        Assert.InRange(mean, -47, -45);
        Assert.Equal($"Apply −{-mean} ms", ((Engine.UI.Label)apply.Caption!).Text);
        Tap(apply);
        // The second tap must change nothing: with a mean of −46 the song's offset goes from 4 to
        // −42 once, and the global 30 is left alone.
        Tap(apply);
        Assert.Equal((4 + mean, 30), (Settings.SongOffsetMs(SongId), Settings.AudioOffsetMs));
        Assert.False(apply.Interactable);
    }

    private static void AddTaps(Duel duel) =>
        duel.AddSong(Chart(1f, Section(true, Taps.Select(t => (t, Lane, 0f)).ToArray())), musicSeconds: 7);

    /// <summary>Plays the song with each note pressed <paramref name="lateMs"/> after its moment is heard; how late each was judged.</summary>
    private static List<double> PlayTaps(Duel duel, double lateMs)
    {
        duel.Play();
        var judged = duel.TapLate(Taps, Lane, lateMs);
        // Without this count, a run that judged nothing would pass the callers' checks on an empty
        // list.
        Assert.Equal(Taps.Length, judged.Count);
        return judged;
    }
}
