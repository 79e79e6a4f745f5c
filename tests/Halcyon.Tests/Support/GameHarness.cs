using Halcyon.App;

namespace Halcyon.Tests.Support;

/// <summary>A whole game on the headless host with a fresh temporary data folder.</summary>
public sealed class GameHarness : IDisposable
{
    private GameHarness(string dataDir, HeadlessGame game)
    {
        DataDir = dataDir;
        Game = game;
    }

    public string DataDir { get; }
    public HeadlessGame Game { get; }
    public double Clock => Game.Host.Clock;

    public static GameHarness Start(string? dataDir = null)
    {
        dataDir ??= TempFolder.Create();
        GameServices.DataDir = dataDir;
        GameServices.AssetsDir = AssetLocator.Find() ?? throw new InvalidOperationException("assets folder not found");
        return new GameHarness(dataDir, HeadlessGame.Start());
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);
    public void RunFor(double seconds) => Game.Host.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Game.Host.RunUntil(condition, maxSeconds);

    public void Dispose()
    {
        Engine.Core.World.Reset();
        TempFolder.Delete(DataDir);
    }
}

/// <summary>Fresh temporary folders for tests.</summary>
public static class TempFolder
{
    public static string Create()
    {
        var dir = Path.Combine(Path.GetTempPath(), "halcyon-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
