/*
 * Checks how long a toast stays, what replaces it and whether touches pass through it. Toast.Show
 * is static, so the tests find its label and canvas group by searching the live world rather than
 * through a returned object. Step counts stand for time at 60 frames a second.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class ToastTests : UiFixture
{
    private static readonly Color Orange = Color.FromHex("#FF9A1F");

    public ToastTests() => Label.DefaultFont = RepoAssets.Font;

    private static Label ShownLabel() => World.FindLive<Label>()!;

    [Fact]
    public void A_toast_shows_its_text_for_its_time_then_fades_out_even_while_the_game_is_paused()
    {
        Time.TimeScale = 0;
        Toast.Show("金币不够 ", 2f, Orange, ToastPosition.Top);
        Step();
        Assert.Equal("金币不够 ", Toast.Current);
        Assert.Equal(Orange, ShownLabel().Color);
        var pill = ShownLabel().Transform.Parent!.GameObject.RectTransform;
        Assert.True(EventSystem.Center(pill).Y > 1500, "shown at the top");
        Assert.True(pill.Size.X < 900, "as wide as its text");

        Step(60 * 2);
        Assert.Equal(1f, World.FindLive<CanvasGroup>()!.Alpha);
        Step(40);
        Assert.Null(Toast.Current);
        Assert.Null(World.FindLive<Label>());
    }

    [Fact]
    public void A_new_toast_replaces_the_one_showing_and_starts_its_own_time()
    {
        Toast.Show("first", 1f, Color.White, ToastPosition.Bottom);
        // The two waits add up to 100 frames, longer than one second, so "second" would already be
        // gone if it shared the first toast's clock.
        Step(50);
        Toast.Show("second", 1f, Color.White, ToastPosition.Middle);
        Step(50);
        Assert.Equal("second", Toast.Current);
        Assert.Single(World.LiveComponents<Label>());
        Step(60);
        Assert.Null(Toast.Current);
    }

    [Fact]
    public void A_toast_over_a_button_lets_the_touch_through()
    {
        var canvas = MakeCanvas("lobby");
        // The button covers y 1513 to 1713 and exists before the toast, which is given 20 frames
        // to appear over it.
        var button = Box(canvas, "button", new(540, 1613), new(600, 200)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Step();
        Toast.Show("a long message that covers the button", 3f, Color.White);
        Step(20);

        EventSystem.Tap(button.RectTransform);
        Assert.Equal(1, clicks);
    }
}
