using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Rect = Engine.Core.Rect;

namespace Engine.RaylibBackend;

/// <summary>Draws engine quads through raylib's batched immediate mode, at the window's own pixel scale.</summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<ITexturePage, (Texture2D texture, int version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<(int x, int y, int w, int h)> clips = new();

    public Viewport Viewport { get; set; }

    public void DrawQuad(ITexturePage? page, in Quad q, Color tint)
    {
        uint id = page == null ? Rlgl.GetTextureIdDefault() : Upload(page).Id;
        if (id == 0) return;
        var vp = Viewport;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        // Raylib's quads wind counter-clockwise in window space (y down): ll, lr, ur, ul after the flip.
        Vertex(vp, q.P0, q.T0);
        Vertex(vp, q.P3, q.T3);
        Vertex(vp, q.P2, q.T2);
        Vertex(vp, q.P1, q.T1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in Viewport vp, Vector2 p, Vector2 t)
    {
        var w = vp.ToWindow(p);
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    public void PushClip(Rect r)
    {
        var vp = Viewport;
        var a = vp.ToWindow(new Vector2(r.X, r.YMax));
        var b = vp.ToWindow(new Vector2(r.XMax, r.Y));
        int x = (int)MathF.Floor(a.X), y = (int)MathF.Floor(a.Y);
        int x2 = (int)MathF.Ceiling(b.X), y2 = (int)MathF.Ceiling(b.Y);
        if (clips.Count > 0)
        {
            var c = clips.Peek();
            x = Math.Max(x, c.x); y = Math.Max(y, c.y);
            x2 = Math.Min(x2, c.x + c.w); y2 = Math.Min(y2, c.y + c.h);
        }
        var clip = (x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        clips.Push(clip);
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(clip.x, clip.y, clip.Item3, clip.Item4);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Raylib.EndScissorMode();
        if (clips.Count > 0)
        {
            var c = clips.Peek();
            Raylib.BeginScissorMode(c.x, c.y, c.w, c.h);
        }
    }

    internal void EndFrame()
    {
        while (clips.Count > 0) PopClip();
    }

    private unsafe Texture2D Upload(ITexturePage page)
    {
        if (textures.TryGetValue(page, out var entry) && entry.version == page.Version) return entry.texture;
        if (entry.texture.Id != 0) Raylib.UnloadTexture(entry.texture);
        // A page that let its pixels go cannot come back: it draws nothing rather than garbage.
        if (page.Pixels.Length != page.Width * page.Height * 4) return default;
        fixed (byte* data = page.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = page.Width,
                Height = page.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[page] = (texture, page.Version);
            page.Uploaded();
            return texture;
        }
    }

    /// <summary>Unloads the textures of <paramref name="pages"/>, which are no longer drawn (pictures replaced by a rasterisation at a new size).</summary>
    internal void ForgetTextures(IEnumerable<ITexturePage> pages)
    {
        foreach (var page in pages)
            if (textures.Remove(page, out var entry)) Raylib.UnloadTexture(entry.texture);
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
