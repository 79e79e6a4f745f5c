/*
 * Checks that a cache kept inside the data folder ends up in the separate cache folder. One test
 * runs the built game as a child process, because the folders then come from environment variables
 * that can be set for that process alone; the other calls GameFolders directly. Both lay out small
 * files under a temporary home with Write, let the move happen, then read the files at the new
 * place and check that the old folder is gone.
 */
using System.Diagnostics;
using Halcyon.App;

namespace Halcyon.Tests.App;

/// <summary>A cache of an older version, in the data folder, moves to the XDG cache once, at start.</summary>
public sealed class CacheMoveTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    private string OldCache => Path.Combine(home.Path, ".local", "share", "halcyon", "cache");
    private string NewCache => Path.Combine(home.Path, ".cache", "halcyon");

    /// <summary>
    /// The file may name a subfolder, as "audio/song.wav" does, so its parent is created first;
    /// File.WriteAllText does not create folders.
    /// </summary>
    private void Write(string folder, string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
        File.WriteAllText(Path.Combine(folder, file), text);
    }

    [Fact]
    public async Task A_game_started_without_a_data_folder_moves_the_old_cache_under_XDG_CACHE_HOME()
    {
        Write(OldCache, "audio/song.wav", "rendered");
        Write(OldCache, "charts/abc.json", "charts");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Halcyon.Testing.BuiltGame.AppPath(), "--headless", "--quit-after", "1" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits the test runner's environment, so both XDG variables are removed as
        // well: a value set there would take precedence over HOME and lead outside the temporary
        // folder.
        psi.Environment["HOME"] = home.Path;
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CACHE_HOME");
        using var game = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full pipe would block its writes and it
        // would never exit.
        var output = Task.WhenAll(game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(180)))
        {
            // At the time limit the wait throws, and the finally block then ends a game that
            // hangs.
            try { await game.WaitForExitAsync(limit.Token); }
            finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {string.Concat(await output)}");

        Assert.Equal("rendered", File.ReadAllText(Path.Combine(NewCache, "audio", "song.wav")));
        Assert.Equal("charts", File.ReadAllText(Path.Combine(NewCache, "charts", "abc.json")));
        Assert.False(Directory.Exists(OldCache), "the old cache is still there");
        // What the game makes goes to the new place too: the pictures it rasterised.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(NewCache, "pictures"), "*", SearchOption.AllDirectories));
        var log = File.ReadAllText(Path.Combine(home.Path, ".local", "share", "halcyon", "logs", "halcyon.log"));
        Assert.Contains($"The cache moved from {OldCache} to {NewCache}.", log);
    }

    [Fact]
    public void What_the_new_cache_has_already_stays_and_the_old_folder_goes_once()
    {
        // One file exists only in the old cache and one in both with different texts, so the texts
        // read afterwards show which copy won.
        Write(OldCache, "audio/old.wav", "old");
        Write(OldCache, "pictures/p.pic", "old picture");
        Write(NewCache, "pictures/p.pic", "new picture");
        var folders = new GameFolders(Path.GetDirectoryName(OldCache)!, NewCache, OldCache);

        folders.MoveOldCache();
        // The second call finds no old folder and must neither throw nor disturb what was moved.
        folders.MoveOldCache();

        Assert.Equal("old", File.ReadAllText(Path.Combine(NewCache, "audio", "old.wav")));
        Assert.Equal("new picture", File.ReadAllText(Path.Combine(NewCache, "pictures", "p.pic")));
        Assert.False(Directory.Exists(OldCache));
    }
}
