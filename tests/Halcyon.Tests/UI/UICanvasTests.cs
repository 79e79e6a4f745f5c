/*
 * Covers the show and hide rules of UICanvas and its popup variant: sibling order, open and close
 * callbacks, destruction, the back key and background taps. Most tests build three full-screen
 * canvases through Screens, call Show on them, and read the outcome from the order of siblings,
 * the shared log and the active flags. Input reaches the canvases through the EventSystem added in
 * the constructor, and what is due at the end of a frame happens in Step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Halcyon.Tests.Core;
using Halcyon.UI;

namespace Halcyon.Tests.UI;

public sealed class UICanvasTests : WorldTest
{
    private readonly List<string> log = new();

    public UICanvasTests() => Loop.Add(new EventSystem());

    /// <summary>Three screens under one canvas, like the menus: each full-screen, the given ones shown.</summary>
    private (UICanvas a, UICanvas b, UICanvas c) Screens(bool aShown = true, bool bShown = true, bool cShown = false)
    {
        var root = UiBuild.Canvas("Menus", 0);
        UICanvas Make(string name, bool shown)
        {
            var rt = UiBuild.Stretch(root.Transform, name);
            rt.GameObject.AddComponent<Image>();
            var screen = rt.GameObject.AddComponent<UICanvas>();
            // The flag and the active state are set together, because a screen whose isShow
            // disagrees with its GameObject would take a Show call for a repeat or miss one.
            screen.isShow = shown;
            rt.GameObject.SetActive(shown);
            return screen;
        }
        var screens = (Make("a", aShown), Make("b", bShown), Make("c", cShown));
        Step();
        return screens;
    }

    /// <summary>
    /// Joins the child names from first to last sibling. Later siblings are drawn over earlier
    /// ones, so the last letter is the front screen: "bca" means a is in front.
    /// </summary>
    private static string Order(Transform parent) =>
        string.Join("", Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name));

    [Fact]
    public void Showing_a_shown_screen_brings_it_to_the_front_without_an_open_callback()
    {
        var (a, _, _) = Screens();
        a.SetActionOpen(() => log.Add("open"));
        a.Show(true, true);
        Assert.Equal("bca", Order(a.Transform.Parent!));
        Assert.Empty(log);
        // Every screen fills the canvas, so a ray at one point hits whichever is in front; this
        // ties the sibling order to what a tap would reach.
        Assert.Equal(a.GameObject, UIRaycaster.Raycast(new Vector2(540, 960)));

        // With the automatic ordering off, a is put at the back by hand and Show has to leave it
        // there.
        a.isAutoSetSortingLayer = false;
        a.Transform.SetAsFirstSibling();
        a.Show(true, true);
        Assert.Equal("abc", Order(a.Transform.Parent!));
    }

    [Fact]
    public void Callbacks_run_one_per_show_or_hide_the_last_pushed_first_and_hiding_a_hidden_screen_runs_none()
    {
        var (_, _, c) = Screens();
        c.SetActionClose(() => log.Add("close 1"));
        c.SetActionClose(() => log.Add("close 2"));
        // A null callback must leave no entry. Had it been pushed, it would be on top and use up
        // the first hide.
        c.SetActionClose(null);
        c.SetActionOpen(() => log.Add($"open, active {c.GameObject.ActiveSelf}"));

        c.Show(false, true);
        Assert.Empty(log);
        c.Show(true, true);
        c.Show(false, true);
        c.Show(true, true);
        c.Show(false, true);
        c.Show(false, true);

        // Three shows and hides are asked of a hidden screen with two close callbacks and one open
        // callback. The first real hide takes "close 2", the second "close 1"; the second show
        // finds no callback left. "active True" shows that the object is switched on before its
        // open callback runs.
        Assert.Equal(new[] { "open, active True", "close 2", "close 1" }, log);
        Assert.Empty(c.actionOpen);
        Assert.Empty(c.actionClose);
        Assert.False(c.IsShow);
        Assert.False(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_screen_that_is_destroyed_when_closed_goes_at_the_end_of_the_frame()
    {
        var (a, _, _) = Screens();
        a.isDestroyWhenClosed = true;
        a.Show(false, true);
        // Still alive right after Show, so code running later in the same frame can go on using
        // the screen.
        Assert.False(a.GameObject.IsDestroyed);
        Step();
        Assert.True(a.GameObject.IsDestroyed);
        Assert.False(a.IsShow);
    }

    [Fact]
    public void The_back_key_closes_the_front_screen_only()
    {
        var (a, b, _) = Screens();
        // Brings a over b, so that sibling order and not creation order decides which screen the
        // key closes.
        a.Show(true, true);
        InputState.SetKey(Key.Escape, true);
        Step();
        Assert.False(a.IsShow);
        Assert.True(b.IsShow);
    }

    [Fact]
    public void A_tap_on_a_popup_background_closes_it()
    {
        var root = UiBuild.Canvas("Popups", 10);
        UICanvasPopup popup;
        using (World.Construct())
        {
            var rt = UiBuild.Stretch(root.Transform, "popup");
            popup = rt.GameObject.AddComponent<UICanvasPopup>();
            var bg = UiBuild.FullImage(rt, "BG", null);
            popup.btnBG = bg.GameObject.AddComponent<Button>();
            UiBuild.Image(rt, "Panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
            popup.isShow = true;
        }
        Step();

        // A tap on the panel must not fall through to the background button behind it. The point
        // (100, 100) further down lies in a corner, off the centred panel, and does reach that
        // button.
        EventSystem.Tap(popup.Transform.Find("Panel")!.GameObject.RectTransform);
        Assert.True(popup.IsShow);
        EventSystem.PointerDown(0, new Vector2(100, 100));
        EventSystem.PointerUp(0, new Vector2(100, 100));
        Assert.False(popup.IsShow);
    }
}
