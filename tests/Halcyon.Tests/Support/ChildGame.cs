using System.Diagnostics;

namespace Halcyon.Tests;

/// <summary>The built game run as a process of its own, for what only a fresh process shows (its environment, its start).</summary>
public static class ChildGame
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    /// <summary>Runs the game with <paramref name="arguments"/> to its end, its environment changed by <paramref name="environment"/>; its exit code and what it printed.</summary>
    public static async Task<(int Exit, string Output, string Error)> Run(IEnumerable<string> arguments, Action<IDictionary<string, string?>>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Halcyon.Testing.BuiltGame.AppPath());
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        environment?.Invoke(psi.Environment);
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(Patience))
        {
            try { await game.WaitForExitAsync(limit.Token); }
            finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }
        }
        return (game.ExitCode, await output, await error);
    }
}
