/*
 * Tests the two jobs of UIController seen here: fading the loading cover and switching lobby
 * objects on and off. The fade tests call OpenLoading, advance frames with RunFor or Step and read
 * the cover's alpha and active state. The overlapping calls matter most, since a new fade has to
 * end the running one, or the old one could still change the cover later.
 */
using Engine.Core;
using Halcyon.UI;

namespace Halcyon.Tests.UI;

public sealed class UIControllerTests : UiWorld
{
    private UIController MakeController()
    {
        var controller = new GameObject("UIController").AddComponent<UIController>();
        controller.loading = UiTemplates.BuildLoadingCover();
        Step();
        return controller;
    }

    [Fact]
    public void The_cover_fades_in_on_real_time_while_the_game_clock_stands_still()
    {
        var ui = MakeController();
        var cover = ui.loading!;
        Assert.False(cover.GameObject.ActiveSelf);
        // With the game clock at zero, only a fade that runs on real time can make progress.
        Time.TimeScale = 0;

        ui.OpenLoading(true, 0.5f);
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.Equal(0, cover.Alpha);
        RunFor(0.25);
        Assert.InRange(cover.Alpha, 0.2f, 0.9f);
        // 0.25 and 0.3 seconds add up to 0.55, just past the fade's 0.5, so alpha has to be
        // exactly 1 by now.
        RunFor(0.3);
        Assert.Equal(1, cover.Alpha);
        Assert.True(cover.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_out_during_a_fade_in_starts_from_full_alpha_and_puts_the_cover_away_at_the_end()
    {
        var ui = MakeController();
        var cover = ui.loading!;
        ui.OpenLoading(true, 0.5f);
        RunFor(0.1);
        Assert.True(cover.Alpha < 0.5f);
        // Kept before the next call replaces loadingTween, so the test can ask whether the old
        // tween was stopped.
        var fadeIn = ui.loadingTween;

        ui.OpenLoading(false, 0.5f);
        Assert.False(fadeIn.IsActive);
        Assert.Equal(1, cover.Alpha);
        Step();
        // One frame is 1/60 second, about a thirtieth of the fade, so alpha has left 1 but is
        // still above 0.9.
        Assert.True(cover.Alpha < 1 && cover.Alpha > 0.9f);
        RunFor(0.5);
        Assert.Equal(0, cover.Alpha);
        Assert.False(cover.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_in_during_a_fade_out_keeps_the_cover_up()
    {
        var ui = MakeController();
        var cover = ui.loading!;
        ui.OpenLoading(true, 0.2f);
        RunFor(0.3);
        ui.OpenLoading(false, 0.5f);
        RunFor(0.2);
        ui.OpenLoading(true, 0.5f);
        // Runs well past the moment when the interrupted fade-out would have ended and switched
        // the cover off.
        RunFor(1);
        Assert.True(cover.GameObject.ActiveSelf);
        Assert.Equal(1, cover.Alpha);
    }

    [Fact]
    public void Lobby_objects_are_switched_in_list_order_and_a_missing_list_is_ignored()
    {
        var ui = MakeController();
        // No list has been assigned yet; the call only has to return without throwing.
        ui.SetDisableWhenPlayGame(false);
        var order = new List<string>();
        var objects = new[] { "lobby", "songs", "characters" }.Select(n =>
        {
            var go = new GameObject(n);
            go.AddComponent<EnableProbe>().Log = order;
            return go;
        }).ToList();
        ui.disableWhenPlayGame = objects;

        // The argument is the active state wanted: false switches the objects off, true switches
        // them on.
        ui.SetDisableWhenPlayGame(false);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        ui.SetDisableWhenPlayGame(true);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));
        Assert.Equal(new[] { "-lobby", "-songs", "-characters", "+lobby", "+songs", "+characters" }, order);
    }

    private sealed class EnableProbe : Component
    {
        /// <summary>
        /// Starts with a list of its own, so an OnEnable that runs while the component is being
        /// added has somewhere to write and stays out of the order under test.
        /// </summary>
        public List<string> Log = new();
        protected override void OnEnable() => Log.Add("+" + GameObject.Name);
        protected override void OnDisable() => Log.Add("-" + GameObject.Name);
    }
}
