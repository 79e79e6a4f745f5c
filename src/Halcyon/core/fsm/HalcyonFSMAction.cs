using Common.FSM;

namespace Halcyon.FSM;

/// <summary>An action of a game state: knows the framework game manager and tells subscribers when its state is entered or left.</summary>
public abstract class HalcyonFSMAction : FSMAction
{
    private readonly GameManager gameManager;

    protected HalcyonFSMAction(GameManager gameManager, FSMState owner) : base(owner)
    {
        this.gameManager = gameManager;
    }

    public event Action? Entered;
    public event Action? Exited;

    public GameManager GameManager => gameManager;

    public override void OnEnter()
    {
        base.OnEnter();
        Entered?.Invoke();
    }

    public override void OnExit()
    {
        base.OnExit();
        Exited?.Invoke();
    }
}
