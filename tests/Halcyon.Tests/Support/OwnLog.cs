using Engine.Diagnostics;

namespace Halcyon.Tests.Support;

/// <summary>
/// The log lines of the calling test's flow and of the work it started, never those of tests running beside
/// it (every test shares the process's log).
/// </summary>
public static class OwnLog
{
    private static readonly AsyncLocal<object?> FlowMark = new();

    /// <summary>Like <see cref="Log.Listen"/>, for the lines of this flow only.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        var mark = FlowMark.Value ??= new object();
        return Log.Listen((level, text) =>
        {
            if (FlowMark.Value == mark) listener(level, text);
        });
    }
}
