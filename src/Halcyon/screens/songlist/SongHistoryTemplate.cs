/*
 * Builds the song history panel in code and returns its UISongHistory component with the canvas
 * switched off. Build makes a fixed number of rows for each list, taken from UISongHistory's
 * constants, and adds them with empty texts to the component's own lists; Row makes one and
 * returns its parts as a HistoryRow. One running y, counted down from the panel's top, places
 * headers and rows, so their order in the array is their order on the screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI.Lobby;

/// <summary>The layout of a song's history panel: its title, the three lists of plays and the close button.</summary>
public static class SongHistoryTemplate
{
    /// <summary>Over the lobby and its screens, under the popups and the loading cover.</summary>
    public const int SortingOrder = 40;
    /// <summary>
    /// Steps by which the running y goes down, not the sizes drawn: a header is 50 high in its 60,
    /// a row 88 in its 96, which leaves 8 between rows.
    /// </summary>
    private const float RowHeight = 96, HeaderHeight = 60;

    /// <summary>The panel, hidden.</summary>
    public static UISongHistory Build(Camera? camera)
    {
        var canvas = UiBuild.Canvas("UISongHistory", SortingOrder);
        canvas.WorldCamera = camera;
        var root = canvas.Transform;
        UiBuild.FullImage(root, "Dim", null, UiStyle.Dimmer).RaycastTarget = true;
        var panel = UiBuild.Image(root, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(1020, 1600));
        panel.Type = ImageType.Sliced;
        var p = panel.Transform;
        var screen = canvas.GameObject.AddComponent<UISongHistory>();
        UiBuild.Lettering(p, "Caption", "HISTORY", 44, new Vector2(0.5f, 1), new Vector2(800, 56), new Vector2(0, -70), UiStyle.Lilac);
        screen.title = UiBuild.Lettering(p, "Title", "", 70, new Vector2(0.5f, 1), new Vector2(860, 90), new Vector2(0, -140));
        screen.title.ShrinkToFit = true;
        UiBuild.Label(p, "Legend", "perfect / good / not bad / misses", 28, new Vector2(0.5f, 1), new Vector2(860, 40), new Vector2(0, -205), UiStyle.Lilac);

        // The top edge of the next piece; each is placed by its centre, half a step lower. The
        // first header lands at -280, the rows after it at -358, -454 and so on.
        float y = -250;
        // The headers list is filled in this same order. Raising a count pushes down all that
        // follows, while the panel's height stays 1600.
        foreach (var (name, slots, count) in new[]
                 {
                     ("BEST RUNS", screen.best, UISongHistory.BestShown), ("LAST PLAYS", screen.last, UISongHistory.LastShown),
                     ("IMPORTED", screen.imported, UISongHistory.ImportedShown),
                 })
        {
            var header = UiBuild.Lettering(p, "Header" + name, name, 40, new Vector2(0.5f, 1), new Vector2(900, 50), new Vector2(0, y - HeaderHeight / 2), UiStyle.Gold);
            header.Alignment = TextAlign.Left;
            screen.headers.Add(header.GameObject);
            y -= HeaderHeight;
            for (int i = 0; i < count; i++)
            {
                slots.Add(Row(p, $"{name}{i + 1}", y - RowHeight / 2));
                y -= RowHeight;
            }
        }
        screen.emptyText = UiBuild.Label(p, "Empty", UISongHistory.Empty, 40, new Vector2(0.5f, 0.5f), new Vector2(860, 60), new Vector2(0, 200), UiStyle.SoftText);
        screen.btnClose = UiBuild.TextButton(p, "Close", ButtonStyle.Plain, "Close", new Vector2(0.5f, 0), new Vector2(320, 110), new Vector2(0, 90), 46);
        canvas.GameObject.SetActive(false);
        return screen;
    }

    private static HistoryRow Row(Transform parent, string name, float y)
    {
        var rt = UiBuild.Rect(parent, name, new Vector2(0.5f, 1), new Vector2(920, RowHeight - 8), new Vector2(0, y));
        var figures = UiBuild.Label(rt, "Figures", "", 34, new Vector2(0, 0.5f), new Vector2(560, 44), new Vector2(280, 18), UiStyle.Text, TextAlign.Left);
        // Text that is too long shrinks to its 560 width instead of running under WATCH, whose
        // left edge is 580 from the row's left (920 - 260 - 80).
        figures.ShrinkToFit = true;
        var details = UiBuild.Label(rt, "Details", "", 27, new Vector2(0, 0.5f), new Vector2(560, 34), new Vector2(280, -22), UiStyle.SoftText, TextAlign.Left);
        details.ShrinkToFit = true;
        var watch = UiBuild.TextButton(rt, "Watch", ButtonStyle.Primary, "WATCH", new Vector2(1, 0.5f), new Vector2(160, 80), new Vector2(-260, 0), 34);
        var export = UiBuild.TextButton(rt, "Export", ButtonStyle.Plain, "EXPORT", new Vector2(1, 0.5f), new Vector2(160, 80), new Vector2(-82, 0), 34);
        return new HistoryRow { root = rt.GameObject, figures = figures, details = details, watch = watch, export = export };
    }
}
