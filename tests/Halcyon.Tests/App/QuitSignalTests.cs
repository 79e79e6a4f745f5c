/*
 * Starts the built game as a child process for each signal, waits until its log shows the lobby,
 * sends the signal through libc's kill and then checks the exit code, the log and the report. The
 * order matters: the signal goes out only once the lobby line is there, and the final checks read
 * the log and report only after the child has gone. WaitForLog polls by way of LogLines, which the
 * final checks use as well. Each case has its own temporary folder, so the log and report it reads
 * come from its own child.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Halcyon.Tests.App;

/// <summary>
/// A logout, Ctrl+C or a closed terminal ends a running game the way its own quit does: a child game,
/// headless with no end of its own, is sent the signal and must leave with 0, its report written and its
/// store closed.
/// </summary>
public sealed partial class QuitSignalTests : IDisposable
{
    /// <summary>
    /// Spent separately on reaching the lobby and on leaving, so one case can take up to twice this
    /// long before it fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Returns 0 when the signal was sent and -1 when not; being a libc call, it ties the test to
    /// Unix-like systems.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>
    /// The number goes to kill and the name is looked for in the game's log, so each name has to
    /// match the log's spelling exactly.
    /// </summary>
    public static TheoryData<string, int> Signals => new()
    {
        { "SIGTERM", 15 },
        { "SIGINT", 2 },
        { "SIGHUP", 1 },
    };

    [Theory, MemberData(nameof(Signals))]
    public async Task A_signal_ends_the_game_through_its_normal_quit(string name, int number)
    {
        string dataDir = folder.File("data"), report = folder.File("report.json");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Halcyon.Testing.BuiltGame.AppPath(), "--headless", "--data-dir", dataDir, "--report", report },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(psi)!;
        // Both pipes are drained from the start: a child that fills a redirected pipe nobody reads
        // would block and never exit.
        var output = Task.WhenAll(game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
        try
        {
            await WaitForLog(game, Path.Combine(dataDir, "logs", "halcyon.log"), "Lobby shown");
            Assert.Equal(0, SendSignal(game.Id, number));
            using (var limit = new CancellationTokenSource(Patience))
                await game.WaitForExitAsync(limit.Token);
        }
        finally
        {
            // The child is given no --quit-after, so after a timeout or failed assertion it would
            // outlive the test unless killed here.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        string[] log = LogLines(Path.Combine(dataDir, "logs", "halcyon.log"));
        string said = string.Concat(await output) + "\n" + string.Join('\n', log);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {said}");
        Assert.Contains(log, l => l.EndsWith($"INFO {name} received; leaving.", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("INFO Save store closed.", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        // Indexing the first line cannot fail here, because the checks above have already found
        // lines in the log.
        Assert.Contains($"Halcyon {LumenConfig.VersionName} starting", log[0]);
        using var written = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(LumenConfig.VersionName, written.RootElement.GetProperty("version").GetString());
    }

    private static async Task WaitForLog(Process game, string logPath, string text)
    {
        // When the time is up the token makes Task.Delay throw, which is what ends a loop whose
        // text never comes.
        using var limit = new CancellationTokenSource(Patience);
        while (!LogLines(logPath).Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            // A child that died during its start fails the test at once with its exit code instead
            // of using up the whole wait.
            if (game.HasExited) throw new InvalidOperationException($"the game left (exit {game.ExitCode}) before logging '{text}'");
            // The child's log is a file another process writes: it can only be looked at again.
            await Task.Delay(50, limit.Token);
        }
    }

    private static string[] LogLines(string path)
    {
        // No file counts as no lines, so polling can begin before the child has created its log.
        if (!File.Exists(path)) return [];
        // Sharing for writing lets this open succeed while the child still holds the log open for
        // writing.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
