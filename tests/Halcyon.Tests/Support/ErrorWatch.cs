using Engine.Diagnostics;

namespace Halcyon.Tests.Support;

/// <summary>
/// The errors a game under test logs: on the test's thread and on every worker its game started (they
/// inherit the test's execution context), never those of tests running meanwhile.
/// </summary>
internal sealed class ErrorWatch
{
    // The watch of the test's flow and of everything started from it; a worker that outlives its test reports to nobody.
    private static readonly AsyncLocal<ErrorWatch?> Owner = new();

    private readonly List<string> expected = new();
    private readonly List<string> lines = new();
    private readonly IDisposable subscription;

    private ErrorWatch()
    {
        subscription = Log.Listen(OnLine);
    }

    public static ErrorWatch Open()
    {
        var watch = new ErrorWatch();
        Owner.Value = watch;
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
        if (Owner.Value == this) Owner.Value = null;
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
        if (level != LogLevel.Error || Owner.Value != this) return;
        lock (lines) lines.Add(message);
    }
}
