using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Window.Tests;

/// <summary>
/// Runs the real executable in a window and collects its screenshots, log and report. Every game it
/// started is killed when it is disposed, whatever the test did, so no window outlives its test; then
/// the test fails when a game logged an error the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>How long a wait for the game may take before the test fails: generous, for a busy machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    private readonly List<Running> started = new();
    private readonly List<string> expectedErrors = new();

    /// <summary>A fresh folder for one run; unless <paramref name="ads"/>, the house ad network fills nothing, so no ad covers what a test looks at.</summary>
    public GameProcess(bool ads = false)
    {
        Folder = Path.Combine(Path.GetTempPath(), "halcyon-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (!ads)
            File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), NoAdsConfig);
    }

    /// <summary>Remote values under which no ad format is ever filled.</summary>
    public const string NoAdsConfig =
        "{\"house_ads_interstitial_fill\": 0, \"house_ads_rewarded_fill\": 0, \"house_ads_rewarded_interstitial_fill\": 0, " +
        "\"house_ads_banner_fill\": 0, \"house_ads_mrec_fill\": 0, \"house_ads_app_open_fill\": 0}";

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string ReportPath => Path.Combine(Folder, "report.json");
    public string LogPath => Path.Combine(DataDir, "logs", "halcyon.log");

    /// <summary>Runs the game with the given extra options until it leaves; returns its exit code and output.</summary>
    public (int exit, string output) Run(string options, TimeSpan timeout) => Start(options).Finish(timeout);

    /// <summary>Starts the game with the given extra options and returns at once.</summary>
    public Running Start(string options)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{Halcyon.Testing.BuiltGame.AppPath()}\" --data-dir \"{DataDir}\" --report \"{ReportPath}\" {options}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var running = new Running(Process.Start(psi)!, this);
        started.Add(running);
        return running;
    }

    /// <summary>A started game: its process id (the window's), waits on its log, and at the end its exit code and output.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly GameProcess game;
        private readonly Task<string> stdout, stderr;
        private string? window;

        internal Running(Process process, GameProcess game)
        {
            this.process = process;
            this.game = game;
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public int Id => process.Id;
        public bool HasExited => process.HasExited;

        /// <summary>The game's window (xdotool's id), waited for.</summary>
        public string Window => window ??= DesktopTools.WindowOf(Id);

        /// <summary>
        /// Waits until the game's log has <paramref name="times"/> lines containing <paramref name="text"/> and
        /// returns the last of them; fails when the game leaves first or <see cref="Patience"/> passes.
        /// </summary>
        public string WaitForLog(string text, int times = 1)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                var lines = game.LogLines().Where(l => l.Contains(text, StringComparison.Ordinal)).Take(times).ToList();
                if (lines.Count == times) return lines[^1];
                if (process.HasExited)
                    throw new InvalidOperationException($"the game left (exit {process.ExitCode}) before logging '{text}': {Output()}");
                if (watch.Elapsed > Patience)
                    throw new TimeoutException($"the game did not log '{text}' within {Patience}; its log:\n{string.Join('\n', game.LogLines().TakeLast(30))}");
                Thread.Sleep(50);
            }
        }

        public (int exit, string output) Finish(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                Kill();
                throw new TimeoutException($"the game did not leave within {timeout}: {Output()}");
            }
            return (process.ExitCode, Output());
        }

        private string Output() => process.HasExited ? stdout.Result + stderr.Result : "(still running)";

        private void Kill()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.WaitForExit(10000);
        }

        public void Dispose()
        {
            Kill();
            process.Dispose();
        }
    }

    /// <summary>Declares an error the test provokes: log errors containing <paramref name="fragment"/> do not fail it.</summary>
    public GameProcess ExpectError(string fragment)
    {
        expectedErrors.Add(fragment);
        return this;
    }

    /// <summary>Fails now when the game logged an error the test did not expect (disposing checks again).</summary>
    public void AssertNoErrors()
    {
        var errors = UnexpectedErrors();
        Assert.True(errors.Length == 0, "the game logged errors the test did not expect:\n" + string.Join('\n', errors));
    }

    private string[] UnexpectedErrors() => LogLines()
        .Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) && !expectedErrors.Any(e => l.Contains(e, StringComparison.Ordinal)))
        .ToArray();

    /// <summary>The game's log so far (none before it opened it).</summary>
    public string[] LogLines()
    {
        if (!File.Exists(LogPath)) return [];
        using var file = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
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

    /// <summary>Share of sampled pixels (of the middle only, when asked) whose colour differs clearly between two pictures of the same size.</summary>
    public static double ShareDiffering(string a, string b, bool centre)
    {
        using var first = SKBitmap.Decode(a);
        using var second = SKBitmap.Decode(b);
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        int differing = 0, sampled = 0;
        int x0 = centre ? first.Width / 4 : 0, y0 = centre ? first.Height * 3 / 10 : 0;
        for (int y = y0; y < first.Height - y0; y += 4)
            for (int x = x0; x < first.Width - x0; x += 4)
            {
                var p = first.GetPixel(x, y);
                var q = second.GetPixel(x, y);
                sampled++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 48) differing++;
            }
        return (double)differing / sampled;
    }

    public void Dispose()
    {
        foreach (var running in started) running.Dispose();
        var errors = UnexpectedErrors();
        if (Environment.GetEnvironmentVariable("HALCYON_KEEP_TEST_OUTPUT") == null && Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        if (errors.Length > 0)
            throw new Xunit.Sdk.XunitException("The game logged errors the test did not expect:\n" + string.Join('\n', errors));
    }
}
