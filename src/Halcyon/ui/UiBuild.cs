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
}
