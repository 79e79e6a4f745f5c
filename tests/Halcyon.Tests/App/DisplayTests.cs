/*
 * Checks when the game refuses to open its window for lack of an X display. The theory asks
 * WindowHost.DisplayRefusal about made-up environments, where null means that the window may open.
 * The other test starts the built game without DISPLAY and expects the refusal as an exit code and
 * a message.
 */
using System.Diagnostics;
using Engine.RaylibBackend;

namespace Halcyon.Tests.App;

/// <summary>The window opens only on an X display; a Wayland session without XWayland gets a clear message and exit 1, not a crash.</summary>
public sealed class DisplayTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(":0", null, null)]
    [InlineData(":0", "wayland-0", null)]            // XWayland beside Wayland
    [InlineData(null, "wayland-0", "XWayland")]
    [InlineData("", "wayland-0", "XWayland")]
    [InlineData(null, null, "no display is set")]
    public void A_window_needs_an_X_display(string? display, string? wayland, string? refusal)
    {
        // Only the two display variables are answered, so the real session of the test machine has
        // no influence.
        string? Environment(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

        string? said = WindowHost.DisplayRefusal(Environment);

        if (refusal == null) Assert.Null(said);
        else Assert.Contains(refusal, said);
    }

    [Fact]
    public async Task A_Wayland_session_without_X_ends_with_the_message_and_1()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Halcyon.Testing.BuiltGame.AppPath(), "--data-dir", folder.File("data"), "--quit-after", "1" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Removed because the child would otherwise inherit the display of the session running the
        // tests.
        psi.Environment.Remove("DISPLAY");
        psi.Environment["WAYLAND_DISPLAY"] = "wayland-0";
        using var game = Process.Start(psi)!;
        var error = game.StandardError.ReadToEndAsync();
        // The output is not checked but still has to be drained, or a full pipe could stop the
        // game from exiting.
        _ = game.StandardOutput.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(180)))
        {
            try { await game.WaitForExitAsync(limit.Token); }
            finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }
        }

        Assert.Equal(1, game.ExitCode);
        Assert.Contains("this Wayland session offers no X display", await error);
    }
}
