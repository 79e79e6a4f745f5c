using System.Diagnostics;
using System.Text.Json;

namespace Halcyon.Tests.App;

/// <summary>
/// Half an hour of game (a song won, then its end screen) leaves no descriptor more open than the game
/// held once it was ready: a pipe, file or watcher opened per frame, per song or per few seconds and left
/// to the collector would show as a rise by the end.
/// </summary>
public sealed class OpenDescriptorTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_long_run_ends_with_the_descriptors_it_held_once_ready()
    {
        string report = folder.File("report.json");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Halcyon.Testing.BuiltGame.AppPath(), "--headless", "--play", "Cobaltine", "--difficulty", "HARD", "--autoplay",
                "--quit-after", "1800", "--data-dir", folder.File("data"), "--report", report,
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(psi)!;
        var said = Task.WhenAll(game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10)))
            await game.WaitForExitAsync(limit.Token);
        Assert.True(game.ExitCode == 0, string.Concat(await said));

        using var written = JsonDocument.Parse(File.ReadAllText(report));
        var open = written.RootElement.GetProperty("openDescriptors");
        int afterBoot = open.GetProperty("afterBoot").GetInt32(), atEnd = open.GetProperty("atEnd").GetInt32();
        Assert.Equal("win", written.RootElement.GetProperty("songs")[0].GetProperty("result").GetString());
        // A few come and go with the runtime's own threads; one leaked a second would be 1,800.
        Assert.InRange(atEnd, 0, afterBoot + 4);
    }
}
