namespace Engine.Graphics;

/// <summary>One texture page of an atlas: RGBA8 pixels with straight (not premultiplied) alpha, rows top to bottom.</summary>
public sealed class AtlasPage : Rendering.ITexturePage
{
    internal AtlasPage(int index, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} page needs {width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        Index = index;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Position of the page in its atlas's page list.</summary>
    public int Index { get; internal set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × Height × 4 bytes in R, G, B, A order.</summary>
    public byte[] Pixels { get; }
    /// <summary>Pages are written once when built; backends upload them once.</summary>
    public int Version => 0;
}
