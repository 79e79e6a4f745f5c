using System.Numerics;

namespace Engine.Core;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (y-up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>
/// A transform for interface elements: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot, a size delta and an anchored position, as on the 1080 × 1920 reference canvas.
/// A root rect (no rect parent) takes its size delta as its size.
/// </summary>
public sealed class RectTransform : Transform
{
    private float z;

    internal RectTransform(GameObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no size delta).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in its own local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>Lower-left corner relative to the anchors (for resizing around the pivot).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    private RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 ComputeSize()
    {
        var p = ParentRect;
        if (p == null) return SizeDelta;
        return p.Size * (AnchorMax - AnchorMin) + SizeDelta;
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.Rect;
        return pr.Min + pr.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
    }

    protected override Vector3 GetLocalPosition()
    {
        var xy = AnchorReference() + AnchoredPosition;
        return new Vector3(xy.X, xy.Y, z);
    }

    protected override void SetLocalPosition(Vector3 value)
    {
        AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
        z = value.Z;
    }

    /// <summary>The rectangle's four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = ToXY(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        corners[1] = ToXY(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
        corners[2] = ToXY(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        corners[3] = ToXY(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
    }

    /// <summary>Whether a world point lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}
