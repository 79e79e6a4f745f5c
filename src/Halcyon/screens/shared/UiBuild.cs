using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>Small helpers that scene and template builders use to lay out interface objects.</summary>
public static class UiBuild
{
    /// <summary>A root canvas object with the given sorting order.</summary>
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rect object placed by anchors, size and position.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = go.RectTransform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rect object stretched over its whole parent, inset by <paramref name="inset"/>.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0)
    {
        var go = new GameObject(name, rect: true, parent: parent);
        var rt = go.RectTransform;
        rt.Stretch();
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    /// <summary>An image of a named sprite at its natural size (or the given size).</summary>
    public static Image Image(Transform parent, string name, string? sprite, Vector2 anchor, Vector2 position = default, Vector2? size = null)
    {
        var s = sprite == null ? null : GameServices.Sprite(sprite);
        var rt = Rect(parent, name, anchor, size ?? new Vector2(s?.Width ?? 100, s?.Height ?? 100), position);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = s;
        if (s?.Border != null) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A full-parent image (backgrounds, dimmers).</summary>
    public static Image FullImage(Transform parent, string name, string? sprite, Color? color = null)
    {
        var rt = Stretch(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite == null ? null : GameServices.Sprite(sprite);
        if (color != null) image.Color = color.Value;
        return image;
    }

    /// <summary>A label of the given size, colour and alignment.</summary>
    public static Label Label(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 position = default, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var rt = Rect(parent, name, anchor, size, position);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.RaycastTarget = false;
        if (color != null) label.Color = color.Value;
        return label;
    }

    /// <summary>White lettering with the dark drop shadow of the game's art.</summary>
    public static Label Lettering(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 position = default, Color? color = null)
    {
        var label = Label(parent, name, text, fontSize, anchor, size, position, color ?? UiStyle.Text);
        label.ShadowColor = UiStyle.Shadow;
        label.ShadowOffset = new Vector2(0, -MathF.Max(3, fontSize * 0.09f));
        return label;
    }

    /// <summary>
    /// A button of the given face with its caption: the face stretches (sliced) to <paramref name="size"/>,
    /// the caption shrinks to fit it; on video buttons it stands right of the play badge in the face's left border.
    /// </summary>
    public static Button TextButton(Transform parent, string name, ButtonStyle style, string caption, Vector2 anchor, Vector2 size,
        Vector2 position = default, float fontSize = 56)
    {
        var face = Image(parent, name, UiStyle.SpriteOf(style), anchor, position, size);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        float left = 28, right = 28;
        if (style == ButtonStyle.Video && face.Sprite?.Border is { } border)
        {
            left = border.Left * Engine.UI.Image.SlicedBorderScale(border, size.X, size.Y) + 8;
            // The play badge is a picture of its own, so a short button keeps it round.
            float badge = MathF.Min(left - 12, size.Y * 0.54f);
            var mark = Image(face.Transform, "Badge", "badge_play", new Vector2(0, 0.5f), new Vector2(left / 2 + 2, size.Y * 0.05f), new Vector2(badge, badge));
            mark.RaycastTarget = false;
        }
        // The face's lower rim is its shadow: the caption sits on the raised part.
        var text = Lettering(face.Transform, "Caption", caption, fontSize, new Vector2(0.5f, 0.5f),
            new Vector2(size.X - left - right, size.Y * 0.62f), new Vector2((left - right) / 2, size.Y * 0.05f), UiStyle.TextOn(style));
        text.ShrinkToFit = true;
        text.MinFontSize = 22;
        button.Caption = text;
        if (style == ButtonStyle.Gold) text.ShadowColor = new Color(1, 1, 1, 0.35f);
        return button;
    }

    /// <summary>An element with nothing to see that the given keys press (the instant retry, a screen's shortcut).</summary>
    public static Button KeyButton(Transform parent, string name, params Engine.Input.Key[] keys)
    {
        // Just outside the canvas: no pointer lands on it, and no element covers it from its keys.
        var rt = Rect(parent, name, Vector2.Zero, new Vector2(10, 10), new Vector2(-40, -40));
        rt.GameObject.AddComponent<KeyPointerBinding>().Bind(keys);
        var button = rt.GameObject.AddComponent<Button>();
        button.PressedScale = 1f;
        return button;
    }
}
