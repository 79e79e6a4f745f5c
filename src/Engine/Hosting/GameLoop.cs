using Engine.Core;

namespace Engine.Hosting;

/// <summary>A part of the engine that takes a turn in every frame (input, tweens, audio, drawing).</summary>
public interface IFrameSystem
{
    /// <summary>Before the components' updates: input events, audio clock.</summary>
    void EarlyUpdate() { }
    /// <summary>After the updates and routines, before the late updates: tweens.</summary>
    void PostUpdate() { }
    /// <summary>After the late updates: drawing.</summary>
    void Render() { }
}

/// <summary>
/// Runs one frame in a fixed order: clock, work resumed from other threads, scene loads, early systems, starts, updates, routines,
/// post systems, late updates, drawing, end-of-frame routines, deferred destruction.
/// </summary>
public sealed class GameLoop
{
    private readonly List<IFrameSystem> systems = new();

    /// <summary>The main thread's context while a frame runs: awaited work resumes in a later frame.</summary>
    public FrameSynchronizationContext MainThread { get; } = new();

    public void Add(IFrameSystem system) => systems.Add(system);

    public T? Get<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs a frame of <paramref name="realStep"/> seconds; <paramref name="hostClock"/> is the host's real
    /// clock at the frame's start, <paramref name="presentationDelay"/> how long after it the frame's
    /// picture is expected on screen (0 when nothing is shown), <paramref name="lastPresented"/> the host
    /// moment the previous frame's picture went out (0 when nothing is shown).
    /// </summary>
    public void RunFrame(double realStep, double hostClock, double presentationDelay = 0, double lastPresented = 0)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try { RunPhases(realStep, hostClock, presentationDelay, lastPresented); }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
    }

    private void RunPhases(double realStep, double hostClock, double presentationDelay, double lastPresented)
    {
        Time.BeginFrame(realStep, hostClock, presentationDelay, lastPresented);
        Audio.MusicClock.AdvanceAll();
        MainThread.RunPosted();
        SceneManager.ProcessLoads();
        foreach (var s in systems) s.EarlyUpdate();
        World.RunStarts();
        World.RunUpdates();
        Scheduler.ResumeAfterUpdate();
        foreach (var s in systems) s.PostUpdate();
        World.RunLateUpdates();
        foreach (var s in systems) s.Render();
        Scheduler.ResumeEndOfFrame();
        World.FlushDestroyed();
    }
}
