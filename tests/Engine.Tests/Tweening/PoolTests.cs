/*
 * Checks how TweenEngine reuses its pooled tweens and sequences: growth with a warning, handles
 * that outlive their tween, the return of finished and killed items, and frames without
 * allocation. Each test builds its own engine, since the capacities given to the constructor are
 * part of what is tested. Time moves only through Update, which takes absolute game and real times
 * in seconds rather than a frame's length.
 */
using Engine.Diagnostics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class PoolTests
{
    [Fact]
    public void The_pools_grow_when_exceeded_and_say_so()
    {
        // There is room for two tweens and one sequence, so the third tween takes the first pool
        // from 2 to 4 and the second sequence takes the other from 1 to 2. Each growth logs one
        // warning that names both sizes.
        var engine = new TweenEngine(2, 1);
        using var log = new LogCapture();

        for (int i = 0; i < 3; i++)
            engine.To(() => 0f, _ => { }, 1f, 1f);
        engine.Sequence();
        engine.Sequence();

        Assert.Equal((4, 2), (engine.TweenCapacity, engine.SequenceCapacity));
        Assert.Equal(new[]
        {
            (LogLevel.Warning, "Tween capacity exceeded: the pools now hold 4 tweens and 1 sequences."),
            (LogLevel.Warning, "Tween capacity exceeded: the pools now hold 4 tweens and 2 sequences."),
        }, log.Lines);
        engine.SetCapacity(200, 125);
        Assert.Equal((200, 125), (engine.TweenCapacity, engine.SequenceCapacity));
    }

    [Fact]
    public void An_old_handle_never_acts_on_the_recycled_tween()
    {
        var engine = new TweenEngine(1, 1);
        int oldCalls = 0;
        float value = 0;
        var old = engine.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => oldCalls++);
        // One second is well past the 0.1 s duration, so the first tween completes, oldCalls
        // becomes 1 and its object is free for the next tween.
        engine.Update(1, 1);
        var current = engine.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.Equal(1, engine.TweenCapacity); // the same pooled object serves both

        old.SetEase(Ease.InExpo).SetDelay(5).OnComplete(() => oldCalls += 100);
        old.Kill(complete: true);
        old.Pause();
        // The current tween began at time 1 and is now halfway, so a linear ease gives 0.5. A
        // delay, ease, kill or pause leaking through the old handle would change that value, and a
        // leaked callback would change oldCalls.
        engine.Update(1.5, 1.5);

        Assert.False(old.IsActive);
        Assert.True(current.IsPlaying);
        Assert.Equal(0.5f, value, 1e-5f);
        Assert.Equal(1, oldCalls);
    }

    [Fact]
    public void Finished_and_killed_tweens_and_sequences_go_back_to_the_pool()
    {
        var engine = new TweenEngine();
        var probe = new Probe();
        engine.Sequence()
            .Append(engine.To(probe, TweenProperty.Alpha, 1f, 0.5f))
            .Join(engine.To(probe, TweenProperty.FillAmount, 1f, 0.5f));
        var killed = engine.To(probe, TweenProperty.Scale, 2f, 9f);
        // Children of a sequence count as active tweens too: two children and the separate Scale
        // tween make 3.
        Assert.Equal((3, 1), (engine.ActiveTweens, engine.ActiveSequences));

        killed.Kill();
        engine.Update(1, 1);

        Assert.Equal((0, 0), (engine.ActiveTweens, engine.ActiveSequences));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        // The capacities leave headroom: 200 probe tweens, 100 delegate tweens and 40 sequence
        // children make 340, plus the few short-lived ones alive at a time. Growth during the
        // measurement would allocate.
        var engine = new TweenEngine(400, 60);
        var probes = Enumerable.Range(0, 100).Select(_ => new Probe()).ToArray();
        float sink = 0;
        int count = 0, finished = 0;
        Func<float> getFloat = () => sink;
        Action<float> setFloat = v => sink = v;
        Func<int> getInt = () => count;
        Action<int> setInt = v => count = v;
        // The delegate is created once and reused, because a capturing lambda written inside the
        // frame loop would itself allocate and spoil the count.
        Action onFinished = () => finished++;
        foreach (var probe in probes)
        {
            engine.To(probe, TweenProperty.Alpha, 1f, 0.7f).SetLoops(-1, LoopType.Yoyo);
            engine.To(probe, TweenProperty.Scale, new System.Numerics.Vector3(2f), 1.3f).SetLoops(-1).SetEase(Ease.OutElastic);
        }
        for (int i = 0; i < 50; i++)
        {
            engine.To(getFloat, setFloat, 100f, 2f).SetLoops(-1).SetRealTime();
            engine.To(getInt, setInt, 10_000, 3f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 20; i++)
        {
            engine.Sequence()
                .Append(engine.To(probes[i], TweenProperty.Rotation, new System.Numerics.Vector3(0, 0, 360), 500f))
                .Join(engine.To(probes[i], TweenProperty.FillAmount, 1f, 400f).SetEase(Ease.InOutBounce))
                .AppendCallback(onFinished);
        }

        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                // Short-lived tweens come from and go back to the pool while the others run.
                engine.To(probes[frame % 100], TweenProperty.Color, System.Numerics.Vector4.One, 0.05f).OnComplete(onFinished);
                engine.Update(frame / 60.0, frame / 60.0);
            }
        }
        // These frames are a warm-up, so that one-time allocations happen before the counter is
        // read. The counter covers the current thread only, which keeps tests on other threads out
        // of it.
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Only the 0.05 s tweens can raise this count, as the sequences last 500 s and the run
        // covers 12 s. It proves that tweens really were recycled while nothing was allocated.
        Assert.True(finished > 500);
        Assert.Equal((400, 60), (engine.TweenCapacity, engine.SequenceCapacity));
    }
}
