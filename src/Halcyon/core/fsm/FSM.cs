using System.Globalization;
using Engine.Diagnostics;

namespace Common.FSM;

/// <summary>
/// A generic state machine with integer states and events. The owner drives it: <see cref="Tick"/> and
/// <see cref="LateTick"/> once per frame, <see cref="FixedTick"/> once per fixed step. Main thread only.
/// </summary>
public class FSM
{
    /// <summary>One kind of call (enter, exit, tick, ...) made on each action of a state.</summary>
    public delegate void StateActionProcessor(FSMAction action);

    // Cached so that the per-frame calls allocate nothing.
    private static readonly StateActionProcessor EnterProcessor = action => action.OnEnter();
    private static readonly StateActionProcessor ExitProcessor = action => action.OnExit();
    private static readonly StateActionProcessor TickProcessor = action => action.OnTick();
    private static readonly StateActionProcessor LateTickProcessor = action => action.OnLateTick();
    private static readonly StateActionProcessor FixedTickProcessor = action => action.OnFixedTick();

    private readonly string name;
    private readonly Dictionary<int, FSMState> stateMap = new();
    private FSMState? currentState;

    public FSM(string name)
    {
        this.name = name;
    }

    /// <summary>The machine's name, as shown in its warnings.</summary>
    public string Name => name;

    /// <summary>The state the machine is in, or null before a successful <see cref="Start"/>.</summary>
    internal FSMState? CurrentState => currentState;

    /// <summary>Adds a state whose id is <paramref name="name"/>; null (with a warning) when the id exists.</summary>
    public FSMState? AddState(int name)
    {
        if (stateMap.ContainsKey(name))
        {
            Log.Warning("The FSM already contains: " + Decimal(name));
            return null;
        }
        var state = new FSMState(name, this);
        stateMap.Add(name, state);
        return state;
    }

    /// <summary>Enters the state with that id; an unknown id only logs a warning.</summary>
    public void Start(int stateId)
    {
        if (stateMap.TryGetValue(stateId, out var state))
            ChangeToState(state);
        else
            Log.Warning("The FSM doesn't contain: " + Decimal(stateId));
    }

    /// <summary>Exits the current state (if any) and enters <paramref name="state"/>, even when it is the current one.</summary>
    public void ChangeToState(FSMState state)
    {
        if (currentState != null)
            ExitState(currentState);
        currentState = state;
        EnterState(state);
    }

    public void EnterState(FSMState state) => ProcessStateAction(state, EnterProcessor);

    public void ExitState(FSMState state) => ProcessStateAction(state, ExitProcessor);

    /// <summary>
    /// Calls <paramref name="actionProcessor"/> on the state's actions in order, stopping as soon as one of
    /// them has moved the machine to another state. Actions added during the walk are reached too.
    /// </summary>
    public void ProcessStateAction(FSMState state, StateActionProcessor actionProcessor)
    {
        var actions = state.ActionList;
        if (actions.Count == 0)
            return;
        var stateAtStart = currentState;
        for (int i = 0; i < actions.Count; i++)
        {
            if (currentState != stateAtStart)
                return;
            actionProcessor(actions[i]);
        }
    }

    public void Tick() => ProcessCurrent(TickProcessor);

    public void LateTick() => ProcessCurrent(LateTickProcessor);

    public void FixedTick() => ProcessCurrent(FixedTickProcessor);

    /// <summary>Follows the current state's transition for the event, or logs a warning when it has none.</summary>
    public void SendEvent(int eventId)
    {
        var state = RequireStarted();
        var destination = state.GetTransition(eventId);
        if (destination != null)
        {
            ChangeToState(destination);
            return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "The current state {0} of FSM {1} has no transition for event ", state.GetId(), name) + Decimal(eventId));
    }

    /// <summary>The current state's id. The machine must have been started.</summary>
    public int GetCurrentState() => RequireStarted().GetId();

    /// <summary>Where the event would lead from the current state, or null. The machine must have been started.</summary>
    public FSMState? ResolveTransition(int eventId) => RequireStarted().GetTransition(eventId);

    private void ProcessCurrent(StateActionProcessor processor)
    {
        if (currentState != null)
            ProcessStateAction(currentState, processor);
    }

    // Using a machine before Start is the caller's fault; say so plainly instead of failing on a null state.
    private FSMState RequireStarted() =>
        currentState ?? throw new InvalidOperationException($"The FSM {name} has not been started.");

    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
