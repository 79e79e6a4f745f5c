using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The look of the focus ring: a picture (nine-sliced when it has a border) stretched around the focused
/// element, <paramref name="Padding"/> units outside its rect, in <paramref name="Tint"/>; without a
/// picture a plain outline <paramref name="Thickness"/> units wide. It pulses gently so it reads as alive.
/// </summary>
public sealed record FocusRingStyle(Sprite? Picture, Color Tint, float Padding = 14f, float Thickness = 8f)
{
    public static readonly FocusRingStyle Plain = new(null, new Color(0.37f, 0.95f, 1f, 1f));
}

/// <summary>Draws the ring around the focused element, clipped as the element is; called after the element's canvas is drawn.</summary>
internal static class FocusRing
{
    private sealed class WorldState
    {
        public readonly Image Picture = new();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private static Image Picture => W.Picture;

    public static void Draw(IRenderer renderer)
    {
        var focused = FocusSystem.Focused;
        if (focused == null || !focused.ActiveInHierarchy || focused.Transform is not RectTransform rt) return;
        var style = FocusSystem.RingStyle;
        var world = rt.LocalToWorld;
        var r = rt.Rect;
        float pad = style.Padding;
        var rect = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float pulse = 0.78f + 0.22f * MathF.Sin((float)(Time.UnscaledTime * Math.Tau * 1.1));

        var clip = ClipOf(rt);
        if (clip != null) renderer.PushClip(FocusSystem.WorldBounds(clip));
        if (style.Picture != null)
        {
            Picture.Sprite = style.Picture;
            Picture.Type = style.Picture.Border != null ? ImageType.Sliced : ImageType.Simple;
            Picture.Color = style.Tint;
            Picture.DrawIn(renderer, world, rect, pulse);
        }
        else
        {
            var tint = style.Tint.WithAlpha(style.Tint.A * pulse);
            float t = style.Thickness;
            Bar(renderer, world, new Rect(rect.X, rect.YMax - t, rect.Width, t), tint);
            Bar(renderer, world, new Rect(rect.X, rect.Y, rect.Width, t), tint);
            Bar(renderer, world, new Rect(rect.X, rect.Y + t, t, rect.Height - 2 * t), tint);
            Bar(renderer, world, new Rect(rect.XMax - t, rect.Y + t, t, rect.Height - 2 * t), tint);
        }
        if (clip != null) renderer.PopClip();
    }

    private static void Bar(IRenderer renderer, in Matrix4x4 world, Rect r, Color tint) =>
        renderer.DrawQuad(null, Quad.FromRect(r).Transformed(world), tint);

    /// <summary>The nearest clipping parent (a scroll view's viewport), whose rect the ring stays inside.</summary>
    private static RectTransform? ClipOf(RectTransform rt)
    {
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            var clip = t.GameObject.GetComponent<RectClip>();
            if (clip != null && clip.Enabled && t is RectTransform crt) return crt;
        }
        return null;
    }
}
