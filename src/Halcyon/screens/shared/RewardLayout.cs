using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon;

/// <summary>The pieces the reward screens and the shop are laid out from: popup canvases, titled panels, close buttons, icon buttons.</summary>
public static class RewardLayout
{
    /// <summary>Sorting orders: the shop over the lobby, the reward popups over the shop, won rewards over them, the coins over all.</summary>
    public const int ShopOrder = 5, PopupOrder = 20, WonOrder = 30, CoinOrder = 40;

    /// <summary>A hidden full-screen popup canvas over a dimmer that takes every touch aimed below it.</summary>
    public static Canvas PopupCanvas(string name, int order, Camera? camera)
    {
        var canvas = UiBuild.Canvas(name, order);
        canvas.WorldCamera = camera;
        UiBuild.FullImage(canvas.Transform, "Dimmer", null, UiStyle.Dimmer);
        return canvas;
    }

    /// <summary>A dialog panel with its title in the pink band, popping in each time it is shown.</summary>
    public static RectTransform TitledPanel(Transform parent, string title, Vector2 size, Vector2 position = default)
    {
        var panel = UiBuild.Image(parent, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), position, size);
        panel.GameObject.AddComponent<PopupAppear>();
        UiBuild.Lettering(panel.Transform, "Title", title, 64, new Vector2(0.5f, 1), new Vector2(size.X - 260, 84), new Vector2(0, -62)).ShrinkToFit = true;
        return panel.RectTransform;
    }

    /// <summary>The round close button on a panel's top-right corner.</summary>
    public static Button CloseButton(Transform panel) =>
        IconButton(panel, "BtnClose", ButtonStyle.Plain, "icon_close", new Vector2(1, 1), new Vector2(-70, -62), new Vector2(116, 110));

    /// <summary>A button showing only an icon.</summary>
    public static Button IconButton(Transform parent, string name, ButtonStyle style, string icon, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UiBuild.TextButton(parent, name, style, "", anchor, size, position);
        var image = UiBuild.Image(button.Transform, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return button;
    }

    /// <summary>A caption button with an icon standing left of its text (the coin of a price, the wheel of a spin).</summary>
    public static Button ButtonWithIcon(Transform parent, string name, ButtonStyle style, string caption, string icon,
        Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 52)
    {
        var button = UiBuild.TextButton(parent, name, style, caption, anchor, size, position, fontSize);
        float iconSize = size.Y * 0.52f;
        var label = (Label)button.Caption!;
        var rt = label.RectTransform;
        rt.SizeDelta -= new Vector2(iconSize, 0);
        rt.AnchoredPosition += new Vector2(iconSize / 2, 0);
        var image = UiBuild.Image(button.Transform, "Icon", icon, new Vector2(0.5f, 0.5f),
            new Vector2(rt.AnchoredPosition.X - rt.SizeDelta.X / 2 - iconSize / 2 + 6, size.Y * 0.05f), new Vector2(iconSize, iconSize));
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return button;
    }

    /// <summary>A picture that does not take touches.</summary>
    public static Image Picture(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2? size = null, Color? tint = null)
    {
        var image = UiBuild.Image(parent, name, sprite, anchor, position, size);
        image.RaycastTarget = false;
        if (tint != null) image.Color = tint.Value;
        return image;
    }
}
