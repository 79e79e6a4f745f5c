using Engine.UI;
using Halcyon.UI;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>A press on a lane looks past the notes drawn over its button, and not past a screen over the lanes.</summary>
public sealed class LanePressTests
{
    private const int Lane = 1;

    public enum Over { Nothing, Dialog, PauseScreen }

    public static TheoryData<Over, bool> Cases => new()
    {
        { Over.Nothing, false }, { Over.Nothing, true },
        { Over.Dialog, false }, { Over.Dialog, true },
        { Over.PauseScreen, false }, { Over.PauseScreen, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lane_press_reaches_its_button_through_the_notes_unless_a_screen_is_over_the_lanes(Over over, bool byKey)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        duel.Play();
        duel.SeekTo(8); // past the count-in, when the pause button is live
        if (over == Over.Dialog) PopupDialogCanvas.Instance!.Show("Over the lanes", 600);
        if (over == Over.PauseScreen) Tap(duel.Screen.pauseButton!);
        duel.RunRealTime(1); // the screen is up and settled
        // A note on the line is drawn over the button, where the press lands.
        var note = duel.NoteAt(Lane, 0);

        var button = duel.Button(Lane);
        if (byKey) EventSystem.KeyDown(EventSystem.LaneKeys[Lane]);
        else duel.PressLane(Lane);

        bool reached = over == Over.Nothing;
        Assert.Equal(reached, button.buttonImage!.Sprite == button.spriteState[2 * Lane + 1]);
        // Through the note drawn over it, the press takes that note; a covered lane keeps it.
        Assert.Equal(reached, !duel.Gm.CurrentPlayerNotes[Lane].Contains(note));
    }
}
