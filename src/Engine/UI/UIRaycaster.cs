using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Finds what a pointer touches: canvases from the top of the drawing order down, each tree from its
/// last-drawn element back. Only graphics with <see cref="Graphic.RaycastTarget"/> count; canvases that do
/// not receive touches, fading groups that do not block raycasts and points outside a clip are skipped.
/// </summary>
public static class UIRaycaster
{
    /// <summary>The topmost element under <paramref name="position"/> (reference units), or null.</summary>
    public static GameObject? Raycast(Vector2 position)
    {
        var canvases = Canvas.InDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!IsTouchRoot(canvas)) continue;
            var hit = HitTree(canvas.GameObject, Matrix4x4.Identity, position);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Whether touches could reach the element at all: active, under a shown root canvas that receives
    /// touches, with no switched-off canvas or non-blocking fading group above it.
    /// </summary>
    public static bool IsReachable(GameObject go) => ReachableRoot(go) != null;

    /// <summary>The root canvas through which touches reach <paramref name="go"/>, or null when they cannot.</summary>
    internal static Canvas? ReachableRoot(GameObject go)
    {
        if (!go.ActiveInHierarchy) return null;
        Canvas? root = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Canvas c when c.Enabled:
                        if (!c.ReceivesTouches) return null;
                        root = c;
                        break;
                    case CanvasGroup g when g.Enabled && !g.BlocksRaycasts:
                        return null;
                }
            }
        }
        return root != null && root.IsShown && !root.IsNested ? root : null;
    }

    internal static bool IsTouchRoot(Canvas canvas) => canvas.IsShown && !canvas.IsNested && canvas.ReceivesTouches;

    private static GameObject? HitTree(GameObject go, Matrix4x4 parentWorld, Vector2 p)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var world = go.Transform.LocalMatrix * parentWorld;
        var comps = go.ComponentList;
        bool hasTarget = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.BlocksRaycasts:
                    return null;
                case Canvas c when c.Enabled && !c.ReceivesTouches:
                    return null;
                case RectClip clip when clip.Enabled && !Contains(go.RectTransform, world, p):
                    return null;
                case Graphic graphic when graphic.Enabled && graphic.RaycastTarget:
                    hasTarget = true;
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i].GameObject, world, p);
            if (hit != null) return hit;
        }
        return hasTarget && Contains(go.RectTransform, world, p) ? go : null;
    }

    private static bool Contains(RectTransform rt, in Matrix4x4 world, Vector2 p)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var local = Vector2.Transform(p, inverse);
        return rt.Rect.Contains(local);
    }

    /// <summary>The back-key handler of the topmost canvas that has an active one, or null.</summary>
    internal static IBackHandler? TopBackHandler()
    {
        var canvases = Canvas.InDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!IsTouchRoot(canvas)) continue;
            var handler = LastBackHandler(canvas.GameObject);
            if (handler != null) return handler;
        }
        return null;
    }

    private static IBackHandler? LastBackHandler(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var found = LastBackHandler(children[i].GameObject);
            if (found != null) return found;
        }
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is IBackHandler h && comps[i].IsActiveAndEnabled) return h;
        return null;
    }
}
