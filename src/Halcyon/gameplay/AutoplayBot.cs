using Engine.Core;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// The --autoplay bot: presses each player note on the frame its distance to the button line is
/// smallest and releases holds when they end, through the same pointer path as a finger.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Pointer ids of the bot's four fingers.</summary>
    public const int PointerBase = 2000;

    private readonly bool[] down = new bool[4];
    private readonly bool[] holding = new bool[4];

    protected override void Awake() => Enabled = GameServices.Launch.Autoplay;

    protected override void LateUpdate()
    {
        var gm = GameplayManager.Instance;
        if (gm == null || gm.ControlButtons.Count < 4) return;
        float step = Math.Max(Time.DeltaTime, 1f / 240);
        for (int lane = 0; lane < 4; lane++)
        {
            var button = gm.ControlButtons[lane];
            if (down[lane])
            {
                // A tap is let go the frame after; a hold when the note has run out.
                if (holding[lane] && button.currentNoteHited != null) continue;
                Release(lane, button);
                continue;
            }
            var note = Due(gm, lane, step);
            if (note == null) continue;
            EventSystem.PointerDown(PointerBase + lane, EventSystem.Center(button.RectTransform));
            down[lane] = true;
            holding[lane] = button.currentNoteHited != null;
        }
    }

    /// <summary>The lane's oldest untaken note if this frame is its closest to the line.</summary>
    private static MusicNote? Due(GameplayManager gm, int lane, float step)
    {
        var notes = gm.CurrentPlayerNotes[lane];
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            if (n == null || !n.isActive || n.hitedByPlayer) continue;
            float d = n.Transform.LocalPosition.Y - gm.BtnLocalPosY;
            float travel = MathF.Abs(n.noteSpeed) * step;
            if (d <= travel / 2 && d > -Utils.GameConfig.OFFSET_HIT_PERFECT) return n;
            return null;
        }
        return null;
    }

    private void Release(int lane, ButtonPress button)
    {
        EventSystem.PointerUp(PointerBase + lane, EventSystem.Center(button.RectTransform));
        down[lane] = false;
        holding[lane] = false;
    }

    protected override void OnDisable()
    {
        for (int lane = 0; lane < 4; lane++) down[lane] = holding[lane] = false;
    }
}
