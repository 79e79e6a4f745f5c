/*
 * Checks keyboard focus: which button holds it, how Tab and the arrows move it, which canvas or
 * scope owns the keys, and when the focus ring shows. Tests build buttons, call Step so that
 * FocusSystem can take them up, then send keys with Press or clicks with Mouse and compare
 * FocusedName, RingCanvas and the clicks list. Focus and key state are static, while the clicks
 * list belongs to the test instance, which xUnit creates anew for each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class FocusTests : UiFixture
{
    private readonly List<string> clicks = new();

    /// <summary>
    /// FocusSystem does its work inside the loop, so without this Step would never move the focus
    /// or press a button.
    /// </summary>
    public FocusTests() => Loop.Add(new FocusSystem());

    /// <summary>A 3 × 3 grid of buttons b0..b8 (row by row from the top) 300 units apart around the centre.</summary>
    private Button[] Grid(Canvas canvas)
    {
        var buttons = new Button[9];
        for (int i = 0; i < 9; i++)
        {
            // Columns are at x 240, 540 and 840, rows at y 1260, 960 and 660, with y growing
            // upwards. For i = 5 the column is 2 and the row 1, so b5 lies at (840, 960).
            var rt = Box(canvas, $"b{i}", new Vector2(240 + i % 3 * 300, 1260 - i / 3 * 300), new(220, 120));
            var button = rt.GameObject.AddComponent<Button>();
            // A local declared inside the loop gives each listener its own name to report.
            string name = rt.GameObject.Name;
            button.OnClick.AddListener(() => clicks.Add(name));
            buttons[i] = button;
        }
        return buttons;
    }

    private void Press(Key key, params Key[] held)
    {
        // One full key stroke takes two frames. The modifiers go down before the key, and the
        // second frame releases everything, so that the next Press of the same key is a new press
        // and not a held one.
        InputState.BeginFrame();
        foreach (var h in held) InputState.SetKey(h, true);
        InputState.SetKey(key, true);
        Step();
        InputState.BeginFrame();
        InputState.SetKey(key, false);
        foreach (var h in held) InputState.SetKey(h, false);
        Step();
    }

    private static string? FocusedName => FocusSystem.Focused?.Name;

    [Fact]
    public void Tab_walks_the_buttons_in_order_and_wraps_skipping_disabled_ones_and_enter_or_space_presses()
    {
        var buttons = Grid(MakeCanvas("screen"));
        buttons[1].Interactable = false;
        buttons[2].Focusable = false;
        Step();

        var seen = new List<string?>();
        for (int i = 0; i < 8; i++) { Press(Key.Tab); seen.Add(FocusedName); }
        // The default focus is on b0, and b1 and b2 are left out, so the first Tab lands on b3.
        // After b8 the walk wraps to b0 and goes on to b3.
        Assert.Equal(new[] { "b3", "b4", "b5", "b6", "b7", "b8", "b0", "b3" }, seen);
        Press(Key.Tab, Key.LeftShift);
        Assert.Equal("b0", FocusedName);
        // Going backwards from the first button wraps to the last one.
        Press(Key.Tab, Key.RightShift);
        Assert.Equal("b8", FocusedName);

        Press(Key.Enter);
        Press(Key.Space);
        Press(Key.KpEnter);
        Assert.Equal(new[] { "b8", "b8", "b8" }, clicks);
        // The keyboard press punches the button as a finger does, and it springs back.
        Assert.NotEqual(Vector3.One, buttons[8].Transform.LocalScale);
        Step(30);
        Assert.Equal(Vector3.One, buttons[8].Transform.LocalScale);
    }

    [Theory]
    [InlineData(Key.Up, "b1")]
    [InlineData(Key.Down, "b7")]
    [InlineData(Key.Left, "b3")]
    [InlineData(Key.Right, "b5")]
    public void An_arrow_goes_to_the_nearest_button_that_way(Key arrow, string expected)
    {
        var screen = MakeCanvas("screen");
        var buttons = Grid(screen);
        Step();
        // b4 is the centre of the grid, so it has a neighbour 300 units away in each direction.
        FocusSystem.Focus(buttons[4].GameObject);
        Press(arrow);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void At_an_edge_an_arrow_keeps_the_focus_and_a_nearer_button_across_wins_over_a_far_one_ahead()
    {
        var canvas = MakeCanvas("screen");
        var buttons = Grid(canvas);
        // Just below b0, slightly to the right: nearer than b3 going down from b0.
        var near = Box(canvas, "near", new Vector2(300, 1120), new(100, 60)).GameObject.AddComponent<Button>();
        Step();
        FocusSystem.Focus(buttons[0].GameObject);
        // b0 is the top left corner: nothing lies above it or to its left.
        Press(Key.Up);
        Press(Key.Left);
        Assert.Equal("b0", FocusedName);
        // From b0 at (240, 1260), the button "near" is 140 down and 60 across, about 152 units
        // away, while b3 is 300 straight down.
        Press(Key.Down);
        Assert.Equal(near.GameObject, FocusSystem.Focused);
    }

    [Fact]
    public void A_popup_on_top_takes_the_focus_and_gives_it_back_when_it_closes_and_the_screen_below_takes_no_keys()
    {
        var buttons = Grid(MakeCanvas("screen"));
        Step();
        // A focus other than the default b0 shows later that the old place was remembered and not
        // chosen afresh.
        FocusSystem.Focus(buttons[5].GameObject);
        Step();

        var popup = MakeCanvas("popup", order: 10);
        // The full-screen box has no Button, so it can't take the focus although it comes first in
        // the popup.
        Box(popup, "dim", new Vector2(540, 960), new(1080, 1920));
        var ok = Box(popup, "ok", new Vector2(540, 700), new(300, 120)).GameObject.AddComponent<Button>();
        var cancel = Box(popup, "cancel", new Vector2(540, 500), new(300, 120)).GameObject.AddComponent<Button>();
        ok.OnClick.AddListener(() => clicks.Add("ok"));
        Step();
        Assert.Equal("ok", FocusedName);
        // From ok at y 700 the screen's b7 at y 660 is much nearer than cancel at y 500. Reaching
        // cancel shows that the search stays within the popup.
        Press(Key.Down);
        Assert.Equal("cancel", FocusedName);
        Press(Key.Up);
        Press(Key.Enter);
        Assert.Equal(new[] { "ok" }, clicks);

        popup.GameObject.SetActive(false);
        Step();
        Assert.Equal("b5", FocusedName);
        Press(Key.Enter);
        Assert.Equal(new[] { "ok", "b5" }, clicks);
    }

    [Fact]
    public void A_focus_put_on_the_screen_under_a_popup_waits_there_until_the_popup_closes()
    {
        var popup = MakeCanvas("popup", order: 10);
        Box(popup, "close", new Vector2(540, 700), new(300, 120)).GameObject.AddComponent<Button>();
        Step();
        Assert.Equal("close", FocusedName);

        // The screen comes up under the popup and asks for its own default.
        var buttons = Grid(MakeCanvas("screen"));
        Step();
        // The popup's canvas is higher and keeps the focus; this request is only remembered for
        // the screen. If it were lost, closing the popup would not lead to b7.
        FocusSystem.Focus(buttons[7].GameObject);
        Step();
        Assert.Equal("close", FocusedName);

        popup.GameObject.SetActive(false);
        Step();
        Assert.Equal("b7", FocusedName);
    }

    [Fact]
    public void A_strip_laid_over_the_screen_leaves_the_keys_with_the_screen_and_still_takes_clicks()
    {
        var screen = MakeCanvas("screen");
        var buttons = Grid(screen);
        Step();
        FocusSystem.Focus(buttons[4].GameObject);
        Step();

        var banner = MakeCanvas("banner", order: 10);
        // Without this, a canvas of higher order would take the focus over, as the popups in the
        // other tests do.
        banner.TakesKeyboardFocus = false;
        var shop = Box(banner, "shop", new Vector2(540, 80), new(300, 120)).GameObject.AddComponent<Button>();
        shop.OnClick.AddListener(() => clicks.Add("shop"));
        Step();
        Assert.Equal("b4", FocusedName);
        Press(Key.Down);
        Assert.Equal("b7", FocusedName);
        Press(Key.Enter);
        Assert.Equal(new[] { "b7" }, clicks);
        Assert.Same(screen, FocusSystem.RingCanvas);

        // The click finds its target by position, so it does not depend on which canvas owns the
        // keys.
        var onShop = EventSystem.Center(shop.RectTransform);
        Mouse(onShop, down: true);
        Mouse(onShop, down: false);
        Assert.Equal(new[] { "b7", "shop" }, clicks);
    }

    [Fact]
    public void Within_one_canvas_the_last_shown_scope_holds_the_focus_and_a_playfield_takes_none()
    {
        var canvas = MakeCanvas("game");
        // The marker on the canvas keeps its buttons, here pause, out of keyboard focus. The scope
        // on the panel below makes an exception for what is inside it.
        canvas.GameObject.AddComponent<NoKeyboardFocus>();
        var pauseButton = Box(canvas, "pause", new Vector2(100, 1800), new(120, 120)).GameObject.AddComponent<Button>();
        pauseButton.OnClick.AddListener(() => clicks.Add("pause"));
        var panel = Box(canvas, "panel", new Vector2(540, 960), new(800, 900));
        panel.GameObject.AddComponent<Scope>();
        // The position counts from the panel's bottom left corner at (140, 510), so resume is
        // centred on (540, 1110).
        var resume = Box(panel.GameObject.GetComponent<Image>()!, "resume", new Vector2(400, 600), new(300, 120)).GameObject.AddComponent<Button>();
        resume.OnClick.AddListener(() => clicks.Add("resume"));
        // Hidden before the first Step, so the scope has not been shown when the first keys
        // arrive.
        panel.GameObject.SetActive(false);
        Step();

        Press(Key.Down);
        Press(Key.Tab);
        Press(Key.Space);
        Assert.Null(FocusSystem.Focused);
        Assert.Empty(clicks);

        panel.GameObject.SetActive(true);
        Step();
        Press(Key.Enter);
        Assert.Equal(new[] { "resume" }, clicks);
        // The pause button lies higher up at y 1800, but it is outside the scope, so the focus has
        // nowhere to go.
        Press(Key.Up);
        Assert.Equal("resume", FocusedName);
    }

    [Fact]
    public void A_mouse_move_hides_the_ring_the_next_key_only_shows_it_and_a_click_takes_the_focus_along()
    {
        var buttons = Grid(MakeCanvas("screen"));
        Step();
        FocusSystem.Focus(buttons[0].GameObject);
        Step();
        Assert.NotNull(FocusSystem.RingCanvas);

        Mouse(new Vector2(10, 10), down: false);
        // The second position differs from the first by 50 and 30 units, so the pointer has
        // certainly moved.
        Mouse(new Vector2(60, 40), down: false);
        Assert.Null(FocusSystem.RingCanvas);
        // While the ring is hidden, this key is spent on showing it, so the player sees where the
        // focus is before it moves.
        Press(Key.Right);
        Assert.Equal("b0", FocusedName);
        Assert.NotNull(FocusSystem.RingCanvas);
        Press(Key.Right);
        Assert.Equal("b1", FocusedName);

        var onB8 = EventSystem.Center(buttons[8].RectTransform);
        Mouse(onB8, down: true);
        Mouse(onB8, down: false);
        Assert.Equal(new[] { "b8" }, clicks);
        Assert.Equal("b8", FocusedName);
        // The click moves the focus to b8 but does not bring the ring back; only keys do that
        // here.
        Assert.False(FocusSystem.RingShown);
    }

    [Fact]
    public void A_handler_on_the_way_up_takes_a_move_first_and_a_held_arrow_repeats()
    {
        var canvas = MakeCanvas("screen");
        var buttons = Grid(canvas);
        // The handler sits on the canvas, a parent of the focused button, so a move has to travel
        // up from the button to reach it.
        var turner = canvas.GameObject.AddComponent<Turner>();
        Step();
        FocusSystem.Focus(buttons[3].GameObject);
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal(new[] { FocusMove.Right, FocusMove.Left }, turner.Moves);
        // Right would have gone to b4 if the handler had not taken the move.
        Assert.Equal("b3", FocusedName);

        // Held for a second: one move, then repeats after the delay; the grid's edge stops them at b5.
        turner.Enabled = false;
        // With the handler off, Down goes from b0 to b3 on the press and to b6 on the repeat. b6
        // is in the bottom row, so further repeats can't move the focus.
        FocusSystem.Focus(buttons[0].GameObject);
        InputState.BeginFrame();
        InputState.SetKey(Key.Down, true);
        Step();
        Assert.Equal("b3", FocusedName);
        // A new frame without a key change: Down is no longer freshly pressed but still held,
        // which is what the repeat relies on.
        InputState.BeginFrame();
        // The delay in seconds becomes frames at 60 a second, plus two to get past it.
        Step((int)(FocusSystem.RepeatDelay * 60) + 2);
        Assert.Equal("b6", FocusedName);
        // InputState is static, so the key is let go before the test ends.
        InputState.SetKey(Key.Down, false);
    }

    /// <summary>
    /// An empty marker: the interface alone makes the object it sits on a focus scope.
    /// </summary>
    private sealed class Scope : Component, IFocusScope { }

    /// <summary>Takes the left and right arrows (as a row turns its difficulty) and leaves the others.</summary>
    private sealed class Turner : Component, IFocusMoveHandler
    {
        public readonly List<FocusMove> Moves = new();

        public bool OnFocusMove(FocusMove move, GameObject focused)
        {
            // False leaves the move to the normal focus search; true below uses it up, and the
            // focus stays put.
            if (move is not (FocusMove.Left or FocusMove.Right)) return false;
            Moves.Add(move);
            return true;
        }
    }
}
