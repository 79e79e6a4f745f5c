using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Steps the game loop with a fixed frame time, as fast as the machine allows; draws nothing and plays
/// nothing, and is deterministic, so tests can advance exactly N seconds and assert.
/// </summary>
public sealed class HeadlessHost
{
    private readonly GameLoop loop;

    public HeadlessHost(GameLoop loop, double step = 1.0 / 60)
    {
        if (!(step > 0)) throw new ArgumentOutOfRangeException(nameof(step), "The frame step must be above 0.");
        this.loop = loop;
        StepSeconds = step;
    }

    /// <summary>Simulated seconds per frame.</summary>
    public double StepSeconds { get; }
    /// <summary>Simulated seconds since start.</summary>
    public double Clock { get; private set; }
    public FrameStats Stats { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of the fixed step (a longer one with <paramref name="step"/>).</summary>
    public void Step(int frames = 1, double? step = null)
    {
        double dt = step ?? StepSeconds;
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Clock += dt;
            loop.RunFrame(dt, Clock);
            // Input is set between frames (tests, tools): a press or release is seen by one frame only.
            Input.InputState.BeginFrame();
            Stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of simulated time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Clock + seconds - StepSeconds * 1e-6;
        while (Clock < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Clock + maxSeconds;
        while (!condition())
        {
            if (Clock >= end) return false;
            Step();
        }
        return true;
    }
}
