using Engine.Core;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// The --autoplay bot: presses each player note at its exact moment and releases holds at their exact
/// end, through the same pointer path as a finger, with the events stamped at those moments; so its
/// judgements do not depend on when the frames fall.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Pointer ids of the bot's four fingers.</summary>
    public const int PointerBase = 2000;

    /// <summary>The game the bot plays; set by the scene that builds both.</summary>
    public GameplayManager? gameplay;

    private readonly bool[] down = new bool[4];
    private readonly MusicNote?[] held = new MusicNote?[4];

    protected override void Awake() => Enabled = GameServices.Launch.Autoplay;

    protected override void LateUpdate()
    {
        var gm = gameplay;
        // A replay plays back its own presses.
        if (gm == null || gm.ControlButtons.Count < 4 || gm.Watching != null) return;
        double now = gm.SongTime;
        for (int lane = 0; lane < 4; lane++)
        {
            var button = gm.ControlButtons[lane];
            if (down[lane])
            {
                if (held[lane] is { } note)
                {
                    // A hold is let go when its tail has run out, stamped with that moment.
                    if (button.currentNoteHited == note) continue;
                    Release(lane, button, gm.SongClock.HostTimeAt(Math.Min(now, note.HoldEndSeconds)));
                }
                else
                {
                    Release(lane, button, null); // a tap, pressed last frame
                }
            }
            // Every note of the lane whose moment has come, in order: a dense lane may have several in one frame.
            while (Due(gm, lane, now) is { } next)
            {
                double at = gm.SongClock.HostTimeAt(next.MomentSeconds);
                if (down[lane]) Release(lane, button, at);
                EventSystem.PointerDown(PointerBase + lane, EventSystem.Center(button.RectTransform), at);
                down[lane] = true;
                held[lane] = button.currentNoteHited;
                if (held[lane] != null || !next.hitedByPlayer) break;
            }
        }
    }

    /// <summary>The lane's oldest untaken note, if its moment has come.</summary>
    private static MusicNote? Due(GameplayManager gm, int lane, double now)
    {
        var notes = gm.CurrentPlayerNotes[lane];
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            if (n == null || !n.isActive || n.hitedByPlayer) continue;
            return n.MomentSeconds <= now ? n : null;
        }
        return null;
    }

    private void Release(int lane, ButtonPress button, double? at)
    {
        EventSystem.PointerUp(PointerBase + lane, EventSystem.Center(button.RectTransform), at);
        down[lane] = false;
        held[lane] = null;
    }

    protected override void OnDisable()
    {
        for (int lane = 0; lane < 4; lane++)
        {
            down[lane] = false;
            held[lane] = null;
        }
    }
}
