using Engine.Diagnostics;
using Engine.UI;
using Halcyon.Tests.PlayerData;
using Halcyon.Tests.Support;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

/// <summary>
/// The whole game booted headless with a settable wall clock, the reward screens at hand and the
/// interstitials they ask for recorded. Disposing fails the test when the game logged an error it did not expect.
/// </summary>
public sealed class RewardWorld : IDisposable
{
    private readonly GameHarness harness;

    public ManualClock WallClock { get; }
    public List<string> Interstitials { get; } = new();

    private RewardWorld(GameHarness harness, ManualClock clock)
    {
        this.harness = harness;
        WallClock = clock;
        HalcyonAdManager.InterstitialAsked += Interstitials.Add;
    }

    /// <summary>Boots until the catalogue and the player data are ready and the loading cover has gone.</summary>
    /// <remarks>The house ad network fills nothing unless <paramref name="ads"/> says how it behaves.</remarks>
    /// <remarks><paramref name="prepareDataDir"/> may put files (an earlier game's save) into the data folder first.</remarks>
    public static RewardWorld Start(ManualClock? clock = null, Halcyon.Services.IHouseAdSettings? ads = null, Action<string>? prepareDataDir = null)
    {
        // The game's world, set up before it boots.
        TestWorld.Ensure();
        clock ??= new ManualClock();
        GameServices.WallClock = clock;
        GameServices.Launch = new LaunchOptions();
        var harness = GameHarness.Start(prepareDataDir, ads);
        if (!harness.RunUntil(() => GameServices.Boot.LoadingFaded != null && DatabaseManager.Instance?.IsInitialzed == true, 12))
            throw new InvalidOperationException("the game did not reach the lobby");
        harness.Step();
        return new RewardWorld(harness, clock);
    }

    public GameHarness Harness => harness;
    public UIController Ui => Tovo.GameManager.Instance!.uiController!;
    public PlayerDataManager Data => PlayerDataManager.Instance;
    public LuckyWheel Wheel => Ui.uiLuckyWheel!;
    public UIDailyReward Daily => Ui.uiDailyReward!;
    public UITimeReward TimeReward => Ui.uiOnlineReward!;
    public GiftBox Gift => TimeReward.btnGiftBox!;
    public Halcyon.UI.Shop.ShopCharacter Shop => Ui.uiShop!;
    public DataLuckyWheel WheelAsset => DatabaseManager.Instance!.dataLuckyWheel!;

    public void Step(int frames = 1) => harness.Step(frames);
    public void RunFor(double seconds) => harness.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => harness.RunUntil(condition, maxSeconds);

    /// <summary>Moves the wall clock on (or, negative, back) and lets one frame see it.</summary>
    public void Advance(TimeSpan span)
    {
        WallClock.UtcNow += span;
        Step();
    }

    /// <summary>A key pressed for one frame and released the next.</summary>
    public void Press(Engine.Input.Key key) => KeyTap.Tap(key, () => Step());

    /// <summary>A tap on the button's centre; true when the button itself took it (not one over it, not a disabled one).</summary>
    public bool Click(Button button)
    {
        bool clicked = false;
        void Mark() => clicked = true;
        button.OnClick.AddListener(Mark);
        try { EventSystem.Tap(button.RectTransform); }
        finally { button.OnClick.RemoveListener(Mark); }
        return clicked;
    }

    public void Dispose()
    {
        HalcyonAdManager.InterstitialAsked -= Interstitials.Add;
        GameServices.WallClock = Utilities.SystemWallClock.Instance;
        harness.Dispose();
    }
}

/// <summary>A generator whose every draw below a bound is the value it is told, so a test picks the wheel's slot.</summary>
public sealed class FixedDraw : Random
{
    public int Value { get; set; }

    public override int Next(int maxValue) => Math.Min(Value, maxValue - 1);
}
