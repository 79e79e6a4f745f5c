using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>CPU-side pixels (RGBA8, straight alpha) that a backend uploads as a texture; bump <see cref="Version"/> after changing them.</summary>
public interface ITexturePage
{
    int Width { get; }
    int Height { get; }
    byte[] Pixels { get; }
    int Version { get; }

    /// <summary>Told by a backend once the pixels are on the graphics card: a page that is never uploaded again may let them go.</summary>
    void Uploaded() { }
}

/// <summary>
/// A quadrilateral to draw: corners in reference space (y up) in the order lower-left, upper-left,
/// upper-right, lower-right, each with its texture coordinate (0..1, v down).
/// </summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;

    /// <summary>An axis-aligned quad over a rectangle with a texture region.</summary>
    public static Quad FromRect(Rect r, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1) => new()
    {
        P0 = new(r.X, r.Y), P1 = new(r.X, r.YMax), P2 = new(r.XMax, r.YMax), P3 = new(r.XMax, r.Y),
        T0 = new(u0, v1), T1 = new(u0, v0), T2 = new(u1, v0), T3 = new(u1, v1),
    };

    /// <summary>The quad with every corner moved through <paramref name="m"/>.</summary>
    public readonly Quad Transformed(in Matrix4x4 m) => new()
    {
        P0 = Apply(P0, m), P1 = Apply(P1, m), P2 = Apply(P2, m), P3 = Apply(P3, m),
        T0 = T0, T1 = T1, T2 = T2, T3 = T3,
    };

    private static Vector2 Apply(Vector2 p, in Matrix4x4 m) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
}

/// <summary>What the engine draws with; the desktop backend implements it, the headless host counts calls.</summary>
public interface IRenderer
{
    /// <summary>How the reference canvas maps into the window this frame.</summary>
    Viewport Viewport { get; }
    /// <summary>Draws a textured (or, with no texture, solid) quad tinted by <paramref name="tint"/>.</summary>
    void DrawQuad(ITexturePage? texture, in Quad quad, Color tint);
    /// <summary>Restricts drawing to a reference-space rectangle (intersected with the current one).</summary>
    void PushClip(Rect reference);
    void PopClip();
}

/// <summary>A renderer that draws nothing and counts what it was asked to draw (headless host, benchmarks).</summary>
public sealed class NullRenderer : IRenderer, Hosting.IFrameSystem
{
    private int clipDepth;

    public Viewport Viewport { get; set; } = new(540, 960);
    public int QuadCount { get; private set; }
    public int ClipDepth => clipDepth;

    /// <summary>Counts start again each frame.</summary>
    public void EarlyUpdate() => QuadCount = 0;
    public void DrawQuad(ITexturePage? texture, in Quad quad, Color tint) => QuadCount++;
    public void PushClip(Rect reference) => clipDepth++;
    public void PopClip() => clipDepth--;
}
