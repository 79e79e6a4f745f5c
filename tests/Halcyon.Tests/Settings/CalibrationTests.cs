/*
 * Tests the audio calibration on two levels: the UICalibration screen in a game that is stepped by
 * hand, and CalibrationRun, the arithmetic below it, fed with times directly. The screen tests
 * call Started to open the screen through the settings and press Start, then step the game until a
 * given moment of the click track is heard and tap by pointer or key. The outcome is read from the
 * screen's Run, where an offset is in milliseconds and positive for a late tap.
 */
using Engine.Diagnostics;
using Engine.UI;
using Halcyon.Tests.Gameplay;
using Halcyon.UI;

namespace Halcyon.Tests.Settings;

public sealed class CalibrationTests
{
    /// <summary>
    /// The same pointer id for the down and the up makes the two one tap.
    /// </summary>
    private const int Finger = 4000;

    /// <summary>The calibration screen opened from the settings, started.</summary>
    private static UICalibration Started(Duel duel)
    {
        var ui = Tovo.GameManager.Instance!.uiController!;
        ui.OpenSettings();
        duel.Step();
        var screen = ui.uiSetting!.gameplayOptions!.calibration!;
        // Looked up by its path in the settings panel, so renaming or moving a node on the way
        // breaks each test that starts here.
        var calibrate = ui.uiSetting.Transform.Find("Panel/Scroll/Content/Calibrate/Button")!.GameObject.GetComponent<Button>()!;
        Duel.Tap(calibrate);
        duel.Step();
        Assert.True(screen.IsShow);
        Duel.Tap(screen.btnStart!);
        duel.Step();
        Assert.True(screen.IsRunning);
        return screen;
    }

    /// <summary>
    /// A bot that taps the pad <paramref name="lateMs"/> after each heard click of the beats it is given,
    /// the game stepped by the millisecond.
    /// </summary>
    private static void TapAlong(Duel duel, UICalibration screen, double lateMs, IEnumerable<int> beats)
    {
        var pad = screen.pad!.RectTransform;
        foreach (int beat in beats)
        {
            // The beats must be in ascending order, because the heard time only moves forward. A
            // lateMs of 25 means 0.025 s after the click.
            Hear(duel, screen, CalibrationRun.BeatTime(beat) + lateMs / 1000);
            EventSystem.PointerDown(Finger, EventSystem.Center(pad));
            EventSystem.PointerUp(Finger, EventSystem.Center(pad));
        }
        // The suggestion is checked once the run is over, so the game goes on until then, for 15 s
        // at most.
        Assert.True(duel.RunUntil(() => !screen.IsRunning, 15));
    }

    /// <summary>Steps the game by the millisecond until <paramref name="seconds"/> of the click track are heard; the run must stay on.</summary>
    private static void Hear(Duel duel, UICalibration screen, double seconds)
    {
        // Steps of one millisecond keep the tap close to the wanted moment; the tests on the
        // screen still allow 2 ms either way.
        while (screen.HeardSeconds < seconds)
        {
            Assert.True(screen.IsRunning);
            duel.Step(1, 0.001);
        }
    }

    [Fact]
    public void A_player_who_taps_25_ms_after_each_heard_click_is_offered_25_ms_and_Apply_stores_it()
    {
        using var log = new LogCapture();
        using var duel = Duel.Start();
        var screen = Started(duel);

        TapAlong(duel, screen, 25, Enumerable.Range(0, CalibrationRun.Beats));

        var run = screen.Run!;
        Assert.Equal(CalibrationRun.Beats, run.TapCount);
        Assert.InRange(run.SuggestedMs!.Value, 23, 27);
        // Every tap's offset is shown under its beat.
        Assert.All(screen.beatTexts, t => Assert.Matches(@"^\+2[3-7]$", t.Text));
        Assert.Contains($"+{run.SuggestedMs} ms", screen.suggestion!.Text);
        Assert.True(screen.btnApply!.Interactable);

        Duel.Tap(screen.btnApply!);
        Assert.Equal(run.SuggestedMs, GameServices.Settings!.AudioOffsetMs);
        Assert.False(screen.IsShow);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_fewer_than_half_the_beats_tapped_nothing_is_suggested_and_Apply_stays_off()
    {
        using var duel = Duel.Start();
        // A value other than the default candidate shows at the end whether the disabled button
        // has written anything.
        GameServices.Settings!.AudioOffsetMs = 12;
        var screen = Started(duel);

        // One tap short of the number a suggestion needs.
        TapAlong(duel, screen, 40, Enumerable.Range(0, CalibrationRun.MinTaps - 1));

        Assert.Null(screen.Run!.SuggestedMs);
        Assert.False(screen.btnApply!.Interactable);
        Assert.Contains("Too few taps", screen.suggestion!.Text);
        Duel.Tap(screen.btnApply!);
        Assert.Equal(12, GameServices.Settings.AudioOffsetMs);
    }

    [Theory]
    [InlineData(Engine.Input.Key.Space)]
    [InlineData(Engine.Input.Key.D)]
    [InlineData(Engine.Input.Key.K)]
    [InlineData(Engine.Input.Key.Left)]  // an arrow: it moves no focus either
    [InlineData(Engine.Input.Key.Up)]
    public void During_a_run_a_tap_key_taps_the_pad_and_presses_no_focused_button(Engine.Input.Key key)
    {
        using var duel = Duel.Start();
        var screen = Started(duel);
        // The focus rests on a button of the screen, shown, as after a player's Tab onto Close.
        FocusSystem.Focus(screen.btnClose!.GameObject);
        FocusSystem.ShowRing(true);

        for (int beat = 0; beat < 3; beat++)
        {
            Hear(duel, screen, CalibrationRun.BeatTime(beat));
            duel.PressKey(key);
        }

        // Space on the focused Close button would have hidden the screen, and an arrow would have
        // moved the focus. Both must be unchanged, while the three presses count as taps.
        Assert.True(screen.IsShow);
        Assert.True(screen.IsRunning);
        Assert.Equal(3, screen.Run!.TapCount);
        Assert.Same(screen.btnClose.GameObject, FocusSystem.Focused);
        duel.AssertNoErrors();
    }

    [Fact]
    public void Once_the_run_is_over_the_keys_reach_the_screens_buttons_again()
    {
        using var duel = Duel.Start();
        var screen = Started(duel);
        // No beat is tapped here: the run ends by itself.
        Assert.True(duel.RunUntil(() => !screen.IsRunning, 15));
        FocusSystem.Focus(screen.btnClose!.GameObject);
        duel.PressKey(Engine.Input.Key.Space);
        Assert.False(screen.IsShow);
    }

    [Fact]
    public void A_lane_key_the_player_bound_taps_and_the_key_it_replaced_does_not()
    {
        using var duel = Duel.Start();
        // With gives back the changed bindings, so the result has to be assigned. This happens
        // before the run starts.
        GameServices.Settings!.KeyBindings = GameServices.Settings.KeyBindings.With(BoundAction.Lane0, Engine.Input.Key.Q);
        var screen = Started(duel);
        Hear(duel, screen, CalibrationRun.BeatTime(0));
        duel.PressKey(Engine.Input.Key.D);
        Hear(duel, screen, CalibrationRun.BeatTime(1));
        duel.PressKey(Engine.Input.Key.Q);
        // Each key was pressed on a beat of its own, so the offsets tell which one counted: D on
        // beat 0 left none, Q on beat 1 did.
        Assert.Null(screen.Run!.Offsets[0]);
        Assert.NotNull(screen.Run.Offsets[1]);
    }

    [Theory]
    // taps (seconds after each beat's click; null: not tapped), the suggestion
    [InlineData(new[] { 0.030, 0.030, 0.030, 0.030, 0.030, 0.030, 0.030, 0.030 }, 30)]
    [InlineData(new[] { 0.020, 0.020, 0.020, 0.020, 0.030, 0.030, 0.030, 0.030 }, 25)] // even count: between the middle two
    [InlineData(new[] { -0.050, -0.050, -0.050, -0.050, -0.050, 0.200, 0.250, 0.290, -0.050 }, -50)] // strays do not pull the median
    public void The_suggestion_is_the_median_of_the_taps(double[] lateSeconds, int suggested)
    {
        // In the second row the middle taps are 20 and 30 ms, which gives 25. In the third, six of
        // nine taps are at -50, so the median stays there, while the mean would be about +49.
        var run = new CalibrationRun();
        for (int i = 0; i < lateSeconds.Length; i++) run.Tap(CalibrationRun.BeatTime(i) + lateSeconds[i]);
        Assert.Equal(suggested, run.SuggestedMs);
    }

    [Fact]
    public void A_tap_counts_once_for_the_nearest_click_within_half_a_beat()
    {
        var run = new CalibrationRun();
        Assert.Null(run.Tap(CalibrationRun.BeatTime(0) - 0.4));            // nearer the last lead click
        // An early tap has a negative offset: 0.1 s before beat 0 gives -100 ms.
        Assert.Equal((0, -100.0), Round(run.Tap(CalibrationRun.BeatTime(0) - 0.1)));
        Assert.Null(run.Tap(CalibrationRun.BeatTime(0) + 0.05));           // that beat has its tap
        Assert.Equal((1, 300.0), Round(run.Tap(CalibrationRun.BeatTime(1) + 0.3)));
        // 0.4 s is more than half a beat, and no later beat follows that could take the tap.
        Assert.Null(run.Tap(CalibrationRun.BeatTime(CalibrationRun.Beats - 1) + 0.4));
        Assert.Equal(2, run.TapCount);
    }

    /// <summary>
    /// Rounds away floating-point noise so that the tuples compare exactly, and lets the null of a
    /// refused tap through.
    /// </summary>
    private static (int, double)? Round((int beat, double ms)? tap) => tap is { } t ? (t.beat, Math.Round(t.ms, 6)) : null;
}
