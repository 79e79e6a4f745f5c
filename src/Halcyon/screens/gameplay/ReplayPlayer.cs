using Engine.Core;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// Plays a replay's recording into the game it watches: each press and release through its lane's button
/// (so the button shows it), each recorded advance of the song straight to the rules, in the recorded
/// order, once the song has reached its moment. The rules then judge exactly as they did.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>The game that plays replays back; set by the scene that builds both.</summary>
    public GameplayManager? gameplay;

    private Replays.Replay? replay;
    private int next;

    /// <summary>Inputs of the replay handed to the rules so far.</summary>
    public int Fed => next;

    protected override void Start()
    {
        if (gameplay == null) return;
        gameplay.Started += OnStarted;
        gameplay.Winning += FeedRest;
    }

    protected override void OnDestroy()
    {
        if (gameplay == null) return;
        gameplay.Started -= OnStarted;
        gameplay.Winning -= FeedRest;
    }

    private void OnStarted(GameplayManager gm)
    {
        replay = gm.Watching;
        next = 0;
    }

    protected override void LateUpdate()
    {
        if (replay == null || gameplay == null || !gameplay.SongClock.Running) return;
        Feed(gameplay.SongTime);
    }

    private void FeedRest() => Feed(double.PositiveInfinity);

    private void Feed(double until)
    {
        var gm = gameplay!;
        var inputs = replay!.Inputs;
        while (next < inputs.Count && inputs[next].SongSeconds <= until && !gm.Rules.Decided)
        {
            var input = inputs[next++];
            var button = input.Lane < gm.ControlButtons.Count ? gm.ControlButtons[input.Lane] : null;
            switch (input.Kind)
            {
                case DuelInputKind.Press when button != null: button.PressAt(input.SongSeconds); break;
                case DuelInputKind.Release when button != null: button.ReleaseAt(input.SongSeconds); break;
                default: input.FeedTo(gm.Rules); break;
            }
        }
    }
}
