using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>How an image fills its rect.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled image is cut by its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (or a plain colour when it has no sprite) drawn in its rect: simple, nine-sliced, or
/// filled by <see cref="FillAmount"/> horizontally, vertically or radially (clockwise from the top).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>For horizontal fills: 0 grows from the left, 1 from the right; vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Shift of the sampled picture in fractions of the sprite (x right, y up), wrapped within the sprite:
    /// a growing X makes the picture drift left. Meant for seamless tiles on simple, sliced and linearly
    /// filled images; radial fills ignore it. A wrapped picture costs up to four quads instead of one.
    /// </summary>
    public Vector2 UvOffset { get; set; }

    /// <summary>Share of the picture shown for filled images, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    protected override Vector4 GetExtraTweenValue(TweenProperty property) =>
        property == TweenProperty.FillAmount ? new Vector4(fillAmount, 0, 0, 0) : base.GetExtraTweenValue(property);

    protected override void SetExtraTweenValue(TweenProperty property, Vector4 value)
    {
        if (property == TweenProperty.FillAmount) FillAmount = value.X;
        else base.SetExtraTweenValue(property, value);
    }

    /// <summary>Sizes the rect to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    public override void Draw(IRenderer renderer, in Matrix4x4 world, float alpha) => DrawIn(renderer, world, RectTransform.Rect, alpha);

    /// <summary>Draws into <paramref name="rect"/> (local units of <paramref name="world"/>) instead of the image's own rect.</summary>
    internal void DrawIn(IRenderer renderer, in Matrix4x4 world, Rect rect, float alpha)
    {
        var tint = DrawColor(alpha);
        if (tint.A <= 0.001f) return;
        if (PreserveAspect && Sprite != null) rect = FitAspect(rect, Sprite.Width / Sprite.Height);
        switch (Type)
        {
            case ImageType.Sliced when Sprite?.Border != null:
                DrawSliced(renderer, world, rect, tint);
                break;
            case ImageType.Filled:
                DrawFilled(renderer, world, rect, tint);
                break;
            default:
                DrawRegion(renderer, world, rect, 0, 0, 1, 1, tint);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>Draws the part of the sprite between fractions (fx0, fy0)-(fx1, fy1) (y up) into <paramref name="dest"/>.</summary>
    private void DrawRegion(IRenderer renderer, in Matrix4x4 world, Rect dest, float fx0, float fy0, float fx1, float fy1, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        if (Sprite == null)
        {
            renderer.DrawQuad(null, Quad.FromRect(dest).Transformed(world), tint);
            return;
        }
        if (UvOffset == Vector2.Zero)
        {
            DrawSpritePart(renderer, world, dest, fx0, fy0, fx1, fy1, tint);
            return;
        }
        Span<Vector4> xs = stackalloc Vector4[2];
        Span<Vector4> ys = stackalloc Vector4[2];
        int nx = WrapSpan(dest.X, dest.XMax, fx0, fx1, UvOffset.X, xs);
        int ny = WrapSpan(dest.Y, dest.YMax, fy0, fy1, UvOffset.Y, ys);
        for (int yi = 0; yi < ny; yi++)
            for (int xi = 0; xi < nx; xi++)
            {
                var x = xs[xi];
                var y = ys[yi];
                DrawSpritePart(renderer, world, new Rect(x.X, y.X, x.Y - x.X, y.Y - y.X), x.Z, y.Z, x.W, y.W, tint);
            }
    }

    /// <summary>
    /// Shifts the fraction span [f0, f1] drawn over [d0, d1] by <paramref name="offset"/>, wrapped into the
    /// sprite, and cuts it where it passes the sprite's edge. Each part is (dest from, dest to, fraction from, fraction to).
    /// </summary>
    internal static int WrapSpan(float d0, float d1, float f0, float f1, float offset, Span<Vector4> parts)
    {
        float start = f0 + offset;
        start -= MathF.Floor(start);
        if (start >= 1f) start = 0f; // a tiny negative start rounds up to exactly 1
        float end = start + (f1 - f0);
        if (end <= 1f)
        {
            parts[0] = new Vector4(d0, d1, start, end);
            return 1;
        }
        float cut = d0 + (d1 - d0) * (1f - start) / (f1 - f0);
        parts[0] = new Vector4(d0, cut, start, 1f);
        parts[1] = new Vector4(cut, d1, 0f, end - 1f);
        return 2;
    }

    private void DrawSpritePart(IRenderer renderer, in Matrix4x4 world, Rect dest, float fx0, float fy0, float fx1, float fy1, Color tint)
    {
        var s = Sprite!.Source;
        float pw = Sprite.Page.Width, ph = Sprite.Page.Height;
        float u0 = (s.X + fx0 * s.Width) / pw, u1 = (s.X + fx1 * s.Width) / pw;
        // Page rows run top to bottom, fractions bottom to top.
        float v0 = (s.Y + (1 - fy1) * s.Height) / ph, v1 = (s.Y + (1 - fy0) * s.Height) / ph;
        renderer.DrawQuad(Sprite.Page, Quad.FromRect(dest, u0, v0, u1, v1).Transformed(world), tint);
    }

    /// <summary>
    /// The factor a sliced picture's borders are drawn at in a rect of the given size: 1, or less when the rect
    /// is smaller than its borders, the same on both axes so that corners and the pictures drawn into them
    /// (a video button's play badge) keep their shape.
    /// </summary>
    public static float SlicedBorderScale(SpriteBorder border, float width, float height)
    {
        float sx = MathF.Min(1f, width / MathF.Max(0.001f, border.Left + border.Right));
        float sy = MathF.Min(1f, height / MathF.Max(0.001f, border.Top + border.Bottom));
        return MathF.Min(sx, sy);
    }

    private void DrawSliced(IRenderer renderer, in Matrix4x4 world, Rect r, Color tint)
    {
        var b = Sprite!.Border!.Value;
        float s = SlicedBorderScale(b, r.Width, r.Height);
        float l = b.Left * s, rt = b.Right * s, bo = b.Bottom * s, t = b.Top * s;
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        float w = Sprite.Width, h = Sprite.Height;
        Span<float> fxs = stackalloc float[] { 0, b.Left / w, 1 - b.Right / w, 1 };
        Span<float> fys = stackalloc float[] { 0, b.Bottom / h, 1 - b.Top / h, 1 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                DrawRegion(renderer, world, new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]),
                    fxs[xi], fys[yi], fxs[xi + 1], fys[yi + 1], tint);
    }

    private void DrawFilled(IRenderer renderer, in Matrix4x4 world, Rect r, Color tint)
    {
        float f = fillAmount;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 0) DrawRegion(renderer, world, new Rect(r.X, r.Y, r.Width * f, r.Height), 0, 0, f, 1, tint);
                else DrawRegion(renderer, world, new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), 1 - f, 0, 1, 1, tint);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 0) DrawRegion(renderer, world, new Rect(r.X, r.Y, r.Width, r.Height * f), 0, 0, 1, f, tint);
                else DrawRegion(renderer, world, new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), 0, 1 - f, 1, 1, tint);
                break;
            default:
                DrawRadial(renderer, world, r, f, tint);
                break;
        }
    }

    /// <summary>Radial fill clockwise from 12 o'clock, drawn as thin wedge quads.</summary>
    private void DrawRadial(IRenderer renderer, in Matrix4x4 world, Rect r, float f, Color tint)
    {
        const int Segments = 48;
        int count = (int)MathF.Ceiling(f * Segments);
        var c = r.Center;
        for (int i = 0; i < count; i++)
        {
            float a0 = i / (float)Segments * MathF.Tau;
            float a1 = MathF.Min((i + 1) / (float)Segments, f) * MathF.Tau;
            var p0 = EdgePoint(r, a0);
            var p1 = EdgePoint(r, a1);
            var q = new Quad { P0 = c, P1 = p0, P2 = p1, P3 = c };
            q.T0 = q.T3 = Uv(r, c);
            q.T1 = Uv(r, p0);
            q.T2 = Uv(r, p1);
            renderer.DrawQuad(Sprite?.Page, q.Transformed(world), tint);
        }
    }

    private static Vector2 EdgePoint(Rect r, float angle)
    {
        // Project from the centre to the rect's edge (so a square picture fills to its corners).
        var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        float tx = dir.X == 0 ? float.MaxValue : r.Width / 2 / MathF.Abs(dir.X);
        float ty = dir.Y == 0 ? float.MaxValue : r.Height / 2 / MathF.Abs(dir.Y);
        return r.Center + dir * MathF.Min(tx, ty);
    }

    private Vector2 Uv(Rect r, Vector2 p)
    {
        float fx = (p.X - r.X) / r.Width, fy = (p.Y - r.Y) / r.Height;
        if (Sprite == null) return new Vector2(fx, 1 - fy);
        var s = Sprite.Source;
        return new Vector2((s.X + fx * s.Width) / Sprite.Page.Width, (s.Y + (1 - fy) * s.Height) / Sprite.Page.Height);
    }
}
