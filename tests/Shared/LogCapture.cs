namespace Engine.Diagnostics;

/// <summary>
/// Collects the log lines written on the thread that created it, until disposed; tests running in
/// parallel on other threads do not mix their lines in.
/// </summary>
public sealed class LogCapture : IDisposable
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
