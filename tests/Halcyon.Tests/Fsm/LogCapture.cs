using Engine.Diagnostics;

namespace Halcyon.Tests.Fsm;

/// <summary>Collects the log lines written on the creating thread, so tests running in parallel do not mix.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int threadId = Environment.CurrentManagedThreadId;
    private readonly IDisposable subscription;

    public LogCapture()
    {
        subscription = Log.Listen((level, message) =>
        {
            if (Environment.CurrentManagedThreadId == threadId)
                Lines.Add((level, message));
        });
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Dispose() => subscription.Dispose();
}
