/*
 * Pins the order of calls in the state machine and its answers to misuse. States hold ordered
 * lists of actions, and transitions map an event id to a target state. Start enters a state, the
 * tick calls are forwarded to the current state's actions, and SendEvent exits the current state
 * and enters the target. Probe actions write each call into one shared list, so a test compares
 * the whole sequence, including changes of state made from inside an enter or exit. Warnings and
 * errors are read through LogCapture.
 */
using Common.FSM;
using Engine.Diagnostics;

namespace Halcyon.Tests.Fsm;

// Halcyon.FSM (the game-state actions) would otherwise shadow the machine class.
using FSM = Common.FSM.FSM;

public class FsmTests
{
    private const int Idle = 1, Run = 2, Jump = 3;
    private const int Go = 10, Stop = 11;

    private readonly List<string> calls = new();

    /// <summary>Writes "name.call" into the shared list; an optional hook runs inside OnEnter or OnExit.</summary>
    private sealed class Probe(FSMState owner, string label, List<string> calls) : FSMAction(owner)
    {
        public Action? EnterHook { get; init; }
        public Action? ExitHook { get; init; }

        /// <summary>
        /// The call is recorded before the hook runs, so whatever a nested state change records
        /// comes after the call that caused it.
        /// </summary>
        public override void OnEnter() { calls.Add(label + ".enter"); EnterHook?.Invoke(); }
        public override void OnExit() { calls.Add(label + ".exit"); ExitHook?.Invoke(); }
        public override void OnTick() => calls.Add(label + ".tick");
        public override void OnLateTick() => calls.Add(label + ".late");
        public override void OnFixedTick() => calls.Add(label + ".fixed");
    }

    /// <summary>
    /// Adds the probe to the state at once, so the order of AddProbe calls is the order in which
    /// the actions are walked.
    /// </summary>
    private Probe AddProbe(FSMState state, string label, Action? onEnter = null, Action? onExit = null)
    {
        var probe = new Probe(state, label, calls) { EnterHook = onEnter, ExitHook = onExit };
        state.AddAction(probe);
        return probe;
    }

    [Fact]
    public void Events_follow_transitions_and_forward_calls_in_action_order()
    {
        var fsm = new FSM("walker");
        var idle = fsm.AddState(Idle)!;
        var run = fsm.AddState(Run)!;
        idle.AddTransition(Go, run);
        run.AddTransition(Stop, idle);
        AddProbe(idle, "i1");
        AddProbe(idle, "i2");
        AddProbe(run, "r");

        fsm.Start(Idle);
        fsm.Tick();
        fsm.LateTick();
        fsm.FixedTick();
        // Resolving only looks up the target. The machine stays in Idle until the event is sent,
        // here through the state instead of the machine.
        Assert.Same(run, fsm.ResolveTransition(Go));
        idle.SendEvent(Go);
        fsm.Tick();

        Assert.Equal(Run, fsm.GetCurrentState());
        Assert.Equal(new[]
        {
            "i1.enter", "i2.enter", "i1.tick", "i2.tick", "i1.late", "i2.late", "i1.fixed", "i2.fixed",
            "i1.exit", "i2.exit", "r.enter", "r.tick",
        }, calls);
    }

    [Fact]
    public void Start_with_an_unknown_id_warns_and_leaves_the_machine_unstarted()
    {
        var fsm = new FSM("m");
        AddProbe(fsm.AddState(Idle)!, "i");
        using var log = new LogCapture();

        // After a failed start there is no current state. The three tick calls pass silently,
        // while reading the state, sending an event or resolving one throws.
        fsm.Start(-7);
        fsm.Tick();
        fsm.LateTick();
        fsm.FixedTick();

        Assert.Equal((LogLevel.Warning, "The FSM doesn't contain: -7"), Assert.Single(log.Lines));
        Assert.Empty(calls);
        Assert.Throws<InvalidOperationException>(() => fsm.GetCurrentState());
        Assert.Throws<InvalidOperationException>(() => fsm.SendEvent(Go));
        Assert.Throws<InvalidOperationException>(() => fsm.ResolveTransition(Go));
    }

    [Fact]
    public void An_action_that_changes_state_on_enter_stops_the_remaining_enters()
    {
        var fsm = new FSM("m");
        var idle = fsm.AddState(Idle)!;
        var run = fsm.AddState(Run)!;
        idle.AddTransition(Go, run);
        AddProbe(idle, "A");
        // The event runs inside Start's walk over Idle's actions. When it returns, Run is current,
        // so the walk stops and C is never entered.
        AddProbe(idle, "B", onEnter: () => fsm.SendEvent(Go));
        AddProbe(idle, "C");
        AddProbe(run, "R");

        fsm.Start(Idle);

        // B's event exits the whole of Idle (C included: the exit walk runs while Idle is still current).
        Assert.Equal(new[] { "A.enter", "B.enter", "A.exit", "B.exit", "C.exit", "R.enter" }, calls);
        Assert.Equal(Run, fsm.GetCurrentState());
    }

    [Fact]
    public void An_action_that_changes_state_on_exit_stops_the_remaining_exits()
    {
        var fsm = new FSM("m");
        var idle = fsm.AddState(Idle)!;
        var run = fsm.AddState(Run)!;
        var jump = fsm.AddState(Jump)!;
        idle.AddTransition(Go, run);
        idle.AddTransition(Stop, jump);
        // The nested change exits Idle a second time and so runs this hook again; without the flag
        // it would send Stop without end.
        bool diverted = false;
        AddProbe(idle, "A", onExit: () =>
        {
            if (diverted) return;
            diverted = true;
            fsm.SendEvent(Stop);
        });
        AddProbe(idle, "B");
        AddProbe(run, "R");
        AddProbe(jump, "J");
        fsm.Start(Idle);
        calls.Clear();

        // Once the nested change returns, Idle is no longer current, so the outer exit walk stops
        // before B. The outer change still goes on to Run, and Jump is left without an exit call.
        fsm.SendEvent(Go);

        // The nested change exits Idle again (A, B) and enters Jump; the outer change then enters Run.
        Assert.Equal(new[] { "A.exit", "A.exit", "B.exit", "J.enter", "R.enter" }, calls);
        Assert.Equal(Run, fsm.GetCurrentState());
    }

    [Fact]
    public void Changing_to_the_current_state_exits_and_reenters_it()
    {
        var fsm = new FSM("m");
        var idle = fsm.AddState(Idle)!;
        // A transition back to its own state is a full change, not a no-op: all exits run first,
        // then all enters.
        idle.AddTransition(Go, idle);
        AddProbe(idle, "A");
        AddProbe(idle, "B");
        fsm.Start(Idle);
        calls.Clear();

        fsm.SendEvent(Go);

        Assert.Equal(new[] { "A.exit", "B.exit", "A.enter", "B.enter" }, calls);
    }

    [Fact]
    public void An_event_without_transition_keeps_the_state_and_warns()
    {
        var fsm = new FSM("duel");
        AddProbe(fsm.AddState(Idle)!, "i");
        fsm.Start(Idle);
        calls.Clear();
        using var log = new LogCapture();

        fsm.SendEvent(42);

        Assert.Equal(Idle, fsm.GetCurrentState());
        // An event with no transition resolves to null without throwing; 42 was never added to
        // Idle.
        Assert.Null(fsm.ResolveTransition(42));
        Assert.Empty(calls);
        Assert.Equal((LogLevel.Warning, "The current state 1 of FSM duel has no transition for event 42"), Assert.Single(log.Lines));
    }

    /// <summary>
    /// Each row holds a label, the misuse, and the level and text of the one line it must log. The
    /// label only tells the cases apart in the test results. Some rows also assert what the machine
    /// kept.
    /// </summary>
    public static TheoryData<string, Action<FSM>, LogLevel, string> Misuse => new()
    {
        { "state added twice", fsm => { fsm.AddState(Idle); Assert.Null(fsm.AddState(Idle)); },
            LogLevel.Warning, "The FSM already contains: 1" },
        { "transition added twice", fsm =>
            {
                var idle = fsm.AddState(Idle)!;
                var run = fsm.AddState(Run)!;
                idle.AddTransition(Go, run);
                // The first target stands: Go still leads to run, and the second call only logs an
                // error.
                idle.AddTransition(Go, idle);
                Assert.Same(run, idle.GetTransition(Go));
            },
            LogLevel.Error, "state 1 already contains transition for 10" },
        { "action added twice", fsm =>
            {
                var idle = fsm.AddState(Idle)!;
                var action = new FSMAction(idle);
                idle.AddAction(action);
                idle.AddAction(action);
                Assert.Single(idle.GetActions());
            },
            LogLevel.Warning, "This state already contains Common.FSM.FSMAction" },
        { "action of another state", fsm =>
            {
                var idle = fsm.AddState(Idle)!;
                var run = fsm.AddState(Run)!;
                // This misuse is only warned about: the action owned by run is still added to
                // idle, unlike the duplicates above, which are dropped.
                var action = new FSMAction(run);
                idle.AddAction(action);
                Assert.Same(action, Assert.Single(idle.GetActions()));
            },
            LogLevel.Warning, "This state doesn't own Common.FSM.FSMAction" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_is_logged_and_otherwise_ignored(string _, Action<FSM> misuse, LogLevel level, string message)
    {
        var fsm = new FSM("m");
        // Capturing starts before the misuse, so the valid setup calls inside each row must log
        // nothing, or Assert.Single fails.
        using var log = new LogCapture();

        misuse(fsm);

        Assert.Equal((level, message), Assert.Single(log.Lines));
    }

    [Fact]
    public void Removing_an_action_of_the_current_state_exits_it_first()
    {
        var fsm = new FSM("m");
        var idle = fsm.AddState(Idle)!;
        var run = fsm.AddState(Run)!;
        var active = AddProbe(idle, "active");
        var waiting = AddProbe(run, "waiting");
        Assert.True(run.RemoveAction(waiting)); // before Start: nothing is current, nothing exits
        run.AddAction(waiting);
        fsm.Start(Idle);
        calls.Clear();

        Assert.True(idle.RemoveAction(active));
        // Run is not the current state, so its action leaves without an exit call.
        Assert.True(run.RemoveAction(waiting));
        // The action is already gone, so the second removal returns false and does not exit it
        // again.
        Assert.False(idle.RemoveAction(active));
        // The tick shows that a removed action is no longer called and that a current state with
        // no actions is allowed.
        fsm.Tick();

        Assert.Equal(new[] { "active.exit" }, calls);
        Assert.Empty(idle.GetActions());
    }

    [Fact]
    public void Actions_added_during_a_walk_are_reached_in_the_same_walk()
    {
        var fsm = new FSM("m");
        var idle = fsm.AddState(Idle)!;
        // The hook lengthens the list while Start is walking it. The walk must therefore look at
        // the list as it stands at each step: a copy taken beforehand would miss the new action,
        // and a foreach over a List would throw.
        AddProbe(idle, "A", onEnter: () => AddProbe(idle, "late"));

        fsm.Start(Idle);

        Assert.Equal(new[] { "A.enter", "late.enter" }, calls);
    }
}
