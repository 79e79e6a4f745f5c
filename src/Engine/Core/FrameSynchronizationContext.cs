using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Brings the continuations of awaited work back to the main thread: while a frame runs this is the
/// current context, so code that awaits a task there resumes at the start of a later frame, as the
/// components' own code does. Callbacks posted from workers wait in a queue that the frame drains.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly object gate = new();
    private List<(SendOrPostCallback call, object? state)> pending = new();
    private List<(SendOrPostCallback call, object? state)> running = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) pending.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Work cannot wait for the main thread; post it instead.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; a failing callback is logged and the others still run.</summary>
    public void RunPosted()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            (pending, running) = (running, pending);
        }
        foreach (var (call, state) in running)
        {
            try { call(state); }
            catch (Exception e) { Log.Error($"Work resumed on the main thread failed: {e}"); }
        }
        running.Clear();
    }
}
