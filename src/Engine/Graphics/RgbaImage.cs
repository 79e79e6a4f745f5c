using SkiaSharp;

namespace Engine.Graphics;

/// <summary>A loose straight-alpha RGBA8 picture on its way into an atlas page.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Copies a premultiplied Skia bitmap and converts it to straight alpha.</summary>
    public static RgbaImage FromPremultiplied(SKBitmap bitmap)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Premul)
            throw new ArgumentException("Expected a premultiplied RGBA8888 bitmap.", nameof(bitmap));
        var image = new RgbaImage(bitmap.Width, bitmap.Height);
        bitmap.GetPixelSpan().CopyTo(image.Pixels);
        var px = image.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255) continue;
            int half = a / 2;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + half) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + half) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + half) / a);
        }
        return image;
    }

    /// <summary>
    /// Gives fully transparent pixels next to visible ones the average colour of those neighbours, so that
    /// bilinear filtering of straight alpha does not pull a dark fringe in from transparent black.
    /// </summary>
    public void BleedColour(int passes)
    {
        int w = Width, h = Height;
        var px = Pixels;
        var known = new bool[w * h];
        for (int i = 0; i < known.Length; i++) known[i] = px[i * 4 + 3] != 0;
        var reached = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            reached.Clear();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (known[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int ny = y + dy;
                    if ((uint)ny >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx;
                        if ((uint)nx >= (uint)w) continue;
                        int j = ny * w + nx;
                        if (!known[j]) continue;
                        r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                    }
                }
                if (n == 0) continue;
                px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
                reached.Add(i);
            }
            if (reached.Count == 0) return;
            foreach (int i in reached) known[i] = true;
        }
    }

    /// <summary>Copies this picture into a page at (x, y) and repeats its edge pixels <paramref name="pad"/> times outward.</summary>
    public void BlitExtruded(byte[] page, int pageWidth, int x, int y, int pad)
    {
        int rowBytes = Width * 4;
        for (int row = -pad; row < Height + pad; row++)
        {
            int srcRow = Math.Clamp(row, 0, Height - 1);
            int dst = ((y + row) * pageWidth + x) * 4;
            Buffer.BlockCopy(Pixels, srcRow * rowBytes, page, dst, rowBytes);
            for (int k = 1; k <= pad; k++)
            {
                Buffer.BlockCopy(Pixels, srcRow * rowBytes, page, dst - k * 4, 4);
                Buffer.BlockCopy(Pixels, srcRow * rowBytes + rowBytes - 4, page, dst + rowBytes + (k - 1) * 4, 4);
            }
        }
    }
}
