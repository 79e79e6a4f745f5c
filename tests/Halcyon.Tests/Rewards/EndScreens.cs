using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Tests.Gameplay;
using Halcyon.Tovo;
using Halcyon.UI;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Rewards;

/// <summary>
/// A booted game with a short song for the end screens: the bot wins it, nobody loses it. Fails the test
/// when the game logs an error; counts the games started.
/// </summary>
internal sealed class EndScreens : IDisposable
{
    /// <summary>Two player notes; the bot wins 9.5 s after Play with 1200 of 1200 points.</summary>
    public const double WonAt = 9.6;

    public Duel Duel { get; }
    public int GamesStarted { get; private set; }

    public EndScreens(bool manyNotes = false, Halcyon.Services.IHouseAdSettings? ads = null)
    {
        Duel = Duel.Start(ads);
        // Enough notes that nobody pressing loses at battle health 0 (25 misses) well before the end.
        var notes = manyNotes
            ? Enumerable.Range(0, 30).Select(i => (1000f + 150 * i, i % 4, 0f)).ToArray()
            : new[] { (1000f, 0, 0f), (1500f, 3, 0f) };
        Duel.AddSong(Chart(1f, Section(true, notes)), musicSeconds: 30);
        Duel.Bot.Enabled = !manyNotes;
        Duel.Gm.Started += OnStarted;
    }

    public UiWin Win => Duel.Ui.uiWin!;
    public UiLose Lose => Duel.Ui.uiLose!;
    public int Gold => PlayerDataManager.Instance.GetGold();
    public bool LobbyShown => Duel.Ui.disableWhenPlayGame!.All(go => go.ActiveSelf);
    public bool CoverDown => Duel.Ui.loading!.GameObject.ActiveSelf;
    public List<string> Placements => Duel.Interstitials.Select(i => i.placement).ToList();

    public void PlayAndWin(Difficult diff = Difficult.HARD)
    {
        Duel.Play(diff);
        Assert.True(Duel.RunUntil(() => Win.IsShow, 15), "the win screen did not open");
    }

    /// <summary>After a restart from an end screen: runs until the song is won again.</summary>
    public void PlayAndWinAgain()
    {
        Assert.True(Duel.RunUntil(() => !Win.IsShow, 5), "the win screen did not close");
        Assert.True(Duel.RunUntil(() => Win.IsShow, 15), "the win screen did not open again");
    }

    public void PlayAndLose(Difficult diff = Difficult.HARD)
    {
        Duel.Play(diff);
        Assert.True(Duel.RunUntil(() => Lose.IsShow, 30), "the lose screen did not open");
    }

    /// <summary>A key pressed and released as a player would, through the event system and the keyboard focus.</summary>
    public void Key(Key key) => Duel.PressKey(key);

    public void Tap(Button button) => EventSystem.Tap(button.RectTransform);

    public void RunFor(double seconds) => Duel.RunRealTime(seconds);

    /// <summary>Runs until the lobby shows again with the cover lifted.</summary>
    public void ReachLobby() =>
        Assert.True(Duel.RunUntil(() => LobbyShown && !CoverDown && !Win.IsShow && !Lose.IsShow, 10), "the lobby did not come back");

    private void OnStarted(GameplayManager _) => GamesStarted++;

    public void Dispose()
    {
        Duel.Gm.Started -= OnStarted;
        Duel.Dispose();
    }
}
