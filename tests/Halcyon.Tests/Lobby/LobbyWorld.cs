using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Halcyon.Tests.Support;
using Halcyon.Tovo;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.Tests.Lobby;

/// <summary>
/// The whole game booted headless into the lobby, with what the menus ask of ads and analytics recorded,
/// and helpers to press keys and rows. Disposing fails the test when the game logged an error it did not expect.
/// </summary>
public sealed class LobbyWorld : IDisposable
{
    private readonly GameHarness harness;

    public List<string> Interstitials { get; } = new();
    /// <summary>The analytics events sent since the lobby was reached, in order.</summary>
    public List<string> Events => Services.AnalyticsFile.EventNames(harness.DataDir).Skip(eventsAtStart).ToList();
    private readonly int eventsAtStart;

    private LobbyWorld(GameHarness harness)
    {
        this.harness = harness;
        // Written at once rather than held until the service layer's check on its worker is done.
        Halcyon.Services.AnalyticsLog.Current?.SetCollectionEnabled(true);
        eventsAtStart = Services.AnalyticsFile.EventNames(harness.DataDir).Count;
        HalcyonAdManager.InterstitialAsked += Interstitials.Add;
    }

    /// <summary>
    /// Boots into the lobby; <paramref name="prepareDataDir"/> may put user songs or a save into the data folder
    /// first; <paramref name="ads"/> says how the house ads fill (none unless given).
    /// </summary>
    public static LobbyWorld Start(Action<string>? prepareDataDir = null, bool autoplay = false, Halcyon.Services.IHouseAdSettings? ads = null)
    {
        // The game's world, set up before it boots.
        TestWorld.Ensure();
        GameServices.Launch = new LaunchOptions { Autoplay = autoplay };
        var harness = GameHarness.Start(prepareDataDir, ads);
        if (!harness.RunUntil(() => GameServices.Boot.LoadingFaded != null && Tovo.GameManager.Instance?.uiController?.uiSongManger?.ShownSongs.Count > 0, 12))
            throw new InvalidOperationException("the game did not reach the lobby");
        harness.Step();
        return new LobbyWorld(harness);
    }

    public GameHarness Harness => harness;
    public double Clock => harness.Clock;
    public UIController Ui => Tovo.GameManager.Instance!.uiController!;
    public UILobby Screen => Ui.uiLobby!;
    public UISongsManager Songs => Ui.uiSongManger!;
    public PlayerDataManager Data => PlayerDataManager.Instance;
    public GameplayManager Gm => GameplayManager.Instance!;
    public ScreenFlow Flow => Tovo.GameManager.Instance!.flow!;

    /// <summary>The row of a song of the open tab, laid out (scrolled to) for the test.</summary>
    public UISongItem Row(string song) => Songs.ShowRow(song) ?? throw new InvalidOperationException($"'{song}' is not in the open tab");

    /// <summary>Renders or decodes a song's tracks now, so its start does not wait on a worker while simulated time runs ahead.</summary>
    public void PrepareAudio(string song)
    {
        var data = DatabaseManager.Instance!.GetSongData(song)!;
        foreach (var clip in new[] { data.clipSong, data.clipVoice })
        {
            if (clip == null) continue;
            clip.LoadAudioData();
            Assert.True(clip.LoadCompletion.Wait(TimeSpan.FromMinutes(2)), $"the audio of {song} did not load");
        }
    }

    public void Step(int frames = 1) => harness.Step(frames);
    public void RunFor(double seconds) => harness.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => harness.RunUntil(condition, maxSeconds);

    /// <summary>A key pressed for one frame and released the next.</summary>
    public void Press(Key key)
    {
        InputState.BeginFrame();
        InputState.SetKey(key, true);
        Step();
        InputState.BeginFrame();
        InputState.SetKey(key, false);
        Step();
    }

    public void Click(Button button) => EventSystem.Tap(button.RectTransform);

    public void OpenTab(string name) => Songs.listCategoryUI[name].OnClickBtnTab();

    public void Dispose()
    {
        HalcyonAdManager.InterstitialAsked -= Interstitials.Add;
        Engine.Device.Network.Reachability = Engine.Device.InterfaceReachability.Instance;
        harness.Dispose();
    }
}
