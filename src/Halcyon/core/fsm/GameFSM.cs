using System.Globalization;
using Common.FSM;
using Engine.Diagnostics;
using Halcyon.FSM;

namespace Halcyon;

/// <summary>
/// The game-state machine: lobby, in game and end of game, each with its action. It has no transitions;
/// only <see cref="ChangeState"/> moves it. Main thread only.
/// </summary>
public sealed class GameFSM : Common.FSM.FSM
{
    private readonly FSMState lobbyGameState;
    private readonly LobbyAction lobbyGameAction;
    private readonly FSMState inGameState;
    private readonly InGameAction inGameAction;
    private readonly FSMState endGameState;
    private readonly EndgameAction endGameAction;

    public GameFSM(GameManager gameController) : base("Game FSM")
    {
        lobbyGameState = AddState((int)GameState.LOBBY)!;
        inGameState = AddState((int)GameState.IN_GAME)!;
        endGameState = AddState((int)GameState.END_GAME)!;

        lobbyGameAction = new LobbyAction(gameController, lobbyGameState);
        inGameAction = new InGameAction(gameController, inGameState);
        endGameAction = new EndgameAction(gameController, endGameState);

        lobbyGameState.AddAction(lobbyGameAction);
        inGameState.AddAction(inGameAction);
        endGameState.AddAction(endGameAction);
    }

    /// <summary>The last state asked for, even one that could not be entered.</summary>
    public GameState CurrentGameState { get; set; }

    public FSMState LobbyGameState => lobbyGameState;
    public FSMState InGameState => inGameState;
    public FSMState EndGameState => endGameState;

    public LobbyAction LobbyGameAction => lobbyGameAction;
    public InGameAction InGameAction => inGameAction;
    public EndgameAction EndGameAction => endGameAction;

    /// <summary>Exits the current state's action and enters the one of <paramref name="state"/>; an unknown value only logs an error.</summary>
    public void ChangeState(GameState state)
    {
        CurrentGameState = state;
        FSMState? target = state switch
        {
            GameState.LOBBY => lobbyGameState,
            GameState.IN_GAME => inGameState,
            GameState.END_GAME => endGameState,
            _ => null,
        };
        if (target == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} has not been set up.", state));
            return;
        }
        ChangeToState(target);
    }
}
