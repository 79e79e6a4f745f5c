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
    /// <summary>Width × Height × 4 bytes in R, G, B, A order; empty once released after its upload.</summary>
    public byte[] Pixels { get; private set; }
    /// <summary>Pages are written once when built; backends upload them once.</summary>
    public int Version => 0;

    /// <summary>
    /// Whether the pixels are let go once a backend has uploaded them. Pages of pictures and letters are
    /// uploaded once and never changed (a new window size makes new pages), so they do by default.
    /// </summary>
    public bool ReleasedWhenUploaded { get; internal set; }

    /// <summary>Whether the pixels were let go after the upload.</summary>
    public bool Released { get; private set; }

    void Rendering.ITexturePage.Uploaded()
    {
        if (!ReleasedWhenUploaded) return;
        Pixels = [];
        Released = true;
    }
}
