namespace Engine.Graphics;

/// <summary>A named picture: a region of a texture atlas page, with its natural size in reference units.</summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    /// <summary>Natural width in reference-canvas units (1080 × 1920 canvas).</summary>
    public float Width { get; }
    /// <summary>Natural height in reference-canvas units.</summary>
    public float Height { get; }
}
