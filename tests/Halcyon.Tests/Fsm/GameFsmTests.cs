/*
 * Follows the game's state machine through lobby, play and end, and checks what each change sets
 * off. GameFSM raises Entered and Exited notices, GameStateAudio.Lobby plays or stops the music,
 * and the live LevelManager starts the level. Notices, music and level all write into one static
 * list, so their order relative to each other can be compared. The last tests cover LevelManager
 * alone: its result and its instance.
 */
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Tests.Core;

namespace Halcyon.Tests.Fsm;

public sealed class GameFsmTests : WorldTest
{
    /// <summary>
    /// Static so that TestLevel, which AddComponent creates without arguments, and the nested music
    /// recorder can reach it. The constructor empties it for each test.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class RecordingMusic : ILobbyMusic
    {
        public void PlayLobby() => Calls.Add("music.play");
        public void StopLobby() => Calls.Add("music.stop");
    }

    private sealed class TestLevel : LevelManager
    {
        public override void StartLevel() => Calls.Add("level.start");
    }

    private readonly GameManager gameManager;

    public GameFsmTests()
    {
        Calls.Clear();
        gameManager = new GameObject("framework").AddComponent<GameManager>();
    }

    public override void Dispose()
    {
        // Takes the recorder out again so that it does not stay behind for code that runs after
        // the test.
        GameStateAudio.Lobby = null;
        base.Dispose();
    }

    /// <summary>
    /// Returns a machine that has not entered a state; the first ChangeState does that. The end
    /// state's exit is not recorded.
    /// </summary>
    private GameFSM MachineWithNotices()
    {
        var fsm = new GameFSM(gameManager);
        fsm.LobbyGameAction.Entered += () => Calls.Add("lobby.entered");
        fsm.LobbyGameAction.Exited += () => Calls.Add("lobby.exited");
        fsm.InGameAction.Entered += () => Calls.Add("game.entered");
        fsm.InGameAction.Exited += () => Calls.Add("game.exited");
        fsm.EndGameAction.Entered += () => Calls.Add("end.entered");
        return fsm;
    }

    [Fact]
    public void Entering_play_from_the_lobby_stops_the_lobby_music_before_the_level_starts()
    {
        GameStateAudio.Lobby = new RecordingMusic();
        // Nothing passes the level to the machine, which finds it as the live LevelManager.
        new GameObject("level").AddComponent<TestLevel>();
        var fsm = MachineWithNotices();
        Assert.Same(gameManager, fsm.InGameAction.GameManager);

        fsm.ChangeState(GameState.LOBBY);
        fsm.ChangeState(GameState.IN_GAME);
        // Leaving play stops the lobby music again, so music.stop appears twice in the list.
        fsm.ChangeState(GameState.END_GAME);

        Assert.Equal(new[]
        {
            "lobby.entered", "music.play",
            "lobby.exited", "music.stop", "game.entered", "level.start",
            "game.exited", "music.stop", "end.entered",
        }, Calls);
        Assert.Equal((int)GameState.END_GAME, fsm.GetCurrentState());
        Assert.Equal(GameState.END_GAME, fsm.CurrentGameState);
    }

    [Fact]
    public void A_value_outside_the_states_is_recorded_and_logged_and_the_machine_stays()
    {
        var fsm = MachineWithNotices();
        fsm.ChangeState(GameState.LOBBY);
        Calls.Clear();
        using var log = new LogCapture();

        // The two views of the state part here: CurrentGameState takes the value 7, while the
        // machine remains in LOBBY with no exit or enter call.
        fsm.ChangeState((GameState)7);

        Assert.Equal((GameState)7, fsm.CurrentGameState);
        Assert.Equal((LogLevel.Error, "7 has not been set up."), Assert.Single(log.Lines));
        Assert.Equal((int)GameState.LOBBY, fsm.GetCurrentState());
        Assert.Empty(Calls);
    }

    [Fact]
    public void Without_sound_or_level_manager_only_the_missing_level_is_reported()
    {
        var fsm = MachineWithNotices();
        using var log = new LogCapture();

        fsm.ChangeState(GameState.LOBBY);
        fsm.ChangeState(GameState.IN_GAME);

        // Missing music is passed over silently, and the missing level does not hold back the
        // change to play: game.entered is still raised.
        Assert.Equal(new[] { "lobby.entered", "lobby.exited", "game.entered" }, Calls);
        Assert.Equal((LogLevel.Error, "No level manager to start the level."), Assert.Single(log.Lines));
    }

    [Fact]
    public void The_first_result_stands_and_a_later_one_is_warned_about_with_both_names()
    {
        var level = new GameObject("level").AddComponent<TestLevel>();
        Assert.Same(level, LevelManager.Instance);
        Step();
        Assert.Equal(LevelResult.NotDecided, level.Result);
        using var log = new LogCapture();

        level.EndGame(LevelResult.Win);
        // The late Lose changes nothing but the log, whose message names the standing result first
        // and the refused one second.
        level.EndGame(LevelResult.Lose);

        Assert.Equal(LevelResult.Win, level.Result);
        Assert.Equal((LogLevel.Warning,
            "Level has already ended with result $Win but another request for result $Lose is still being sent!"),
            Assert.Single(log.Lines));

        // Only after the reset is a new result accepted; without it the Lose below would be
        // refused like the one above.
        level.ResetLevelState();
        level.EndGame(LevelResult.Lose);
        Assert.Equal(LevelResult.Lose, level.Result);
    }

    [Fact]
    public void A_destroyed_level_manager_is_no_longer_the_instance()
    {
        var level = new GameObject("level").AddComponent<TestLevel>();
        // Destroyed immediately, so Instance must already be null with no frame in between.
        GameObject.DestroyImmediate(level.GameObject);
        Assert.Null(LevelManager.Instance);
    }
}
