/*
 * Sends gamepad buttons through InputState into a running duel and checks lanes, pausing, menus
 * and the choice of buttons in the settings. Press gives a button its full course of down and up,
 * with a step of the game for each. The lane tests put a note in place, press its button and
 * expect 600 points. The last test needs no duel, only stored text read back by GameSettings.
 */
using Engine.Diagnostics;
using Engine.Input;
using Engine.Storage;
using Halcyon.Tests.Gameplay;
using Halcyon.UI;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Input;

/// <summary>A gamepad plays the lanes, pauses and goes back with its default buttons or the ones the player chose, and moves through menus.</summary>
public sealed class GamepadTests
{
    private static GameSettings Settings => GameServices.Settings!;

    /// <summary>
    /// The button is held for one step and released for the next. Without the second step a
    /// repeated button would look held down and not pressed again.
    /// </summary>
    private static void Press(Duel duel, Key button)
    {
        InputState.SetKey(button, true);
        duel.Step();
        InputState.SetKey(button, false);
        duel.Step();
    }

    private static Duel Playing()
    {
        var duel = Duel.Start();
        // The only note lies at 60 s, far from where the tests play, and the music outlasts it, so
        // neither a miss nor the end of the song gets in the way.
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        duel.Play();
        duel.SeekTo(3);
        return duel;
    }

    [Theory]
    [InlineData(0, Key.PadLeft)]
    [InlineData(1, Key.PadDown)]
    [InlineData(2, Key.PadUp)]
    [InlineData(3, Key.PadRight)]
    [InlineData(0, Key.PadX)]
    [InlineData(1, Key.PadA)]
    [InlineData(2, Key.PadY)]
    [InlineData(3, Key.PadB)]
    public void The_default_buttons_press_the_lanes(int lane, Key button)
    {
        using var duel = Playing();

        duel.NoteAt(lane, 0);
        Press(duel, button);

        Assert.Equal(600, duel.Gm.score);
        // A and B also confirm and go back in menus, so during play they must do nothing but press
        // their lanes.
        Assert.True(duel.Gm.IsPlaying, "a lane's button went back or paused too");
    }

    [Fact]
    public void Start_pauses_and_A_presses_the_focused_Resume()
    {
        using var duel = Playing();
        duel.SeekTo(6); // past the count-in, when a song can pause

        Press(duel, Key.PadStart);
        Assert.False(duel.Gm.IsPlaying);
        Assert.True(duel.Screen.uiPause!.GameObject.ActiveSelf);

        // A is a lane's button during play; with the pause menu open it goes to the focused button
        // instead.
        Press(duel, Key.PadA);
        Assert.False(duel.Screen.uiPause.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_button_chosen_in_the_settings_binds_the_pad_and_leaves_the_keys_alone()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        duel.Ui.OpenSettings();
        duel.Step();
        var options = duel.Ui.uiSetting!.gameplayOptions!;
        // From here the next button pressed becomes the binding, so the press that follows is not
        // taken as a command.
        options.BeginCapture(BoundAction.Lane0);
        Press(duel, Key.PadLeftShoulder);

        Assert.Equal(Key.PadLeftShoulder, Settings.PadBindings[BoundAction.Lane0]);
        Assert.Equal(KeyBindings.Defaults, Settings.KeyBindings);
        // The caption joins the keyboard's key, still the default, and the newly chosen button.
        Assert.Equal("D · LB", options.KeyCaption(BoundAction.Lane0));

        // The settings are closed before the song starts, so the press below reaches the lane.
        duel.Ui.uiSetting.Show(false, true);
        duel.Play();
        duel.SeekTo(3);
        duel.NoteAt(0, 0);
        Press(duel, Key.PadLeftShoulder);
        Assert.Equal(600, duel.Gm.score);
    }

    [Fact]
    public void B_goes_back_in_the_menus_and_the_d_pad_moves_the_focus()
    {
        using var duel = Duel.Start();
        duel.Ui.OpenSettings();
        duel.Step();
        Assert.True(duel.Ui.uiSetting!.IsShow);

        Press(duel, Key.PadB);
        Assert.False(duel.Ui.uiSetting.IsShow);

        // Read after the settings have closed, since closing them can move the focus.
        var before = Engine.UI.FocusSystem.Focused;
        Press(duel, Key.PadDown); // the first press shows the ring where the focus is
        Press(duel, Key.PadDown);
        Assert.NotNull(Engine.UI.FocusSystem.Focused);
        Assert.NotEqual(before, Engine.UI.FocusSystem.Focused);
    }

    /// <summary>
    /// Each row has eleven names, so the count alone refuses none: the second has a keyboard key in
    /// it, the third has PadStart twice.
    /// </summary>
    [Theory]
    [InlineData("PadLeft PadDown PadUp PadRight PadX PadA PadY PadB PadStart PadRightShoulder PadSelect", true)]
    [InlineData("PadLeft PadDown PadUp PadRight PadX PadA PadY PadB PadStart PadRightShoulder Escape", false)] // a key among the buttons
    [InlineData("PadLeft PadDown PadUp PadRight PadX PadA PadY PadB PadStart PadStart PadSelect", false)]
    public void Stored_buttons_are_read_back_only_as_a_full_set_of_distinct_buttons(string stored, bool kept)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GameSettings.Keys.PadBindings, stored);
        using var log = new LogCapture();

        var read = new GameSettings(store).PadBindings;

        // A refused set is replaced whole by the defaults; the buttons in it that were valid are
        // not kept.
        Assert.Equal(kept ? stored : KeyBindings.PadDefaults.Encode(), read.Encode());
        // The refusal is logged as one warning, and a good set logs none.
        Assert.Equal(kept ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("gamepad buttons")));
    }
}
