/*
 * Checks which object a pointer or key event ends up at. Raycasts decide by drawing order,
 * clipping and the receivers' switches; a press then goes to the hit object or the nearest parent
 * with a handler, and its release follows the press. Bound keys act as pointers with ids of their
 * own, and the back key looks for the topmost handler. Recorder components write the events they
 * get to a log, often one shared by several objects, so that the order across objects can be
 * compared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class PointerRoutingTests : UiFixture
{
    private static readonly Vector2 Spot = new(500, 500);

    private static string? HitName(Vector2 p) => UIRaycaster.Raycast(p)?.Name;

    [Fact]
    public void The_topmost_element_takes_the_touch_and_switched_off_receivers_let_it_through()
    {
        var low = MakeCanvas("low", order: 0);
        // The box covers 400 to 600 on both axes.
        var first = Box(low, "first", Spot, new(200, 200));
        // Child positions count from the parent's bottom left corner, so this one is centred on
        // (440, 440) and covers 410 to 470.
        var child = Box(first.GameObject.GetComponent<Image>()!, "child", new(40, 40), new(60, 60));
        // Covers x 480 to 680 and so overlaps the right part of first.
        var second = Box(low, "second", Spot + new Vector2(80, 0), new(200, 200));
        var high = MakeCanvas("high", order: 5);
        // Covers x 400 to 600 and y 550 to 750, over the upper edge of both boxes below.
        var top = Box(high, "top", Spot + new Vector2(0, 150), new(200, 200));
        Step();

        // Later siblings are drawn over earlier ones, children over their parent, higher canvases over lower ones.
        Assert.Equal("second", HitName(Spot + new Vector2(60, 0)));
        Assert.Equal("first", HitName(Spot - new Vector2(60, 0)));
        Assert.Equal("child", HitName(new(430, 440)));
        Assert.Equal("top", HitName(Spot + new Vector2(0, 90)));
        Assert.Null(HitName(new(50, 50)));

        // Three switches are tried at (440, 590), a point in both top and first but left of
        // second. The first two are turned back on before the next is tried, so each one is tested
        // alone.
        high.ReceivesTouches = false;
        Assert.Equal("first", HitName(Spot + new Vector2(-60, 90)));
        high.ReceivesTouches = true;

        var group = top.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal("first", HitName(Spot + new Vector2(-60, 90)));
        group.BlocksRaycasts = true;

        top.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("first", HitName(Spot + new Vector2(-60, 90)));

        // A clip hides the parts of its children outside its own rect from touches too.
        second.GameObject.AddComponent<RectClip>();
        // Centred on (680, 500), it covers x 580 to 780, but the clip of second ends at x 680.
        var overhang = Box(second.GameObject.GetComponent<Image>()!, "overhang", new(200, 100), new(200, 200));
        Assert.Equal("overhang", HitName(new(620, 500)));
        // This point is left of overhang. It lies inside top as well, whose image is still no
        // raycast target.
        Assert.Equal("second", HitName(new(560, 560)));
        // Inside overhang but beyond the clip edge, so nothing is hit.
        Assert.Null(HitName(new(720, 500)));
        overhang.GameObject.SetActive(false);
        Assert.Equal("second", HitName(new(620, 500)));
    }

    [Theory]
    [InlineData(500, 500, "button:down#0 button:up#0 button:click#0")]
    [InlineData(900, 900, "button:down#0 button:up#0")]
    public void A_click_needs_down_and_up_on_the_same_element(float upX, float upY, string expected)
    {
        var canvas = MakeCanvas("c");
        var rec = Box(canvas, "button", Spot, new(200, 200)).GameObject.AddComponent<Recorder>();
        // Gives the second case a different element under the release point. The up event still
        // goes to the pressed button, but no click follows.
        Box(canvas, "other", new(900, 900), new(100, 100));
        Step();

        Mouse(Spot, down: true);
        Mouse(new(upX, upY), down: false);

        Assert.Equal(expected, string.Join(" ", rec.Log));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        var canvas = MakeCanvas("c");
        var rec = Box(canvas, "button", Spot, new(200, 200)).GameObject.AddComponent<Recorder>();
        Step();

        // A touchpad tap, or a click sent by a tool: both edges arrive before the frame reads them.
        InputState.BeginFrame();
        // The pointer is already up again when Step runs, so a check of the held state alone would
        // miss the press; both edges have to be kept.
        InputState.SetPointer(Spot, true, time: 1.000);
        InputState.SetPointer(Spot, false, time: 1.004);
        Step();

        Assert.Equal("button:down#0 button:up#0 button:click#0", string.Join(" ", rec.Log));
        Assert.False(InputState.PointerHeld);
    }

    [Fact]
    public void A_press_with_no_handler_on_the_hit_goes_to_the_nearest_parent_with_one()
    {
        var canvas = MakeCanvas("c");
        var rec = Box(canvas, "button", Spot, new(300, 300)).GameObject.AddComponent<Recorder>();
        Box(rec, "icon", new(150, 150), new(80, 80));
        Step();

        // The icon is what gets hit, yet the log names the button, with the pointer id passed on
        // unchanged.
        EventSystem.Tap(rec.Transform.Find("icon")!.GameObject.RectTransform, pointerId: 7);

        Assert.Equal(new[] { "button:down#7", "button:up#7", "button:click#7" }, rec.Log);
    }

    [Fact]
    public void Four_lane_keys_hold_four_buttons_at_once_and_let_go_one_by_one()
    {
        var canvas = MakeCanvas("gameplay");
        var log = new List<string>();
        for (int lane = 0; lane < 4; lane++)
        {
            // Lane centres lie at x 150, 400, 650 and 900, which leaves 50 units between the
            // buttons.
            var rt = Box(canvas, $"lane{lane}", new(150 + 250 * lane, 200), new(200, 200));
            // One log for all lanes shows the order of events between them.
            rt.GameObject.AddComponent<Recorder>().Log = log;
            rt.GameObject.AddComponent<KeyPointerBinding>().BindLane(lane);
        }
        Step();
        // Each key has its own pointer id, which lets several keys be down at once and be released
        // separately.
        int Id(Key k) => EventSystem.KeyPointerId(k);

        Keys(true, Key.D, Key.F, Key.J, Key.K);
        Assert.Equal(new[] { $"lane0:down#{Id(Key.D)}", $"lane1:down#{Id(Key.F)}", $"lane2:down#{Id(Key.J)}", $"lane3:down#{Id(Key.K)}" }, log);
        Assert.True(EventSystem.IsDown(Id(Key.J)));

        log.Clear();
        // Releasing F completes a click on lane 1 while the other three lanes stay held.
        Keys(false, Key.F);
        Assert.Equal(new[] { $"lane1:up#{Id(Key.F)}", $"lane1:click#{Id(Key.F)}" }, log);

        // The arrow of a held lane is a second finger on the same button.
        log.Clear();
        Keys(true, Key.Left, Key.Down);
        // D completes its click on lane 0 although Left still holds that lane: down and up are
        // matched by pointer id, not by button.
        Keys(false, Key.D, Key.J, Key.K);
        Assert.Equal(new[]
        {
            $"lane0:down#{Id(Key.Left)}", $"lane1:down#{Id(Key.Down)}",
            $"lane0:up#{Id(Key.D)}", $"lane0:click#{Id(Key.D)}", $"lane2:up#{Id(Key.J)}", $"lane2:click#{Id(Key.J)}",
            $"lane3:up#{Id(Key.K)}", $"lane3:click#{Id(Key.K)}",
        }, log);
        Assert.True(EventSystem.IsDown(Id(Key.Left)));

        // With the receiver off, keys press nothing, and a key released after it was switched off clicks nothing.
        log.Clear();
        canvas.ReceivesTouches = false;
        Keys(true, Key.K);
        // Left was pressed while the canvas still received touches, so its lane gets the up event,
        // but the click is withheld.
        Keys(false, Key.Left);
        Assert.Equal(new[] { $"lane0:up#{Id(Key.Left)}" }, log);
    }

    [Fact]
    public void A_key_goes_to_the_binding_on_the_topmost_canvas()
    {
        var under = MakeCanvas("under", order: 0);
        var over = MakeCanvas("over", order: 3);
        var log = new List<string>();
        // The higher canvas gets its binding first, so the result depends on canvas order and not
        // on which binding was added last.
        foreach (var (canvas, name) in new[] { (over, "pause"), (under, "lane") })
        {
            var rt = Box(canvas, name, Spot, new(100, 100));
            rt.GameObject.AddComponent<Recorder>().Log = log;
            rt.GameObject.AddComponent<KeyPointerBinding>().Bind(Key.J);
        }
        Step();

        Keys(true, Key.J);
        over.GameObject.SetActive(false);
        Keys(false, Key.J);
        // With the upper canvas gone, a new press of the same key goes to the lane. The release
        // before it was not handed to the lane, which had never been pressed.
        Keys(true, Key.J);

        // The pause screen went away while the key was held: its release reaches no inactive object.
        int j = EventSystem.KeyPointerId(Key.J);
        Assert.Equal(new[] { $"pause:down#{j}", $"lane:down#{j}" }, log);
    }

    [Fact]
    public void The_back_key_reaches_the_topmost_shown_handler()
    {
        var lobby = MakeCanvas("lobby", order: 0);
        var log = new List<string>();
        Recorder Screen(Canvas c, string name)
        {
            var r = Box(c, name, Spot, new(100, 100)).GameObject.AddComponent<Recorder>();
            r.Log = log;
            return r;
        }
        var home = Screen(lobby, "home");
        // A later sibling lies over an earlier one, so settings comes before home for the back
        // key.
        var settings = Screen(lobby, "settings");
        // The toast has the highest order but no handler, so the back key must pass it by.
        var toastLike = MakeCanvas("toast", order: 50);
        Box(toastLike, "text", Spot, new(100, 100));
        var popup = MakeCanvas("popup", order: 10);
        var dialog = Screen(popup, "dialog");
        Step();

        Keys(true, Key.Escape);
        popup.GameObject.SetActive(false);
        // Only the key going down means back; this release adds no entry to the log.
        Keys(false, Key.Escape);
        Keys(true, Key.Escape);
        settings.GameObject.SetActive(false);
        // Called directly, Back returns whether a handler took it: true for home, then false once
        // the lobby stops receiving touches.
        Assert.True(EventSystem.Back());
        lobby.ReceivesTouches = false;
        Assert.False(EventSystem.Back());

        Assert.Equal(new[] { "dialog:back", "settings:back", "home:back" }, log);
        Assert.NotNull(home);
        Assert.NotNull(dialog);
    }
}
