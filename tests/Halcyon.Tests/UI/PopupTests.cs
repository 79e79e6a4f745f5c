/*
 * Tests the message dialog and the waiting popup on their own, outside the screen flow. Sounds are
 * counted through the button click hook, which the constructor points at a counter; xUnit builds a
 * new instance for each test, so the count starts at zero. Tests of the wait move time with RunFor
 * and often set the time scale to zero, to show that its time-out and spinner follow real time.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon.Tests.UI;

public sealed class PopupTests : UiWorld
{
    private const string NoInternet = "No internet! \nYou can't get the rewards.";
    private int sounds;

    public PopupTests() => Button.AnyClicked = _ => sounds++;

    [Fact]
    public void The_dialog_comes_from_its_template_shows_two_lines_and_survives_scene_changes()
    {
        var dialog = PopupDialogCanvas.Instance!;
        Assert.Equal("Halcyon.UI.PopupDialogCanvas", dialog.GameObject.Name);
        Assert.False(dialog.isShow);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(0, sounds);

        dialog.Show(NoInternet, 48);
        Step();
        Assert.True(dialog.isShow && dialog.GameObject.ActiveInHierarchy);
        Assert.Equal(NoInternet, dialog.text!.Text);
        // The text has one line break, so two lines also mean that neither wrapped at size 48.
        Assert.Equal(2, dialog.text.LineCount);
        Assert.Equal(48, dialog.text.EffectiveFontSize);
        Assert.True(dialog.GameObject.SurvivesSceneChanges);
        Assert.Same(dialog, PopupDialogCanvas.Instance);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("hide")]
    [InlineData("back key")]
    public void Closing_the_dialog_hides_it_with_one_button_sound(string how)
    {
        var dialog = PopupDialogCanvas.Instance!;
        dialog.Show("No Video!", 48);
        Step();
        switch (how)
        {
            case "button": EventSystem.Tap(dialog.btnClose!.RectTransform); break;
            case "hide": dialog.Hide(); break;
            // The key is only read in a frame, so this way needs a step; the other two act at
            // once.
            default: InputState.SetKey(Key.Escape, true); Step(); break;
        }
        Assert.False(dialog.isShow);
        Assert.False(dialog.GameObject.ActiveSelf);
        // Hide counts as one click even when no button was tapped, and the tap must not add a
        // second.
        Assert.Equal(1, sounds);
    }

    [Fact]
    public void The_dialog_takes_the_touches_aimed_at_the_screen_below_it()
    {
        var lobby = UiBuild.Canvas("Lobby", 0);
        var button = UiBuild.TextButton(lobby.Transform, "Spin", ButtonStyle.Gold, "SPIN", new(0.5f, 0.2f), new(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        PopupDialogCanvas.Instance!.Show("No Internet!", 48);
        Step();
        // Aimed at the lobby button's own place, so only the dialog lying above can keep the click
        // from it.
        EventSystem.Tap(button.RectTransform);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hiding_popups_whose_objects_are_gone_does_nothing()
    {
        var dialog = PopupDialogCanvas.Instance!;
        var waiting = WaitingCanvas.Instance!;
        GameObject.DestroyImmediate(dialog.GameObject);
        GameObject.DestroyImmediate(waiting.GameObject);
        // The variables still refer to the destroyed popups. A Hide that did its usual work would
        // raise the sound count.
        dialog.Hide();
        waiting.Hide();
        Assert.Equal(0, sounds);
        Assert.False(PopupDialogCanvas.Instantiated);
    }

    [Fact]
    public void A_wait_left_alone_closes_itself_after_15_seconds_of_real_time_then_calls_its_action()
    {
        var waiting = WaitingCanvas.Instance!;
        int timedOut = 0;
        Time.TimeScale = 0;
        // The action adds 1 when the popup is already hidden and 100 when it still shows, so a
        // total of 1 proves both the order and a single call.
        waiting.Show("LOADING", () => timedOut += waiting.isShow ? 100 : 1, 15);
        Step();
        Assert.Equal("LOADING", waiting.text!.Text);

        RunFor(14.9);
        Assert.True(waiting.isShow);
        Assert.Equal(0, timedOut);
        RunFor(0.2);
        Assert.False(waiting.isShow);
        Assert.False(waiting.GameObject.ActiveSelf);
        Assert.Equal(1, timedOut);
        Assert.Null(waiting.timeOutDisposable);
        RunFor(20);
        Assert.Equal(1, timedOut);
    }

    [Fact]
    public void Showing_the_wait_again_replaces_its_time_out_and_hiding_cancels_it()
    {
        var waiting = WaitingCanvas.Instance!;
        var fired = new List<string>();
        waiting.Show("first", () => fired.Add("first"), 15);
        RunFor(10);
        // Shown again at 10 s, the wait is now due at 25 s. At 20 s the first time-out, due at 15
        // s, would have fired had it survived; the last 5.1 s reach 25.1 s.
        waiting.Show("second", () => fired.Add("second"), 15);
        RunFor(10);
        Assert.Empty(fired);
        Assert.Equal("second", waiting.text!.Text);
        RunFor(5.1);
        Assert.Equal(new[] { "second" }, fired);

        waiting.Show("third", () => fired.Add("third"), 2);
        RunFor(1);
        // Hidden after 1 of its 2 seconds; the 5 seconds that follow would let a surviving
        // time-out fire.
        waiting.Hide();
        RunFor(5);
        Assert.Equal(new[] { "second" }, fired);
        Assert.False(waiting.isShow);
    }

    [Fact]
    public void A_wait_swallows_the_back_key_and_its_spinner_turns_while_paused()
    {
        var waiting = WaitingCanvas.Instance!;
        Time.TimeScale = 0;
        waiting.Show("LOADING", null, 15);
        Step();
        var spinner = waiting.GetComponentInChildrenOf<WaitingSpinner>();
        var before = spinner.Transform.LocalRotation;
        // True means the key was consumed, yet the wait must stay open, unlike the dialog, which
        // the same key closes.
        Assert.True(EventSystem.Back());
        RunFor(0.5);
        Assert.True(waiting.isShow);
        Assert.NotEqual(before, spinner.Transform.LocalRotation);
    }
}

internal static class ComponentQueries
{
    /// <summary>
    /// Throws with the missing type's name, so callers need no null check.
    /// </summary>
    public static T GetComponentInChildrenOf<T>(this Component c) where T : class =>
        c.GameObject.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} under {c}.");
}
