/*
 * Starts a game in a Duel, changes options through its live GameSettings and checks the result in
 * the score, note speed, drawn position, key handling or mixer gain. Most song tests take the same
 * path: add a chart, set the option, Play, SeekTo, place a note with NoteAt at a chosen distance,
 * then press its lane. Their charts hold one far-off note at 60 s, so the placed note is the one
 * being judged. The settings, key state, mixer and window mode are reached through static members,
 * so each duel is disposed before the next one starts.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Halcyon.Tovo;
using Halcyon.Tests.Gameplay;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Settings;

/// <summary>What each gameplay and sound option does to a running game (not only that it is stored).</summary>
public sealed class OptionEffectsTests
{
    /// <summary>
    /// The lane hint test expects the down arrow, which belongs to this lane; another lane number
    /// would need other sprite names there.
    /// </summary>
    private const int Lane = 1;
    private const double Ms = 0.001;

    /// <summary>
    /// Looked up on each use, so a test gets the settings of the game running now and not of an
    /// earlier one.
    /// </summary>
    private static GameSettings Settings => GameServices.Settings!;

    private static void AssertNoErrors(LogCapture log) =>
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

    /// <summary>Eight taps on one lane, half a second apart, from 1 s into the music.</summary>
    private static readonly float[] Taps = Enumerable.Range(0, 8).Select(i => 1000f + 500 * i).ToArray();

    /// <summary>
    /// The judged lateness is the 40 ms of the press less the offset: 40 - 40 = 0, and 40 - (-40) =
    /// 80.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(40, 0)]
    [InlineData(-40, 80)]
    public void The_audio_offset_moves_the_judgement_centre_against_the_heard_music(int offsetMs, double judgedLateMs)
    {
        using var log = new LogCapture();
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, Taps.Select(t => (t, Lane, 0f)).ToArray())), musicSeconds: 7);
        Settings.AudioOffsetMs = offsetMs;
        duel.Play();
        // A player who presses 40 ms after each note's moment is heard.
        var judged = duel.TapLate(Taps, Lane, 40);
        // How late each press came against its note's moment as the game judges it; one step adds at most 1 ms.
        Assert.Equal(Taps.Length, judged.Count);
        Assert.All(judged, late => Assert.InRange(late, judgedLateMs - 1.5, judgedLateMs + 1.5));
        // Even the presses judged 80 ms late still count as hits.
        Assert.Equal(0, duel.Gm.miss);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_visual_offset_moves_only_the_drawn_note_and_not_its_judgement()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        // At chart speed 1 a note covers 768 units a second, so 50 ms is 768 × 0.05 = 38.4 units.
        Settings.VisualOffsetMs = 50;
        duel.Play();
        duel.SeekTo(3);
        var note = duel.NoteAt(Lane, 200);
        duel.Step();

        // Drawn 50 ms further on its way down than where it is judged: 38.4 units lower.
        float judgedAbove = -note.DistanceBelowLineAt(duel.Gm.SongTime);
        Assert.Equal(judgedAbove - 38.4f, duel.DistanceOf(note), 1);
        var late = new List<double>();
        using (duel.RecordHitOffsets(late))
        {
            // Steps of 1 ms bring the song just up to the note's moment, so the press is at most
            // about 1 ms late. If the visual offset leaked into the judgement, the recorded value
            // would be some 50 ms away.
            var due = note.MomentSeconds;
            while (duel.Gm.SongTime < due) duel.Step(1, Ms);
            duel.PressLane(Lane);
        }
        Assert.InRange(Assert.Single(late), 0, 1.5);
        Assert.Equal(600, duel.Gm.score);
    }

    [Theory]
    [InlineData(LaneHint.ShapeAndColour, "note_down")]
    [InlineData(LaneHint.ColourOnly, "note_disc_down")]
    public void Lane_hints_choose_arrows_or_plain_discs_in_the_lanes_colour(LaneHint hints, string sprite)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.LaneHints = hints;
        duel.Play();
        duel.SeekTo(3);
        Assert.Same(GameServices.Sprite(sprite), duel.NoteAt(Lane, 300).imgNote!.Sprite);
    }

    /// <summary>
    /// Stored tenths of 0 stand for the chart's own speed, factor 1. The last two cases press
    /// earlier, at 150 and 300 ms, to show that the lower scores also keep their place in time.
    /// </summary>
    [Theory]
    [InlineData(0, 0.070, 600)]   // the chart's speed
    [InlineData(20, 0.070, 600)]  // 2.0×: twice the units, the same 70 ms
    [InlineData(5, 0.070, 600)]   // 0.5×
    [InlineData(20, 0.150, 400)]
    [InlineData(5, 0.300, 200)]
    public void A_scroll_speed_changes_the_travel_time_and_not_the_judgement_in_time(int tenths, double earlySeconds, int points)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.ScrollSpeedTenths = tenths;
        duel.Play();
        float factor = tenths == 0 ? 1 : tenths / 10f;
        // A faster scroll shortens the travel: 2.5 / 2 = 1.25 s at 20 tenths, and 2.5 / 0.5 = 5 s
        // at 5 tenths.
        Assert.Equal(2.5 / factor, duel.Gm.timeDelay, 4);
        duel.SeekTo(6);
        Assert.True(duel.Gm.IsPlaying);

        // Turns the time into a distance at the scaled speed: 0.070 × 768 × 2 = 107.52 units at
        // 2.0×, against 53.76 at the chart's speed. Windows measured in fixed units would score
        // the two differently.
        var note = duel.NoteAt(Lane, (float)(earlySeconds * 768 * factor));
        // The speed is negative because notes move down towards the line.
        Assert.Equal(-768 * factor, note.noteSpeed, 2);
        duel.PressLane(Lane);
        Assert.Equal(points, duel.Gm.score);
    }

    [Theory]
    [InlineData(1.07f, 1000, Judgement.Perfect)]  // the slowest catalogue chart
    [InlineData(2.55f, 1000, Judgement.Perfect)]  // the fastest
    [InlineData(0.5f, 600, Judgement.Good)]
    [InlineData(2.55f, 2000, Judgement.NotBad)]
    public void A_constant_scroll_keeps_every_chart_on_screen_for_the_chosen_time_and_its_windows_in_time(
        float chartSpeed, int onScreenMs, Judgement kind)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(chartSpeed, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.ScrollSpeedTenths = 20; // left behind by the constant scroll
        Settings.ScrollTimeMs = onScreenMs;
        duel.Play();
        Assert.Equal(onScreenMs / 1000.0, duel.Gm.timeDelay, 4);
        // The chart's own windows in time, as at its own speed.
        var windows = TimingWindows.ForNoteSpeed(768 * chartSpeed);
        // The windows must come from the chart's speed and not from the speed the constant scroll
        // gives the notes, or choosing a scroll time would make a song easier or harder.
        Assert.Equal(windows, duel.Gm.Rules.Windows);
        duel.SeekTo(6);

        // Units a second that cover the lane's whole length in the chosen time, whatever the chart's speed.
        float unitsPerSecond = duel.Gm.MoveLength / (onScreenMs / 1000f);
        float windowMs = kind switch { Judgement.Perfect => windows.PerfectMs, Judgement.Good => windows.GoodMs, _ => windows.NotBadMs };
        // A press at 95% of the window is inside it but near its outer edge, so a window only a
        // little too narrow fails. The time is turned into units with the constant speed, because
        // that is how fast the note really moves here.
        var note = duel.NoteAt(Lane, 0.95f * windowMs / 1000f * unitsPerSecond);
        Assert.Equal(-unitsPerSecond, note.noteSpeed, 1);
        duel.PressLane(Lane);
        Assert.Equal(JudgementWindows.Points(kind), duel.Gm.score);
    }

    [Fact]
    public void A_key_bound_to_a_lane_presses_it_and_the_key_it_took_presses_the_lane_it_came_from()
    {
        using var log = new LogCapture();
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        // Lane 1's main key becomes J, which lane 2 had: lane 2 gets F.
        Settings.KeyBindings = Settings.KeyBindings.With(BoundAction.Lane1, Key.J);
        duel.Play();
        duel.SeekTo(3);

        // Distance 0 puts the note on the line, so a press that reaches the right lane scores a
        // full 600.
        duel.NoteAt(1, 0);
        PressKey(duel, Key.J);
        Assert.Equal(600, duel.Gm.score);
        // The hit note must also have left its lane's list; the score alone would not show which
        // lane took the press.
        Assert.Empty(duel.Gm.CurrentPlayerNotes[1]);
        duel.NoteAt(2, 0);
        PressKey(duel, Key.F);
        Assert.Equal(1200, duel.Gm.score);
        Assert.Empty(duel.Gm.CurrentPlayerNotes[2]);

        // A binding changed during a song takes effect at once.
        Settings.KeyBindings = Settings.KeyBindings.With(BoundAction.Lane3, Key.Q);
        duel.NoteAt(3, 0);
        PressKey(duel, Key.Q);
        Assert.Equal(1800, duel.Gm.score);
        // Q was free, so nothing was swapped and K now belongs to no action. Pressing it must
        // change neither the score nor the miss count.
        PressKey(duel, Key.K);
        Assert.Equal(1800, duel.Gm.score);
        Assert.Equal(0, duel.Gm.miss);
        AssertNoErrors(log);
    }

    [Fact]
    public void The_pause_key_follows_its_binding()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.KeyBindings = Settings.KeyBindings.With(BoundAction.Pause, Key.Space);
        duel.Play();
        duel.SeekTo(6);
        // P is the default pause key. Space was free, so P is left without an action and must do
        // nothing.
        PressKey(duel, Key.P);
        Assert.True(duel.Gm.IsPlaying);
        PressKey(duel, Key.Space);
        Assert.False(duel.Gm.IsPlaying);
        Assert.True(duel.Screen.uiPause!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Holds the key for one step and gives the release a step of its own, so the game sees both
    /// states and a later press of the same key counts as a new one.
    /// </summary>
    private static void PressKey(Duel duel, Key key)
    {
        InputState.SetKey(key, true);
        duel.Step();
        InputState.SetKey(key, false);
        duel.Step();
    }

    [Fact]
    public void Volumes_reach_the_faders_of_the_songs_tracks_and_M_mutes_everything_anywhere()
    {
        using var duel = Duel.Start();
        Settings.MusicVolume = 50;
        Settings.VoiceVolume = 20;
        Settings.EffectsVolume = 0;
        var music = AudioAssistant.Instance!;
        // The gains below only matter if the sources play through these groups, so the routing is
        // checked first.
        Assert.Same(SoundMix.Music, music.songMusic!.outputAudioMixerGroup);
        Assert.Same(SoundMix.Voices, music.voiceMusic!.outputAudioMixerGroup);
        Assert.Same(SoundMix.Music, SoundManager.Instance!.bgMusic!.outputAudioMixerGroup);
        Assert.Same(SoundMix.Effects, SoundManager.Instance!.fxSound!.outputAudioMixerGroup);
        // Volumes are stored as 0 to 100 and reach the mixer as 0 to 1: 50 gives 0.5 and 20 gives
        // 0.2.
        Assert.Equal((0.5f, 0.2f, 0f), (SoundMix.Music.Gain, SoundMix.Voices.Gain, SoundMix.Effects.Gain));

        InputState.SetKey(Key.M, true);
        duel.Step();
        InputState.SetKey(Key.M, false);
        duel.Step();
        Assert.True(Settings.Muted);
        Assert.Equal((0f, 0f, 0f), (SoundMix.Music.Gain, SoundMix.Voices.Gain, SoundMix.Effects.Gain));
        // The release step above is what makes this a second press, which undoes the mute.
        InputState.SetKey(Key.M, true);
        duel.Step();
        Assert.False(Settings.Muted);
        // Muting must leave the stored volume alone, so the old gain of 0.5 comes back.
        Assert.Equal(0.5f, SoundMix.Music.Gain);
    }

    [Fact]
    public void With_reduced_motion_a_hit_vibrates_without_shaking_the_button()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.ReducedMotion = true;
        duel.Play();
        duel.SeekTo(3);
        var picture = duel.Button(Lane).buttonImage!.Transform;
        var home = picture.LocalPosition;
        // The counter is static and may already have counted earlier vibrations, so only the
        // difference is checked.
        int before = Utils.Vibration.Count;

        duel.NoteAt(Lane, 0);
        duel.PressLane(Lane);
        duel.Step();
        Assert.Equal(before + 1, Utils.Vibration.Count);
        Assert.Equal(home, picture.LocalPosition);

        Settings.ReducedMotion = false;
        // The lane is still held from the first press; without the release the second would not be
        // a new press.
        duel.ReleaseLane(Lane);
        duel.NoteAt(Lane, 0);
        duel.PressLane(Lane);
        // Checked with no step in between: the shake moves the picture at the press itself. This
        // also proves that the position compared above is one that a shake would change.
        Assert.NotEqual(home, picture.LocalPosition);
    }

    [Fact]
    public void Full_screen_follows_the_setting_and_F11_and_is_remembered_at_the_next_start()
    {
        // The inner block ends the first game before the second starts, as both use the same
        // static window mode.
        using (var duel = Duel.Start())
        {
            Assert.False(WindowMode.FullScreen);
            WindowMode.FullScreen = true; // F11 in the window
            Assert.True(Settings.FullScreen);
            Settings.FullScreen = false;
            Assert.False(WindowMode.FullScreen);
        }

        // A save folder left by a game that ended in full screen.
        using var next = Support.GameHarness.Start(dir =>
        {
            // Disposed when the callback returns, so the save file is closed again before the game
            // goes on to use it.
            using var store = Engine.Storage.SqliteKeyValueStore.Open(Path.Combine(dir, "save.db"));
            store.SetInt(GameSettings.Keys.FullScreen, 1);
        });
        // The stored value counts only once start-up has loaded it, so the test runs the game
        // until then, for 10 s at most.
        Assert.True(next.RunUntil(() => DatabaseManager.Instance?.IsInitialzed == true, 10));
        Assert.True(WindowMode.FullScreen);
    }
}
