namespace Engine.Graphics;

/// <summary>
/// One character of a <see cref="Font"/> at one base size. Metrics are in ems: multiply by the text size.
/// Its picture is white with the coverage in alpha; tint it with the text colour.
/// </summary>
public readonly struct Glyph
{
    internal Glyph(int codePoint, float advance, float bearingX, float bearingY, float baseSize, AtlasPage page, PixelRect source)
    {
        CodePoint = codePoint;
        Advance = advance;
        BearingX = bearingX;
        BearingY = bearingY;
        BaseSize = baseSize;
        Page = page;
        Source = source;
    }

    /// <summary>The code point this glyph draws; <see cref="Font.MissingCodePoint"/> for the box shown for characters the font lacks.</summary>
    public int CodePoint { get; }
    /// <summary>How far the pen moves after this glyph, in ems.</summary>
    public float Advance { get; }
    /// <summary>From the pen to the left edge of the picture, in ems.</summary>
    public float BearingX { get; }
    /// <summary>From the baseline up to the top edge of the picture, in ems.</summary>
    public float BearingY { get; }
    /// <summary>Pixel size (pixels per em) the picture was rasterised at.</summary>
    public float BaseSize { get; }
    public AtlasPage Page { get; }
    /// <summary>The picture on <see cref="Page"/>; empty for a blank such as a space.</summary>
    public PixelRect Source { get; }

    public bool IsBlank => Source.Width == 0;
    /// <summary>Width of the picture in ems.</summary>
    public float QuadWidth => Source.Width / BaseSize;
    /// <summary>Height of the picture in ems.</summary>
    public float QuadHeight => Source.Height / BaseSize;
}
