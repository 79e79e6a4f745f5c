using System.Diagnostics;
using Engine.Diagnostics;
using Halcyon;
using Halcyon.App;
using Halcyon.UI;

// The performance harness: runs scenes of the game on the headless host and prints figures.
// Usage: dotnet run -c Release --project bench/Halcyon.Bench [-- boot|catalogue|usersongs|ui|songlist|mixer|gameplay|stretch|all] [--frames N]
//        dotnet run -c Release --project bench/Halcyon.Bench -- autochart [--audio-cache DATA_DIR] [--song ID]... [--no-bot] [--composed-seed N]  (not part of all: it renders the whole catalogue)
//        dotnet run -c Release --project bench/Halcyon.Bench -- mysongs  (not part of all: it analyses minutes of music)
//        dotnet run -c Release --project bench/Halcyon.Bench -- realmusic [--music-dir DIR]  (recorded music from Debian packages, fetched into DIR; see bench/README.md)
//        dotnet run -c Release --project bench/Halcyon.Bench -- lanepress  (the lane press case of gameplay alone)
//        dotnet run -c Release --project bench/Halcyon.Bench -- damagedmusic  (not part of all: over a thousand damaged music files through the analysis)
//        dotnet run -c Release --project bench/Halcyon.Bench -- import  (charts of other formats read, hostile ones refused)
//        dotnet run -c Release --project bench/Halcyon.Bench -- kill [--frames N]  (N kills of games mid-action, 1000 unless given; not part of all)
//        dotnet run -c Release --project bench/Halcyon.Bench -- analytics  (torn analytics files of 100 and 50 MB; not part of all)

// A game of the kill loop, started by it on its own data folder: it plays until it is killed.
if (args is ["killchild", var killDir, var killRun]) return KillBench.Child(killDir, int.Parse(killRun, System.Globalization.CultureInfo.InvariantCulture));

int frames = 1200;
string? audioCache = null;
string? musicDir = null;
var onlySongs = new List<string>();
ulong composedSeed = 9000;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) frames = n;
    if (args[i] == "--audio-cache") audioCache = args[i + 1];
    if (args[i] == "--music-dir") musicDir = args[i + 1];
    if (args[i] == "--song") onlySongs.Add(args[i + 1]);
    if (args[i] == "--composed-seed" && ulong.TryParse(args[i + 1], out var seed)) composedSeed = seed;
}
var what = args.Where((a, i) => !a.StartsWith("--") && (i == 0 || !args[i - 1].StartsWith("--"))).FirstOrDefault() ?? "all";

Log.ConsoleEnabled = false;
var assets = AssetLocator.Find() ?? throw new InvalidOperationException("assets folder not found");
var data = Path.Combine(Path.GetTempPath(), $"halcyon-bench-{Environment.ProcessId}");
Directory.CreateDirectory(data);
Bench.Folders = (assets, data);
Bench.NewWorld();

try
{
    if (what is "boot" or "all") Bench.Boot(frames);
    if (what is "catalogue" or "all") CatalogueBench.Run();
    if (what is "usersongs" or "all") UserSongsBench.Run();
    if (what is "ui" or "all") Bench.Ui();
    if (what is "songlist" or "all") SongListBench.Run();
    if (what is "mixer" or "all") Console.WriteLine($"mixer: {Engine.Audio.MixerBenchmark.Run()}");
    if (what is "gameplay" or "all") GameplayBench.Run();
    if (what is "autochart") AutoChartBench.Run(audioCache, onlySongs, bot: !args.Contains("--no-bot"), composedSeed);
    if (what is "mysongs") MySongsBench.Run();
    if (what is "realmusic") RealMusicBench.Run(musicDir);
    if (what is "lanepress") GameplayBench.LanePress(400);
    if (what is "damagedmusic") DamagedMusicBench.Run();
    if (what is "import") ImportBench.Run();
    if (what is "kill") KillBench.Run(kills: frames == 1200 ? 1000 : frames, workers: 4);
    if (what is "stretch" or "all") StretchBench.Run();
    if (what is "analytics") AnalyticsBench.Run(data);
}
finally
{
    Directory.Delete(data, recursive: true);
}
return 0;

static class Bench
{
    /// <summary>The game's assets and the bench's data folder.</summary>
    public static (string assets, string data) Folders;

    /// <summary>A fresh game world on the bench's folders, as each bench's game starts from.</summary>
    public static void NewWorld()
    {
        // The previous game's store closes with its world.
        (GameServices.Store as IDisposable)?.Dispose();
        Engine.Core.World.Reset();
        GameServices.AssetsDir = Folders.assets;
        GameServices.DataDir = Folders.data;
        // The figures are the game's, not an ad's: no house ad is filled, so none stands before a song waiting to be closed.
        Halcyon.Services.HouseAdNetwork.SettingsOverride = Halcyon.Services.FixedHouseAdSettings.NoFill;
    }

    /// <summary>Boot through the loading screen into the lobby, then idle there.</summary>
    public static void Boot(int frames)
    {
        var load = Stopwatch.StartNew();
        var game = HeadlessGame.Start();
        double contentMs = load.Elapsed.TotalMilliseconds;
        var wall = Stopwatch.StartNew();
        game.Host.Step(frames);
        double seconds = wall.Elapsed.TotalSeconds;
        Print("boot+lobby", game.Host.Stats.From(60), frames, seconds);
        Console.WriteLine($"  content load (atlas, font): {contentMs:F0} ms; loading faded at {GameServices.Boot.LoadingFaded:F3} s simulated");
        Console.WriteLine($"  quads drawn in the last frame: {game.Renderer.QuadCount}");
    }

    /// <summary>A screen of 200 interface elements drawn through the null renderer.</summary>
    public static void Ui()
    {
        if (GameServices.Sprites == null) HeadlessGame.Start();
        var r = UiBenchmark.Run();
        Console.WriteLine($"ui: {r}");
    }

    public static void Print(string name, FrameStats s, int frames, double wallSeconds)
    {
        Console.WriteLine($"{name}: {frames} frames in {wallSeconds:F2} s wall ({frames / wallSeconds:F0} frames/s, {frames / 60.0 / wallSeconds:F1}x real time)");
        Console.WriteLine($"  frame CPU median {s.CpuMedianMs:F3} ms, p99 {s.CpuP99Ms:F3} ms, max {s.CpuMaxMs:F3} ms");
        Console.WriteLine($"  bytes allocated per frame after the first second: median {s.BytesMedian}, p99 {s.BytesP99}, mean {s.BytesMean:F1}");
    }
}
