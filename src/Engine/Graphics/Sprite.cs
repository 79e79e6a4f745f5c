namespace Engine.Graphics;

/// <summary>A named picture: a region of a texture atlas page, with its natural size in reference units.</summary>
public sealed class Sprite
{
    internal Sprite(string name, float width, float height, AtlasPage page, PixelRect source, SpriteBorder? border)
    {
        Name = name;
        Width = width;
        Height = height;
        Page = page;
        Source = source;
        Border = border;
    }

    public string Name { get; }
    /// <summary>Natural width in reference-canvas units (1080 × 1920 canvas): the SVG's viewBox width.</summary>
    public float Width { get; }
    /// <summary>Natural height in reference-canvas units: the SVG's viewBox height.</summary>
    public float Height { get; }
    /// <summary>The atlas page that holds the pixels.</summary>
    public AtlasPage Page { get; private set; }
    /// <summary>The picture's pixels on <see cref="Page"/>; the padding around it is not included.</summary>
    public PixelRect Source { get; private set; }
    /// <summary>Nine-slice borders in reference units, or null for a picture that scales as a whole.</summary>
    public SpriteBorder? Border { get; }

    /// <summary>Page pixels per reference unit, horizontally: converts <see cref="Border"/> to source pixels.</summary>
    public float PixelsPerUnitX => Source.Width / Width;
    /// <summary>Page pixels per reference unit, vertically.</summary>
    public float PixelsPerUnitY => Source.Height / Height;

    /// <summary>Takes the pixels of the same picture rasterised at another scale; everything holding this sprite draws them from now on.</summary>
    internal void TakePixels(Sprite sharper)
    {
        Page = sharper.Page;
        Source = sharper.Source;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
