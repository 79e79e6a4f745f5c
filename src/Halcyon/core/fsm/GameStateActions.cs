using Common.FSM;
using Engine.Diagnostics;

namespace Halcyon.FSM;

/// <summary>The lobby: its music plays while the state lasts.</summary>
public sealed class LobbyAction : HalcyonFSMAction
{
    public LobbyAction(GameManager gameManager, FSMState owner) : base(gameManager, owner) { }

    public override void OnEnter()
    {
        base.OnEnter();
        GameStateAudio.Lobby?.PlayLobby();
    }

    public override void OnExit()
    {
        base.OnExit();
        GameStateAudio.Lobby?.StopLobby();
    }
}

/// <summary>In game: the level manager starts the level.</summary>
public sealed class InGameAction : HalcyonFSMAction
{
    public InGameAction(GameManager gameManager, FSMState owner) : base(gameManager, owner) { }

    public override void OnEnter()
    {
        base.OnEnter();
        var level = LevelManager.Instance;
        if (level == null)
        {
            // A scene that enters play without a level manager is set up wrongly; say so instead of crashing the frame.
            Log.Error("No level manager to start the level.");
            return;
        }
        level.StartLevel();
    }

    public override void OnExit()
    {
        base.OnExit();
        // The lobby music may have been started again from a menu during play.
        GameStateAudio.Lobby?.StopLobby();
    }
}

/// <summary>End of game: only the entered and exited notices.</summary>
public sealed class EndgameAction : HalcyonFSMAction
{
    public EndgameAction(GameManager gameManager, FSMState owner) : base(gameManager, owner) { }
}
