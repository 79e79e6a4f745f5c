using Halcyon.App;

namespace Halcyon.Tests.Support;

/// <summary>A whole game on the headless host with a fresh temporary data folder.</summary>
public sealed class GameHarness : IDisposable
{
    private readonly TempFolder folder;

    private GameHarness(TempFolder folder, HeadlessGame game, Engine.Device.FixedReachability reachability)
    {
        Reachability = reachability;
        this.folder = folder;
        Game = game;
    }

    public string DataDir => folder.Path;
    public HeadlessGame Game { get; }
    /// <summary>The network report the game sees; set <see cref="Engine.Device.FixedReachability.Online"/> to go offline.</summary>
    public Engine.Device.FixedReachability Reachability { get; private set; } = null!;
    public double Clock => Game.Host.Clock;

    /// <summary>
    /// Boots a game; <paramref name="prepareDataDir"/> may put files into the fresh data folder first.
    /// The house ad network fills nothing unless <paramref name="ads"/> says how it behaves, so that no
    /// ad stands over the screens a test drives.
    /// </summary>
    public static GameHarness Start(Action<string>? prepareDataDir = null, Halcyon.Services.IHouseAdSettings? ads = null)
    {
        Halcyon.Services.HouseAdNetwork.SettingsOverride = ads ?? Halcyon.Services.FixedHouseAdSettings.NoFill;
        var folder = new TempFolder();
        prepareDataDir?.Invoke(folder.Path);
        GameServices.DataDir = folder.Path;
        // Games under test are online unless a test says otherwise.
        Engine.Device.Network.Reachability = new Engine.Device.FixedReachability(true);
        GameServices.AssetsDir = AssetLocator.Find() ?? throw new InvalidOperationException("assets folder not found");
        return new GameHarness(folder, HeadlessGame.Start(), (Engine.Device.FixedReachability)Engine.Device.Network.Reachability);
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);
    public void RunFor(double seconds) => Game.Host.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Game.Host.RunUntil(condition, maxSeconds);

    /// <summary>
    /// Steps frames until the service layer has started (its dependency check and first fetch run on
    /// workers, so the limit is of wall-clock time, a generous one); false when it did not.
    /// </summary>
    public bool RunUntilServicesStarted(double maxRealSeconds = 60)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!(GameService.Instance is { IsLoadRemoteConfigSucces: true } && Halcyon.Services.HouseAdNetwork.Instance is { IsInitialized: true }))
        {
            if (watch.Elapsed.TotalSeconds > maxRealSeconds) return false;
            Step();
        }
        return true;
    }

    public void Dispose()
    {
        // A test that went offline leaves the next game online.
        Engine.Device.Network.Reachability = new Engine.Device.FixedReachability(true);
        Engine.Core.World.Reset();
        GameRunner.CloseStore();
        folder.Dispose();
    }
}
