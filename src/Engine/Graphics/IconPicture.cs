using SkiaSharp;

namespace Engine.Graphics;

/// <summary>A square SVG picture drawn at a size in pixels: the game's icon for the window and the desktop's icon theme.</summary>
public sealed class IconPicture
{
    private IconPicture(int size, byte[] pixels)
    {
        Size = size;
        Pixels = pixels;
    }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>Straight (not premultiplied) RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Draws the SVG file at <paramref name="size"/> × <paramref name="size"/> pixels; a failure names the file.</summary>
    public static IconPicture Render(string svgFile, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        using var picture = SvgPicture.Parse(svgFile, SvgPicture.ReadBytes(svgFile));
        if (picture.Width != picture.Height)
            throw new InvalidDataException($"{svgFile}: an icon is square; its viewBox is {picture.Width} × {picture.Height}");
        var image = SpriteAtlas.Rasterise(picture, size / picture.Width);
        return new IconPicture(image.Width, image.Pixels);
    }

    /// <summary>Writes the picture as a PNG file.</summary>
    public void SavePng(string file)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Pixels.CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
