/*
 * Creates the practice dialog in code: a dimmer, a panel, and on it the texts, buttons and section
 * strip, most of them stored in fields of a UIPractice component. UIPractice.Awake attaches the
 * clicks and skips a button field that is null, so a new button needs its field filled here and
 * its listener added there. Texts created empty are written later by UIPractice.Open and Refresh.
 * Whoever calls Build must set the component's flow, or the Start button closes the screen without
 * starting a song.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI.Lobby;

/// <summary>Builds the practice screen, hidden, into the main scene.</summary>
public static class PracticeScreen
{
    /// <summary>Over the lobby and the song list, under the settings.</summary>
    public const int SortingOrder = 35;
    /// <summary>
    /// The song's whole length is spread over the width. UIPractice.DrawStrip reads both figures
    /// back from the strip's SizeDelta and makes the player's sections 96 high (0.8 of 120), the
    /// others 60.
    /// </summary>
    public const float StripWidth = 880, StripHeight = 120;

    public static UIPractice Build(Camera? camera)
    {
        var canvas = UiBuild.Canvas("UIPractice", SortingOrder);
        canvas.WorldCamera = camera;
        var root = canvas.Transform;
        // The dimmer takes pointer hits, so clicks beside the panel do not reach the screens under
        // this canvas.
        UiBuild.FullImage(root, "Dim", null, UiStyle.Dimmer).RaycastTarget = true;
        var panel = UiBuild.Image(root, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 1280));
        panel.Type = ImageType.Sliced;
        var p = panel.Transform;
        var screen = canvas.GameObject.AddComponent<UIPractice>();

        UiBuild.Lettering(p, "Title", "PRACTICE", 84, new Vector2(0.5f, 1), new Vector2(700, 110), new Vector2(0, -90));
        screen.txtSong = UiBuild.Lettering(p, "Song", "", 46, new Vector2(0.5f, 1), new Vector2(860, 64), new Vector2(0, -180), UiStyle.Gold);
        screen.txtSong.ShrinkToFit = true;
        UiBuild.Label(p, "Note", "Practice pays nothing and keeps no score", 32, new Vector2(0.5f, 1), new Vector2(860, 44), new Vector2(0, -232), UiStyle.Lilac);

        // Speed: − 0.75× +, the keys - and = too.
        Caption(p, "SpeedCaption", "Speed", -330);
        screen.btnSlower = Small(p, "Slower", "−", new Vector2(-40, -330), Key.Minus);
        screen.txtRate = UiBuild.Lettering(p, "Rate", "", 54, new Vector2(0.5f, 1), new Vector2(220, 80), new Vector2(130, -330));
        screen.btnFaster = Small(p, "Faster", "+", new Vector2(300, -330), Key.Equal);
        screen.btnPitch = UiBuild.TextButton(p, "Pitch", ButtonStyle.Plain, "", new Vector2(0.5f, 1), new Vector2(520, 90), new Vector2(130, -440), 38);

        // The strip of the song's sections: taller ones are the player's; the chosen passage is gold.
        UiBuild.Label(p, "StripCaption", "Sections: click one to start there", 32, new Vector2(0.5f, 1), new Vector2(860, 44), new Vector2(0, -540), UiStyle.SoftText);
        var back = UiBuild.Image(p, "Strip", null, new Vector2(0.5f, 1), new Vector2(0, -640), new Vector2(StripWidth + 20, StripHeight + 20));
        back.Color = new Color(0.07f, 0.04f, 0.14f, 0.85f);
        // The backdrop gets the strip's clicks, since the section bars and both marks have
        // RaycastTarget off; PracticeStrip turns the pointer's x into a share of this image's
        // width.
        back.GameObject.AddComponent<PracticeStrip>().screen = screen;
        var strip = UiBuild.Rect(back.Transform, "Sections", new Vector2(0.5f, 0.5f), new Vector2(StripWidth, StripHeight));
        screen.strip = strip;
        screen.startMark = Mark(strip, "StartMark", new Color(1, 1, 1, 0.95f));
        screen.loopMark = Mark(strip, "LoopMark", UIPractice.Chosen);
        screen.txtMarks = UiBuild.Lettering(p, "Marks", "", 44, new Vector2(0.5f, 1), new Vector2(860, 64), new Vector2(0, -745));

        Caption(p, "StartCaption", "Start", -850);
        screen.btnStartEarlier = Small(p, "StartEarlier", "◀", new Vector2(-40, -850));
        screen.btnStartLater = Small(p, "StartLater", "▶", new Vector2(90, -850));
        Caption(p, "LoopCaption", "Loop to", -960);
        // With no loop set, the earlier button begins at the last section and the later one at the
        // start section: with 8 sections and start 2, they give 7 and 2. SetLoop keeps the result
        // between the start section and the last.
        screen.btnLoopEarlier = Small(p, "LoopEarlier", "◀", new Vector2(-40, -960));
        screen.btnLoopLater = Small(p, "LoopLater", "▶", new Vector2(90, -960));
        screen.btnLoopOff = UiBuild.TextButton(p, "LoopOff", ButtonStyle.Plain, "No loop", new Vector2(0.5f, 1), new Vector2(220, 90), new Vector2(290, -960), 36);

        screen.btnStart = UiBuild.TextButton(p, "Start", ButtonStyle.Primary, "Start", new Vector2(0.5f, 0), new Vector2(340, 130), new Vector2(-190, 110), 52);
        screen.btnClose = UiBuild.TextButton(p, "Close", ButtonStyle.Plain, "Close", new Vector2(0.5f, 0), new Vector2(340, 130), new Vector2(190, 110), 52);
        canvas.GameObject.SetActive(false);
        return screen;
    }

    private static void Caption(Transform p, string name, string text, float y) =>
        UiBuild.Label(p, name, text, 44, new Vector2(0.5f, 1), new Vector2(300, 90), new Vector2(-290, y), UiStyle.SoftText, TextAlign.Left);

    private static Button Small(Transform p, string name, string caption, Vector2 at, Key? key = null)
    {
        var button = UiBuild.TextButton(p, name, ButtonStyle.Plain, caption, new Vector2(0.5f, 1), new Vector2(110, 90), at, 44);
        if (key is { } k) button.GameObject.AddComponent<KeyPointerBinding>().Bind(k);
        return button;
    }

    private static Image Mark(RectTransform strip, string name, Color colour)
    {
        // Anchored to the strip's left edge, so UIPractice.Place can use the time's share of the
        // width as x: 30 s of a 120 s song gives 0.25 × 880 = 220. At 136 high it stands out past
        // the tallest section bar, 96.
        var mark = UiBuild.Image(strip, name, null, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(6, StripHeight + 16));
        mark.Color = colour;
        mark.RaycastTarget = false;
        return mark;
    }
}
