using Engine.Diagnostics;

namespace Halcyon.Tests.Support;

/// <summary>
/// The errors a game under test logs: on the test's thread and on every worker its game started (they
/// inherit the test's execution context), never those of tests running meanwhile in other collections.
/// One watch is open at a time: game tests run one after another.
/// </summary>
internal sealed class ErrorWatch
{
    // Marks the test's flow and everything started from it; a worker that outlives its test reports to the watch open now.
    private static readonly AsyncLocal<bool> InGame = new();
    private static ErrorWatch? open;

    private readonly List<string> expected = new();
    private readonly List<string> lines = new();
    private readonly IDisposable subscription;

    private ErrorWatch()
    {
        subscription = Log.Listen(OnLine);
    }

    public static ErrorWatch Open()
    {
        InGame.Value = true;
        var watch = new ErrorWatch();
        Volatile.Write(ref open, watch);
        return watch;
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    public void Expect(string fragment)
    {
        lock (lines) expected.Add(fragment);
    }

    public void Close()
    {
        subscription.Dispose();
        InGame.Value = false;
        Interlocked.CompareExchange(ref open, null, this);
    }

    public void AssertNoneUnexpected()
    {
        List<string> unexpected;
        lock (lines) unexpected = lines.Where(l => !expected.Any(e => l.Contains(e, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException("The game logged errors the test did not expect:\n" + string.Join("\n", unexpected));
    }

    private void OnLine(LogLevel level, string message)
    {
        if (level != LogLevel.Error || !InGame.Value || Volatile.Read(ref open) != this) return;
        lock (lines) lines.Add(message);
    }
}
