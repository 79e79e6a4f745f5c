/*
 * Checks how a Sequence places its children in time, drives them, and ends. Most tests build a
 * sequence from linear tweens, move the FrameClock by Run or Jump, and compare the values reached
 * with hand-computed ones. Callbacks append names to the shared events list, so one comparison
 * covers both which callbacks ran and their order. Where warnings matter, a LogCapture is opened
 * after the setup, so that only the calls under test are counted.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenEngine engine = new();
    private readonly FrameClock clock;
    private readonly List<string> events = new();

    public SequenceTests()
    {
        clock = new FrameClock(engine);
    }

    /// <summary>
    /// Builds a tween to 1 whose value equals the elapsed share of its duration, and which records
    /// its name on completion.
    /// </summary>
    private Tween Linear(Func<float> get, Action<float> set, float duration, string name) =>
        engine.To(get, set, 1f, duration).SetEase(Ease.Linear).OnComplete(() => events.Add(name));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Append_join_insert_and_interval_place_children_and_callbacks_fire_in_time_order(bool oneJump)
    {
        float a = 0, b = 0, c = 0, d = 0, e = 0;
        // Join uses the start of the child added just before it, even after Insert, which is why E
        // starts at 0.25. Insert leaves the end of the sequence alone, so the last callback still
        // lands at 2.5.
        var sequence = engine.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, "A"))          // 0 .. 1
            .Join(Linear(() => b, v => b = v, 0.5f, "B"))          // 0 .. 0.5
            .AppendInterval(0.5f)                                  // 1 .. 1.5
            .Append(Linear(() => c, v => c = v, 1f, "C"))          // 1.5 .. 2.5
            .Insert(0.25f, Linear(() => d, v => d = v, 0.5f, "D")) // 0.25 .. 0.75
            .Join(Linear(() => e, v => e = v, 0.25f, "E"))         // 0.25 .. 0.5
            .InsertCallback(0.6f, () => events.Add("at 0.6"))
            .AppendCallback(() => events.Add("end"))
            .OnComplete(() => events.Add("sequence"));
        Assert.Equal(2.5f, sequence.Duration);

        if (oneJump)
        {
            // A single update past the end must fire the same callbacks in the same order as
            // stepping does.
            clock.Jump(3);
        }
        else
        {
            clock.Run(0.4);
            // At 0.4 s, D has run 0.15 of its 0.5 s, giving 0.3, and E 0.15 of its 0.25 s, giving
            // 0.6.
            AssertNear([0.4f, 0.8f, 0f, 0.3f, 0.6f], [a, b, c, d, e]);
            clock.Run(1.35);
            AssertNear([1f, 0.25f], [a, c]);
            clock.Run(1.25);
        }

        // B and E both end at 0.5 and fire in the order they were added. C ends at 2.5 together
        // with the "end" callback and comes first, and the sequence's own completion is last.
        Assert.Equal(new[] { "B", "E", "at 0.6", "D", "A", "C", "end", "sequence" }, events);
        Assert.Equal((1f, 1f, 1f, 1f, 1f), (a, b, c, d, e));
        Assert.False(sequence.IsActive);
        Assert.Equal((0, 0), (engine.ActiveTweens, engine.ActiveSequences));
    }

    private static void AssertNear(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], actual[i], 1e-4f);
    }

    [Fact]
    public void A_later_child_starts_from_the_value_an_earlier_one_left()
    {
        var probe = new Probe();
        probe.SetTweenValue(TweenProperty.Scale, Vector4.One);
        engine.Sequence()
            .Append(engine.To(probe, TweenProperty.Scale, new Vector3(1.2f), 0.1f).SetEase(Ease.Linear))
            .Append(engine.To(probe, TweenProperty.Scale, Vector3.One, 0.05f).SetEase(Ease.Linear));

        clock.Jump(0.125);

        // The second child is 0.025 s into its 0.05 s, halfway from 1.2 back to 1. Had it taken
        // its start value when it was created, it would run from 1 to 1 and give 1.
        Assert.Equal(1.1f, probe[TweenProperty.Scale], 1e-5f);
    }

    [Fact]
    public void Kill_with_completion_plays_the_rest_at_once_in_order()
    {
        float a = 0, b = 0;
        var sequence = engine.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, "A"))
            .AppendCallback(() => events.Add("between"))
            .Append(Linear(() => b, v => b = v, 1f, "B"))
            .OnComplete(() => events.Add("sequence"));
        clock.Run(0.5);

        sequence.Kill(complete: true);

        Assert.Equal(new[] { "A", "between", "B", "sequence" }, events);
        Assert.Equal((1f, 1f), (a, b));
    }

    [Fact]
    public void A_sequence_killed_by_its_own_callback_stops_there()
    {
        // The variable is assigned before the chain because the lambda captures it. The callback
        // runs only during an update, when it already holds the real handle.
        Sequence sequence = default;
        sequence = engine.Sequence()
            .AppendCallback(() => events.Add("first"))
            .AppendCallback(() => { events.Add("kill"); sequence.Kill(); })
            .AppendCallback(() => events.Add("never"))
            .OnComplete(() => events.Add("never either"));

        clock.Run(0.1);

        Assert.Equal(new[] { "first", "kill" }, events);
        Assert.Equal((0, 0), (engine.ActiveTweens, engine.ActiveSequences));
    }

    [Fact]
    public void Children_are_driven_only_by_their_sequence()
    {
        float value = 0;
        var child = engine.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        var sequence = engine.Sequence().SetDelay(0.5f).SetRealTime().Append(child);
        using var log = new LogCapture();

        // Both calls are refused with a warning and leave the child running, which accounts for
        // the two warnings counted below.
        child.Kill();
        child.Pause();
        clock.TimeScale = 0; // the sequence runs on real time, and its child with it
        clock.Run(1.0);

        // One real second less the 0.5 s delay leaves half of the child's one second.
        Assert.Equal(0.5f, value, 1e-4f);
        Assert.True(child.IsPlaying);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        clock.Run(1.0);
        Assert.False(child.IsActive);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Tweens_that_cannot_join_are_refused_with_a_message()
    {
        // A duration of zero ends in the first update, so this handle is no longer active when it
        // is appended.
        var finished = engine.To(() => 0f, _ => { }, 1f, 0f);
        clock.Run(0.1);
        var taken = engine.To(() => 0f, _ => { }, 1f, 1f);
        var endless = engine.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);
        var first = engine.Sequence().Append(taken);
        using var log = new LogCapture();

        var second = engine.Sequence().Append(finished).Append(taken).Append(endless);

        // The levels follow the Append calls: a warning for the finished tween, an error for the
        // one another sequence owns, and a warning for the endless one.
        Assert.Equal(new[] { LogLevel.Warning, LogLevel.Error, LogLevel.Warning }, log.Lines.Select(l => l.Level));
        Assert.Equal((1f, 1f), (first.Duration, second.Duration)); // the endless one plays once
    }

    [Fact]
    public void A_child_whose_target_is_gone_is_skipped_and_the_rest_plays()
    {
        var gone = new Probe();
        float value = 0;
        engine.Sequence()
            .Append(engine.To(gone, TweenProperty.Alpha, 1f, 0.5f).OnComplete(() => events.Add("gone")))
            .Append(Linear(() => value, v => value = v, 0.5f, "kept"));
        clock.Run(0.25);
        float alpha = gone[TweenProperty.Alpha];

        gone.Alive = false;
        clock.Run(1);

        // The value stays exactly where it was when the target went away, and the child's
        // completion callback does not run.
        Assert.Equal(alpha, gone[TweenProperty.Alpha]);
        Assert.Equal(new[] { "kept" }, events);
        Assert.Equal(1f, value);
    }
}
