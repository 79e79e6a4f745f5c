using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Maps the 1080 × 1920 reference canvas (y up) into a window of any size, letterboxed: the canvas is
/// scaled uniformly to fit and centred, bars fill the rest. Drawing happens at the window's own pixel scale.
/// </summary>
public readonly struct Viewport
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public Viewport(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / ReferenceWidth, WindowHeight / ReferenceHeight);
        OffsetX = (WindowWidth - ReferenceWidth * Scale) / 2f;
        OffsetY = (WindowHeight - ReferenceHeight * Scale) / 2f;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>Reference point (y up) to window pixel (y down).</summary>
    public Vector2 ToWindow(Vector2 reference) =>
        new(OffsetX + reference.X * Scale, OffsetY + (ReferenceHeight - reference.Y) * Scale);

    /// <summary>Window pixel (y down) to reference point (y up).</summary>
    public Vector2 ToReference(Vector2 window) =>
        new((window.X - OffsetX) / Scale, ReferenceHeight - (window.Y - OffsetY) / Scale);

    public bool ContainsReference(Vector2 reference) =>
        reference.X >= 0 && reference.Y >= 0 && reference.X <= ReferenceWidth && reference.Y <= ReferenceHeight;
}
