namespace Common.FSM;

/// <summary>Behaviour attached to an <see cref="FSMState"/>; override the calls it needs. The base does nothing.</summary>
public class FSMAction
{
    protected readonly FSMState owner;

    public FSMAction(FSMState owner)
    {
        this.owner = owner;
    }

    public FSMState GetOwner() => owner;

    public virtual void OnEnter() { }

    public virtual void OnTick() { }

    public virtual void OnLateTick() { }

    public virtual void OnFixedTick() { }

    public virtual void OnExit() { }
}
