using System.Numerics;

namespace Engine.Graphics;

/// <summary>A named picture: a region of a texture atlas page, with its natural size in reference units.</summary>
public sealed class Sprite
{
    /// <summary>Where the pixels are: page, rectangle and texture coordinates, replaced as one so they never disagree.</summary>
    private sealed record Region(AtlasPage Page, PixelRect Source, Vector2 Uv0, Vector2 Uv1)
    {
        public static Region Of(AtlasPage page, PixelRect source) => new(page, source,
            new Vector2((float)source.X / page.Width, (float)source.Y / page.Height),
            new Vector2((float)source.Right / page.Width, (float)source.Bottom / page.Height));
    }

    private Region region;

    internal Sprite(string name, float width, float height, AtlasPage page, PixelRect source, SpriteBorder? border)
    {
        Name = name;
        Width = width;
        Height = height;
        region = Region.Of(page, source);
        Border = border;
    }

    public string Name { get; }
    /// <summary>Natural width in reference-canvas units (1080 × 1920 canvas): the SVG's viewBox width.</summary>
    public float Width { get; }
    /// <summary>Natural height in reference-canvas units: the SVG's viewBox height.</summary>
    public float Height { get; }
    /// <summary>The atlas page that holds the pixels.</summary>
    public AtlasPage Page => region.Page;
    /// <summary>The picture's pixels on <see cref="Page"/>; the padding around it is not included.</summary>
    public PixelRect Source => region.Source;
    /// <summary>Texture coordinates of the picture's top-left corner on <see cref="Page"/>.</summary>
    public Vector2 Uv0 => region.Uv0;
    /// <summary>Texture coordinates of the picture's bottom-right corner on <see cref="Page"/>.</summary>
    public Vector2 Uv1 => region.Uv1;
    /// <summary>Nine-slice borders in reference units, or null for a picture that scales as a whole.</summary>
    public SpriteBorder? Border { get; }

    /// <summary>Page pixels per reference unit, horizontally: converts <see cref="Border"/> to source pixels.</summary>
    public float PixelsPerUnitX => Source.Width / Width;
    /// <summary>Page pixels per reference unit, vertically.</summary>
    public float PixelsPerUnitY => Source.Height / Height;

    /// <summary>
    /// Takes the pixels of the same picture rasterised at another scale; everything holding this sprite draws
    /// them from now on. Whoever draws it must read the page and coordinates from the sprite at draw time.
    /// </summary>
    internal void TakePixels(Sprite sharper) => region = sharper.region;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
