using System.Diagnostics;

namespace Halcyon.Tests.App;

/// <summary>
/// The released game runs on a machine without ICU: a child game is told to load an ICU that is not there
/// (a version of its own beside it) and must still boot and leave with 0, as it does where the culture
/// data is missing; a build that needed the data would stop at once.
/// </summary>
public sealed class NoIcuTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task The_game_boots_and_leaves_where_no_culture_data_can_be_loaded()
    {
        string dataDir = folder.File("data");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Halcyon.Testing.BuiltGame.AppPath(), "--headless", "--quit-after", "1", "--data-dir", dataDir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DOTNET_SYSTEM_GLOBALIZATION_APPLOCALICU"] = "99.9";
        using var game = Process.Start(psi)!;
        var output = Task.WhenAll(game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(180)))
        {
            try { await game.WaitForExitAsync(limit.Token); }
            finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }
        }
        string said = string.Concat(await output);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {said}");
        Assert.Contains("Lobby shown", File.ReadAllText(Path.Combine(dataDir, "logs", "halcyon.log")));
    }
}
