using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component that clips its children to its rect (scroll views, masked panels).</summary>
public sealed class RectClip : Component { }

/// <summary>
/// Draws every shown canvas in sorting order, walking each tree depth first in sibling order: fading
/// groups multiply alpha, clips restrict drawing to their rect; the focus ring is drawn over the focused element's canvas. Allocates nothing per frame.
/// </summary>
public sealed class UIRenderSystem : IFrameSystem
{
    private readonly IRenderer renderer;

    public UIRenderSystem(IRenderer renderer) => this.renderer = renderer;

    public void Render()
    {
        var canvases = Canvas.InDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsShown || canvas.IsNested) continue;
            canvas.FitRoot();
            DrawTree(canvas.GameObject, Matrix4x4.Identity, 1f);
            // The focus ring sits on its screen, under whatever is drawn above that screen.
            if (canvas == FocusSystem.RingCanvas) FocusRing.Draw(renderer);
        }
    }

    private void DrawTree(GameObject go, Matrix4x4 parentWorld, float alpha)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var world = go.Transform.LocalMatrix * parentWorld;
        var comps = go.ComponentList;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
        }
        if (alpha <= 0.001f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic graphic && graphic.Enabled) graphic.Draw(renderer, world, alpha);
            else if (c is RectClip clip && clip.Enabled && !clipped)
            {
                renderer.PushClip(WorldBounds(go.RectTransform, world));
                clipped = true;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            DrawTree(children[i].GameObject, world, alpha);
        if (clipped) renderer.PopClip();
    }

    private static Rect WorldBounds(RectTransform rt, in Matrix4x4 world)
    {
        var r = rt.Rect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), world);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), world);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
