using Engine.Diagnostics;
using Halcyon.App;

namespace Halcyon.Tests.Support;

/// <summary>
/// A whole game on the headless host with a fresh temporary data folder. The test fails when the game
/// logs an error the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>How long the game's background work (renders into the cache) may take to stop before the folder goes.</summary>
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(120);

    private readonly TempFolder folder;
    private readonly ErrorWatch errors;

    private GameHarness(Engine.Core.GameWorld world, TempFolder folder, ErrorWatch errors, HeadlessGame game, Engine.Device.FixedReachability reachability)
    {
        World = world;
        Reachability = reachability;
        this.folder = folder;
        this.errors = errors;
        Game = game;
    }

    public string DataDir => folder.Path;
    /// <summary>The game's world (the current one on the test's flow while the game runs).</summary>
    public Engine.Core.GameWorld World { get; }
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
        var world = TestWorld.Ensure();
        Halcyon.Services.HouseAdNetwork.SettingsOverride = ads ?? Halcyon.Services.FixedHouseAdSettings.NoFill;
        var errors = ErrorWatch.Open();
        var folder = new TempFolder();
        prepareDataDir?.Invoke(folder.Path);
        GameServices.DataDir = folder.Path;
        // Games under test are online unless a test says otherwise.
        Engine.Device.Network.Reachability = new Engine.Device.FixedReachability(true);
        GameServices.AssetsDir = AssetLocator.Find() ?? throw new InvalidOperationException("assets folder not found");
        return new GameHarness(world, folder, errors, HeadlessGame.Start(), (Engine.Device.FixedReachability)Engine.Device.Network.Reachability);
    }

    /// <summary>
    /// Declares an error the test provokes: logged errors containing <paramref name="fragment"/> do not
    /// fail it. Any time before the harness is disposed.
    /// </summary>
    public GameHarness ExpectError(string fragment)
    {
        errors.Expect(fragment);
        return this;
    }

    /// <summary>Fails now when the game has logged an error nobody expected (the harness checks again when disposed).</summary>
    public void AssertNoErrors() => errors.AssertNoneUnexpected();

    /// <summary>The errors the game has logged so far, expected or not.</summary>
    public IReadOnlyList<string> Errors => errors.Lines;

    public void Step(int frames = 1) => Game.Host.Step(frames);
    public void RunFor(double seconds) => Game.Host.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Game.Host.RunUntil(condition, maxSeconds);

    /// <summary>
    /// Steps frames until the service layer has started (its dependency check and first fetch run on
    /// workers, so the limit is of wall-clock time, a generous one); false when it did not.
    /// </summary>
    public bool RunUntilServicesStarted(double maxRealSeconds = 180)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!(GameService.Instance is { IsLoadRemoteConfigSucces: true } && Halcyon.Services.HouseAdNetwork.Instance is { IsInitialized: true }))
        {
            if (watch.Elapsed.TotalSeconds > maxRealSeconds) return false;
            Step();
        }
        return true;
    }

    /// <summary>
    /// Ends the game, stops its background work, closes the store and removes the folder; then fails when
    /// the game logged an error nobody expected.
    /// </summary>
    public void Dispose()
    {
        bool stopped;
        try
        {
            // The world's objects go first, then its work is stopped and its store closed (it stays current for that).
            World.End();
            stopped = Engine.Core.BackgroundWork.StopAll(StopLimit);
            GameRunner.CloseStore();
            if (stopped) folder.Dispose();
        }
        finally
        {
            errors.Close();
        }
        if (!stopped)
            throw new Xunit.Sdk.XunitException($"The game's background work was still running {StopLimit.TotalSeconds} s after it was told to stop; its folder {folder.Path} was left.");
        errors.AssertNoneUnexpected();
    }
}
