/*
 * Checks how a Button reacts to taps, held pointers and being switched off. Each test gets a
 * canvas with one button from MakeButton, drives it through the static EventSystem, and reads back
 * the click log, the tint, the scale or IsPressed. The press look changes over frames, so tests
 * that look at it call Step between the pointer event and the assertion. Clicks are reported both
 * to the static hook Button.AnyClicked and to the button's own OnClick listeners.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class ButtonTests : UiFixture
{
    private static readonly Vector2 Spot = new(540, 960);

    private Button MakeButton(out Image image)
    {
        var canvas = MakeCanvas("c");
        var rt = Box(canvas, "button", Spot, new(300, 120));
        image = rt.GameObject.GetComponent<Image>()!;
        var button = rt.GameObject.AddComponent<Button>();
        Step();
        return button;
    }

    [Fact]
    public void A_click_runs_the_hook_then_the_listeners_in_order_and_removed_listeners_no_more()
    {
        var button = MakeButton(out _);
        var log = new List<string>();
        Button.AnyClicked = b => log.Add($"any:{b.GameObject.Name}");
        void First() => log.Add("first");
        button.OnClick.AddListener(First);
        // This listener adds another on every click, which must not join the click already
        // running.
        button.OnClick.AddListener(() =>
        {
            log.Add("second");
            button.OnClick.AddListener(() => log.Add("added during the click"));
        });

        EventSystem.Tap(button.RectTransform);
        Assert.Equal(new[] { "any:button", "first", "second" }, log);

        log.Clear();
        button.OnClick.RemoveListener(First);
        EventSystem.Tap(button.RectTransform);
        // The second tap adds one more listener too, but only the one from the first tap runs.
        Assert.Equal(new[] { "any:button", "second", "added during the click" }, log);

        log.Clear();
        button.OnClick.RemoveAllListeners();
        EventSystem.Tap(button.RectTransform);
        Assert.Equal(new[] { "any:button" }, log);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_disabled_button_takes_the_touch_but_does_not_click(string switchedOff)
    {
        var button = MakeButton(out var image);
        int clicks = 0;
        Button.AnyClicked = _ => clicks++;
        button.OnClick.AddListener(() => clicks++);
        // The group sits on the parent canvas, so the button is disabled from above while its own
        // flag stays on; its tint then stays normal.
        if (switchedOff == "button") button.Interactable = false;
        else button.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().Interactable = false;

        EventSystem.PointerDown(0, Spot);
        Step(5);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        EventSystem.PointerUp(0, Spot);

        Assert.Equal(0, clicks);
        // The disabled button is still hit, so the touch does not fall through to something behind
        // it.
        Assert.Equal(button.GameObject, UIRaycaster.Raycast(Spot));
        Assert.Equal(switchedOff == "button" ? button.DisabledTint : button.NormalTint, image.StateTint);
    }

    [Fact]
    public void Holding_darkens_and_shrinks_the_button_on_real_time_and_release_restores_it()
    {
        var button = MakeButton(out var image);
        // With game time stopped, the press look can only move if it runs on unscaled time.
        Time.TimeScale = 0;

        EventSystem.PointerDown(0, Spot);
        Step(10);
        Assert.Equal(button.PressedTint, image.StateTint);
        Assert.Equal(button.PressedScale, button.Transform.LocalScale.X, 3);
        Assert.True(button.IsPressed);

        // The finger lifts far outside the button, which must end the press all the same.
        EventSystem.PointerUp(0, new(10, 10));
        Step(30);
        Assert.Equal(button.NormalTint, image.StateTint);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Two_pointers_hold_a_button_until_both_are_lifted_and_disabling_it_lets_go()
    {
        var button = MakeButton(out var image);
        EventSystem.PointerDown(0, Spot);
        EventSystem.PointerDown(3, Spot);
        EventSystem.PointerUp(0, Spot);
        Assert.True(button.IsPressed);
        EventSystem.PointerUp(3, Spot);
        Assert.False(button.IsPressed);

        EventSystem.PointerDown(0, Spot);
        Step(10);
        // No pointer-up is sent and no frame is stepped: deactivating alone must drop the press
        // and reset the look at once.
        button.GameObject.SetActive(false);
        Assert.False(button.IsPressed);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(button.NormalTint, image.StateTint);
    }
}
