/*
 * Checks single tweens of a TweenEngine: start and end values, delays, loops, clocks, killing,
 * pausing, callbacks and errors. The usual path is to create a tween on the probe or on a captured
 * local, advance the FrameClock, then read the value and the handle's state. Linear easing is
 * chosen where a midpoint is checked, so the expected number is plain interpolation. Run steps
 * whole frames of 1/60 s, while Jump covers the same time in one update. Tests that call
 * engine.Update themselves pass absolute times.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so engine, clock and probe
    /// start fresh at time 0.
    /// </summary>
    private readonly TweenEngine engine = new();
    private readonly FrameClock clock;
    private readonly Probe probe = new();

    public TweenTests()
    {
        clock = new FrameClock(engine);
    }

    [Fact]
    public void A_tween_runs_from_the_current_value_to_the_end_and_completes_once()
    {
        probe.SetTweenValue(TweenProperty.FillAmount, new Vector4(0.2f, 0, 0, 0));
        int completed = 0;
        var tween = engine.To(probe, TweenProperty.FillAmount, 0.9f, 2f).SetEase(Ease.Linear).OnComplete(() => completed++);

        clock.Run(1.0);
        // Halfway from 0.2 to 0.9 is 0.55.
        Assert.Equal(0.55f, probe[TweenProperty.FillAmount], 1e-4f);
        Assert.True(tween.IsActive);
        clock.Run(1.0);
        clock.Run(1.0);

        // No tolerance here: the last update must write the end value itself. The extra second
        // shows that completion does not fire again.
        Assert.Equal(0.9f, probe[TweenProperty.FillAmount]);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void The_default_ease_is_OutQuad()
    {
        float value = 0;
        engine.To(() => value, v => value = v, 1f, 1f);

        clock.Jump(0.5);

        // OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, where a linear ease would give 0.5.
        Assert.Equal(0.75f, value, 1e-5f);
    }

    [Fact]
    public void Jumping_the_clock_gives_the_values_of_stepping_it()
    {
        var stepped = new World();
        var jumped = new World();
        // Frame numbers at 60 per second, up to 4 s. The gaps make the jumped engine cross delays,
        // loop ends and sequence steps within one update: from frame 30 to 61 it passes the yoyo
        // turn at 0.7 s and the restart at 1 s.
        int[] checkpoints = [1, 7, 30, 61, 95, 150, 240];
        int frame = 0;
        foreach (int checkpoint in checkpoints)
        {
            // Times are computed from the frame number instead of summed, so both engines receive
            // the identical double at a checkpoint and their snapshots can be compared exactly.
            for (; frame < checkpoint; frame++)
                stepped.Engine.Update((frame + 1) / 60.0, (frame + 1) / 60.0);
            jumped.Engine.Update(checkpoint / 60.0, checkpoint / 60.0);
            Assert.Equal(stepped.Snapshot(), jumped.Snapshot());
        }
    }

    /// <summary>A few tweens of every kind, made at time 0.</summary>
    private sealed class World
    {
        public readonly TweenEngine Engine = new();
        private readonly Probe target = new();
        private float number = 3f;
        private int count = 10;

        public World()
        {
            Engine.To(target, TweenProperty.Scale, new Vector3(2, 3, 4), 1.5f).SetEase(Ease.OutBack);
            Engine.To(target, TweenProperty.Alpha, 0f, 0.5f).SetDelay(0.4f).SetEase(Ease.InOutSine);
            Engine.To(target, TweenProperty.Rotation, new Vector3(0, 0, -1845f), 2f).SetEase(Ease.InOutCubic);
            Engine.To(target, TweenProperty.Color, new Vector4(1, 0.5f, 0, 1), 0.7f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.OutElastic);
            Engine.To(() => number, v => number = v, 9f, 1f).SetLoops(-1).SetEase(Ease.InExpo);
            Engine.To(() => count, v => count = v, 1000, 3f).SetDelay(0.2f).SetEase(Ease.OutBounce);
            var sequence = Engine.Sequence();
            // Both children move the same property, so the second has to start from where the
            // first ended, even when one update passes over that moment.
            sequence.Append(Engine.To(target, TweenProperty.AnchoredPosition, new Vector2(50, 60), 0.3f))
                .AppendInterval(0.2f)
                .Append(Engine.To(target, TweenProperty.AnchoredPosition, new Vector2(-5, 0), 0.6f).SetEase(Ease.InQuart));
        }

        /// <summary>
        /// The "R" format round-trips a float, so equal strings mean equal values and no tolerance
        /// hides a difference.
        /// </summary>
        public string Snapshot() => string.Join(";",
            Enum.GetValues<TweenProperty>().Select(p => target.GetTweenValue(p).ToString("R", null))) + $";{number:R};{count}";
    }

    [Fact]
    public void A_delayed_tween_waits_and_starts_from_the_value_held_when_the_wait_ends()
    {
        float value = 0;
        var tween = engine.To(() => value, v => value = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        clock.Run(0.25);
        Assert.Equal(0f, value);
        Assert.True(tween.IsPlaying);
        value = 4f; // changed during the delay
        clock.Run(0.25 + 0.5);

        // After 1 s the tween has run for 0.5 s, halfway from 4 to 10. Starting from the value at
        // creation would give 5.
        Assert.Equal(7f, value, 1e-4f);
    }

    [Theory]
    [InlineData(false, 0.25f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_stands_or_completes(bool complete, float expected, int expectedCalls)
    {
        int calls = 0;
        var tween = engine.To(probe, TweenProperty.Alpha, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        clock.Run(0.25);

        tween.Kill(complete);
        // The second call finds the tween already ended and must do nothing, so the completing
        // case still counts one callback.
        tween.Kill(complete);
        clock.Run(2);

        Assert.Equal(expected, probe[TweenProperty.Alpha], 1e-4f);
        Assert.Equal(expectedCalls, calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_completion_of_a_tween_still_in_its_delay_reads_the_start_value_and_lands_on_the_end()
    {
        var ints = new List<int>();
        int shown = 5;
        var tween = engine.To(() => shown, v => { shown = v; ints.Add(v); }, 20, 1f).SetDelay(3f);

        tween.Kill(complete: true);

        // The setter is called once, with the end value; the start value 5 is not written first.
        Assert.Equal(new[] { 20 }, ints);
    }

    [Fact]
    public void Time_scale_0_freezes_game_time_tweens_but_not_real_time_ones()
    {
        var game = engine.To(probe, TweenProperty.Alpha, 1f, 1f).SetEase(Ease.Linear);
        var real = engine.To(probe, TweenProperty.FillAmount, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        clock.Run(0.25);

        clock.TimeScale = 0;
        clock.Run(0.5);
        // Only 0.25 s of game time has passed, against 0.75 s of real time.
        Assert.Equal(0.25f, probe[TweenProperty.Alpha], 1e-4f);
        Assert.Equal(0.75f, probe[TweenProperty.FillAmount], 1e-4f);
        Assert.True(game.IsActive);

        clock.TimeScale = 1;
        clock.Run(0.5);
        Assert.Equal(0.75f, probe[TweenProperty.Alpha], 1e-4f);
        // Real time has reached 1.25 s, past the one-second duration, while the game tween stands
        // at 0.75.
        Assert.False(real.IsActive);
    }

    [Theory]
    [InlineData(100, 400, Ease.OutQuad)]
    [InlineData(1600, 1100, Ease.OutQuad)]
    [InlineData(0, 7, Ease.Linear)]
    [InlineData(0, 99, Ease.OutBack)]
    [InlineData(50, 50, Ease.Linear)]
    public void A_count_rounds_toward_the_end_and_ends_exactly_on_it(int from, int to, Ease ease)
    {
        int shown = from;
        var seen = new List<int>();
        engine.To(() => shown, v => { shown = v; seen.Add(v); }, to, 0.3f).SetEase(ease);

        // Thirty frames last 0.5 s for a 0.3 s tween, so the later frames would reveal a setter
        // that is still being called after the end.
        for (int frame = 1; frame <= 30; frame++)
        {
            engine.Update(frame / 60.0, frame / 60.0);
            double exact = from + (to - (double)from) * Easing.Evaluate(ease, (float)Math.Min(frame / 60.0 / 0.3, 1));
            // A rising count may not be below the exact value, nor a falling one above it. From 0
            // to 7 the first frame's exact value is about 0.39, so 1 must already be shown.
            Assert.True(to >= from ? shown >= exact - 1e-6 : shown <= exact + 1e-6, $"{shown} lags behind {exact}");
        }

        Assert.Equal(to, shown);
        // This needs at least one write, so even the case from 50 to 50 calls the setter.
        Assert.Equal(to, seen[^1]);
        // Only neighbouring values are compared, because OutBack overshoots 99 and comes back,
        // which may repeat an earlier number.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second)); // each change once
    }

    [Fact]
    public void Loops_restart_or_yoyo_and_a_yoyo_with_an_even_count_ends_at_the_start()
    {
        float restart = 0, yoyo = 0, forever = 0;
        int done = 0;
        engine.To(() => restart, v => restart = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3);
        engine.To(() => yoyo, v => yoyo = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        var endless = engine.To(() => forever, v => forever = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        clock.Jump(1.25);
        // Both are 0.25 s into their second pass: the restarting one is at 2.5 again, the yoyo on
        // its way down at 7.5.
        Assert.Equal((2.5f, 7.5f), (restart, yoyo));
        clock.Jump(1.0);
        Assert.Equal(0f, yoyo);
        Assert.Equal(1, done);
        clock.Jump(100.5);

        Assert.Equal(10f, restart);
        // The clock is at 102.75 s, so the endless tween is three quarters through a pass, while
        // the three-pass one has ended on 10.
        Assert.Equal(7.5f, forever, 1e-3f);
        Assert.True(endless.IsActive);
    }

    [Fact]
    public void Axes_limit_what_a_tween_writes()
    {
        probe.SetTweenValue(TweenProperty.LocalPosition, new Vector4(1, 2, 3, 0));
        engine.To(probe, TweenProperty.LocalPosition, new Vector4(0, 50, 0, 0), 1f, TweenAxes.Y).SetEase(Ease.Linear);
        clock.Run(0.5);
        // X is changed from outside in mid-run. The tween must leave it at 9 and Z at 3, ignoring
        // the zeros its end vector holds for those axes.
        probe.SetTweenValue(TweenProperty.LocalPosition, probe.GetTweenValue(TweenProperty.LocalPosition) with { X = 9 });

        clock.Run(0.5);

        Assert.Equal(new Vector4(9, 50, 3, 0), probe.GetTweenValue(TweenProperty.LocalPosition));
    }

    [Fact]
    public void A_destroyed_target_silently_ends_its_tweens()
    {
        int calls = 0;
        float counter = 0;
        var fade = engine.To(probe, TweenProperty.Alpha, 1f, 1f).OnComplete(() => calls++);
        // A tween made from delegates names no target, so SetTarget is what ties its life to the
        // probe.
        var bound = engine.To(() => counter, v => counter = v, 1f, 1f).SetTarget(probe).OnComplete(() => calls++);
        clock.Run(0.5);
        float alpha = probe[TweenProperty.Alpha];

        probe.Alive = false;
        clock.Run(1);

        Assert.False(fade.IsActive);
        Assert.False(bound.IsActive);
        Assert.Equal(alpha, probe[TweenProperty.Alpha]);
        Assert.Equal(0, calls);
        Assert.Equal(0, engine.ActiveTweens);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        var other = new Probe();
        float counter = 0;
        var calls = new List<string>();
        engine.To(probe, TweenProperty.Scale, Vector3.One, 1f).OnComplete(() => calls.Add("scale"));
        engine.To(() => counter, v => counter = v, 1f, 1f).SetTarget(probe).OnComplete(() => calls.Add("count"));
        var sequence = engine.Sequence().AppendInterval(1f).SetTarget(probe);
        var kept = engine.To(other, TweenProperty.Scale, Vector3.One, 1f);

        // The count includes the sequence as well as the two tweens, though the sequence has no
        // callback to record.
        Assert.Equal(3, engine.Kill(probe, complete: true));

        Assert.Equal(new[] { "scale", "count" }, calls);
        // Vector3.One fills X, Y and Z; W keeps the probe's initial 0.
        Assert.Equal(new Vector4(1, 1, 1, 0), probe.GetTweenValue(TweenProperty.Scale));
        Assert.False(sequence.IsActive);
        Assert.True(kept.IsActive);
    }

    [Fact]
    public void KillAll_and_Reset_end_everything()
    {
        int calls = 0;
        for (int i = 0; i < 5; i++)
            engine.To(probe, TweenProperty.Alpha, 1f, 1f).OnComplete(() => calls++);
        engine.Sequence().AppendInterval(1).OnComplete(() => calls++);

        engine.KillAll(complete: true);
        // Five tweens and one sequence each complete once.
        Assert.Equal(6, calls);

        engine.To(probe, TweenProperty.Alpha, 0f, 1f).OnComplete(() => calls++);
        engine.DefaultEase = Ease.Linear;
        clock.Run(0.5);
        // Reset ends the half-run tween without its callback, so the count stays at 6, and it also
        // puts both clocks and the default ease back.
        engine.Reset();

        Assert.Equal(6, calls);
        Assert.Equal((0, 0), (engine.ActiveTweens, engine.ActiveSequences));
        Assert.Equal((0.0, 0.0, Ease.OutQuad), (engine.GameTime, engine.RealTime, engine.DefaultEase));
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_goes_on_from_there()
    {
        float value = 0;
        var tween = engine.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        clock.Run(0.25);

        tween.Pause();
        Assert.False(tween.IsPlaying);
        clock.Run(5);
        Assert.Equal(0.25f, value, 1e-4f);
        tween.Play();
        clock.Run(0.5);

        // The five paused seconds do not count: 0.25 s before and 0.5 s after the pause make 0.75.
        Assert.Equal(0.75f, value, 1e-4f);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_completion_callback_can_chain_the_next_tween()
    {
        // The lobby's pulse: up to 1.2 in 0.1 s, then back to 1 in 0.05 s.
        probe.SetTweenValue(TweenProperty.Scale, Vector4.One);
        engine.To(probe, TweenProperty.Scale, new Vector3(1.2f), 0.1f)
            .OnComplete(() => engine.To(probe, TweenProperty.Scale, Vector3.One, 0.05f));

        // The first tween ends on this frame, and its callback creates the second one from inside
        // the engine's update.
        clock.Run(0.1);
        Assert.Equal(1.2f, probe[TweenProperty.Scale]);
        clock.Run(0.1);

        Assert.Equal(1f, probe[TweenProperty.Scale]);
        Assert.Equal(0, engine.ActiveTweens);
    }

    [Fact]
    public void A_failing_callback_or_setter_is_logged_and_the_others_go_on()
    {
        float value = 0;
        var broken = engine.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        engine.To(probe, TweenProperty.Alpha, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback"));
        engine.To(() => value, v => value = v, 1f, 0.5f);
        using var log = new LogCapture();

        clock.Run(1);

        Assert.Equal(1f, value);
        Assert.False(broken.IsActive);
        // One error comes from the setter and one from the callback. A broken tween that stayed
        // active would throw on later frames too and raise the count.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
