using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh world with the event and tween systems, and helpers that lay out boxes in reference units.</summary>
public abstract class UiFixture : Core.WorldTest, IDisposable
{
    protected UiFixture()
    {
        TweenEngine.Shared.Reset();
        Loop.Add(new EventSystem());
        Loop.Add(new TweenSystem());
    }

    public new void Dispose()
    {
        Button.AnyClicked = null;
        base.Dispose();
    }

    protected static Canvas MakeCanvas(string name, int order = 0)
    {
        var canvas = new GameObject(name, rect: true).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An element centred at <paramref name="center"/> of the reference canvas (when its parent is the canvas).</summary>
    protected static RectTransform Box(Component parent, string name, Vector2 center, Vector2 size, bool image = true)
    {
        var go = new GameObject(name, rect: true, parent: parent.Transform);
        var rt = go.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        if (image) go.AddComponent<Image>();
        return rt;
    }

    /// <summary>A frame in which the mouse is at <paramref name="p"/>, held or not.</summary>
    protected void Mouse(Vector2 p, bool down)
    {
        InputState.BeginFrame();
        InputState.SetPointer(p, down);
        Step();
    }

    protected void Keys(bool down, params Key[] keys)
    {
        InputState.BeginFrame();
        foreach (var k in keys) InputState.SetKey(k, down);
        Step();
    }
}

/// <summary>Writes every pointer event it receives into a shared log as "name:event#pointer".</summary>
public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBackHandler
{
    public List<string> Log = new();
    private void Add(string what, PointerEventData d) => Log.Add($"{GameObject.Name}:{what}#{d.PointerId}");
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnBackKey() => Log.Add($"{GameObject.Name}:back");
}

/// <summary>Keeps every quad it is asked to draw.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly List<(ITexturePage? Page, Quad Quad, Color Tint)> Quads = new();
    public Viewport Viewport { get; set; } = new(1080, 1920);
    public void DrawQuad(ITexturePage? texture, in Quad quad, Color tint) => Quads.Add((texture, quad, tint));
    public void PushClip(Rect reference) { }
    public void PopClip() { }
}
