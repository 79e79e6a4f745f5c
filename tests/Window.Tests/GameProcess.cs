using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Window.Tests;

/// <summary>Runs the real executable in a window and collects its screenshots and report.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "halcyon-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string ReportPath => Path.Combine(Folder, "report.json");

    /// <summary>Runs the game with the given extra options until it leaves; returns its exit code and output.</summary>
    public (int exit, string output) Run(string options, TimeSpan timeout) => Start(options).Finish(timeout);

    /// <summary>Starts the game with the given extra options and returns at once.</summary>
    public Running Start(string options)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{AppPath()}\" --data-dir \"{DataDir}\" --report \"{ReportPath}\" {options}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return new Running(Process.Start(psi)!);
    }

    /// <summary>A started game: its process id (the window's) and, at the end, its exit code and output.</summary>
    public sealed class Running
    {
        private readonly Process process;
        private readonly Task<string> stdout, stderr;

        internal Running(Process process)
        {
            this.process = process;
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public int Id => process.Id;

        public (int exit, string output) Finish(TimeSpan timeout)
        {
            using (process)
            {
                if (!process.WaitForExit(timeout))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException($"the game did not leave within {timeout}: {stderr.Result}");
                }
                return (process.ExitCode, stdout.Result + stderr.Result);
            }
        }
    }

    /// <summary>
    /// Puts the rendered music of the catalogue's songs into this game's data folder, so a song started at
    /// once sounds (and starts) at once instead of waiting behind the loading cover for its first render.
    /// The music is rendered once per test run by a headless play of <see cref="WarmSong"/>.
    /// </summary>
    public void SeedAudioCache()
    {
        string from = Path.Combine(WarmCache.Value, "cache", "audio"), to = Path.Combine(DataDir, "cache", "audio");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*.wav"))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>The song whose music <see cref="SeedAudioCache"/> provides.</summary>
    public const string WarmSong = "Tutorial";

    private static readonly Lazy<string> WarmCache = new(() =>
    {
        var warm = new GameProcess();
        var (exit, output) = warm.Run($"--headless --play {WarmSong} --difficulty EASY", TimeSpan.FromMinutes(3));
        if (exit != 0) throw new InvalidOperationException($"the headless play that renders the music failed ({exit}): {output}");
        return warm.DataDir;
    });

    /// <summary>The executable built beside these tests: same configuration, in the app's own output folder.</summary>
    private static string AppPath()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = baseDir.Name, configuration = baseDir.Parent!.Name;
        for (var dir = baseDir; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halcyon.sln")))
                return Path.Combine(dir.FullName, "src", "Halcyon.App", "bin", configuration, framework, "Halcyon.App.dll");
        throw new InvalidOperationException("Halcyon.sln not found above the test folder");
    }

    public JsonElement Report() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;

    /// <summary>How many distinct colours (quantised to 4 bits a channel) the picture has: a blank window has one or two.</summary>
    public static int DistinctColours(string png)
    {
        using var bitmap = SKBitmap.Decode(png) ?? throw new InvalidDataException($"{png} is not a picture");
        var seen = new HashSet<int>();
        for (int y = 0; y < bitmap.Height; y += 3)
            for (int x = 0; x < bitmap.Width; x += 3)
            {
                var c = bitmap.GetPixel(x, y);
                seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | (c.Blue >> 4));
            }
        return seen.Count;
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("HALCYON_KEEP_TEST_OUTPUT") == null && Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
