using System.Globalization;
using Engine.Diagnostics;

namespace Common.FSM;

/// <summary>One state of an <see cref="FSM"/>: its transitions by event id and its actions in the order added.</summary>
public class FSMState
{
    private readonly int id;
    private readonly FSM owner;
    private readonly Dictionary<int, FSMState> transitionMap = new();
    private readonly List<FSMAction> actions = new();

    public FSMState(int id, FSM owner)
    {
        this.id = id;
        this.owner = owner;
    }

    internal List<FSMAction> ActionList => actions;

    /// <summary>Adds the transition taken on event <paramref name="id"/>; a second one for the same event is refused with an error.</summary>
    public void AddTransition(int id, FSMState destinationState)
    {
        if (transitionMap.ContainsKey(id))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "state {0} already contains transition for {1}", this.id, id));
            return;
        }
        transitionMap.Add(id, destinationState);
    }

    /// <summary>The destination for the event, or null.</summary>
    public FSMState? GetTransition(int eventId) => transitionMap.GetValueOrDefault(eventId);

    /// <summary>Appends the action; a duplicate is refused and an action made for another state is added with a warning.</summary>
    public void AddAction(FSMAction action)
    {
        if (actions.Contains(action))
        {
            Log.Warning("This state already contains " + Describe(action));
            return;
        }
        if (action.GetOwner() != this)
            Log.Warning("This state doesn't own " + Describe(action));
        actions.Add(action);
    }

    /// <summary>
    /// Removes the action and says whether it was there. An action of the machine's current state gets its
    /// <see cref="FSMAction.OnExit"/> first.
    /// </summary>
    public bool RemoveAction(FSMAction action)
    {
        if (owner.CurrentState?.ActionList.Contains(action) == true)
            action.OnExit();
        return actions.Remove(action);
    }

    public IReadOnlyList<FSMAction> GetActions() => actions;

    public int GetId() => id;

    /// <summary>Sends the event to the owning machine.</summary>
    public void SendEvent(int eventId) => owner.SendEvent(eventId);

    private static string Describe(FSMAction action) => action.GetType().FullName ?? action.GetType().Name;
}
