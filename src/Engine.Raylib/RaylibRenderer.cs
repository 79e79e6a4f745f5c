using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Rect = Engine.Core.Rect;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws engine quads through raylib's batched immediate mode, at the window's own pixel scale. A frame's
/// quads are first listed; <see cref="Present"/> then draws, into a picture kept from frame to frame, only
/// the region where they differ from the last frame's (a menu whose characters breathe redraws them, not
/// the screen), and nothing at all when nothing differs; a frame that changes most of the window (a song's
/// lanes) goes straight to it, sparing the picture's copy. Under multisampling (which a kept picture does
/// not have) every frame is drawn whole, straight to the window. A clip is put in force only when a quad
/// is drawn under it and it differs from the one in force: each change sends the batch to the driver.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>What the window shows where nothing is drawn (the letterbox bars).</summary>
    private static readonly Raylib_cs.Color Background = new(8, 6, 20, 255);

    private readonly Dictionary<ITexturePage, (Texture2D texture, int version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<PixelRect> clips = new();
    private readonly bool kept;
    private DrawList frame = new(), shown = new();
    private RenderTexture2D picture;
    // The scissor in force on the driver's side, null when none is.
    private PixelRect? applied;
    // Where the ended frame changes the picture.
    private readonly List<PixelRect> changed = new(DrawList.MaxRegions + 1);
    // The last frame went straight to the window: the picture does not hold it.
    private bool pictureBehind;

    /// <param name="keepPicture">Keep the picture between frames and redraw only what changed (false under multisampling).</param>
    public RaylibRenderer(bool keepPicture) => kept = keepPicture;

    public Viewport Viewport { get; set; }

    public void DrawQuad(ITexturePage? page, in Quad q, Color tint)
    {
        var vp = Viewport;
        // Raylib's quads wind counter-clockwise in window space (y down): ll, lr, ur, ul after the flip.
        frame.Add(new DrawCommand
        {
            Page = page,
            Version = page?.Version ?? 0,
            P0 = vp.ToWindow(q.P0), P1 = vp.ToWindow(q.P3), P2 = vp.ToWindow(q.P2), P3 = vp.ToWindow(q.P1),
            T0 = q.T0, T1 = q.T3, T2 = q.T2, T3 = q.T1,
            Tint = tint,
            Clip = clips.Count > 0 ? clips.Peek() : null,
        });
    }

    public void PushClip(Rect r)
    {
        var vp = Viewport;
        var a = vp.ToWindow(new Vector2(r.X, r.YMax));
        var b = vp.ToWindow(new Vector2(r.XMax, r.Y));
        int x = (int)MathF.Floor(a.X), y = (int)MathF.Floor(a.Y);
        int x2 = (int)MathF.Ceiling(b.X), y2 = (int)MathF.Ceiling(b.Y);
        var clip = new PixelRect(x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        clips.Push(clips.Count > 0 ? clip.Intersect(clips.Peek()) : clip);
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
    }

    /// <summary>
    /// Ends the frame's list: true when its quads differ from the last picture's (or no picture is kept),
    /// so that there is something to present.
    /// </summary>
    internal bool EndFrame()
    {
        clips.Clear();
        var full = Whole;
        if (kept && IsPictureCurrent())
        {
            frame.ChangedFrom(shown, changed);
            for (int i = changed.Count - 1; i >= 0; i--)
                if ((changed[i] = changed[i].Intersect(full)).IsEmpty) changed.RemoveAt(i);
        }
        else
        {
            changed.Clear();
            changed.Add(full);
        }
        return changed.Count > 0;
    }

    private PixelRect Whole => new(0, 0, Viewport.WindowWidth, Viewport.WindowHeight);

    private long ChangedArea()
    {
        long area = 0;
        foreach (var r in changed) area += (long)r.Width * r.Height;
        return area;
    }

    /// <summary>
    /// Draws the ended frame onto the window's back buffer (within BeginDrawing): into the kept picture
    /// where it changed, then the picture onto the window. Its list is kept to compare the next with.
    /// </summary>
    internal void Present()
    {
        if (kept && !IsPictureCurrent()) MakePicture();
        if (!kept || ChangedArea() * 2 >= (long)Viewport.WindowWidth * Viewport.WindowHeight)
        {
            // Most of the window changes (notes down every lane): drawn straight to it, the picture's copy
            // would only add to the cost. The picture is then behind, and drawn whole when next used.
            Raylib.ClearBackground(Background);
            Replay(Whole);
            pictureBehind = kept;
        }
        else
        {
            if (pictureBehind)
            {
                changed.Clear();
                changed.Add(Whole);
                pictureBehind = false;
            }
            if (changed.Count > 0)
            {
                Raylib.BeginTextureMode(picture);
                foreach (var region in changed)
                {
                    Scissor(region);
                    Raylib.ClearBackground(Background);
                    Replay(region);
                }
                Scissor(null);
                Raylib.EndTextureMode();
            }
            // The picture's pixels as they are: its alpha is not the window's to blend with.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            var texture = picture.Texture;
            Raylib.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, 0, texture.Width, -texture.Height),
                new Raylib_cs.Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        (shown, frame) = (frame, shown);
        frame.Clear();
    }

    /// <summary>The ended frame is not presented (nothing changed): its list goes, the last picture stays.</summary>
    internal void Skip() => frame.Clear();

    private bool IsPictureCurrent() =>
        picture.Id != 0 && picture.Texture.Width == Viewport.WindowWidth && picture.Texture.Height == Viewport.WindowHeight;

    private void MakePicture()
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = Raylib.LoadRenderTexture(Viewport.WindowWidth, Viewport.WindowHeight);
        // Drawn one pixel to one pixel: nothing to smooth.
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Point);
    }

    // Draws the frame's quads that reach into region, each under its clip within region.
    private void Replay(PixelRect region)
    {
        for (int i = 0; i < frame.Count; i++)
        {
            ref readonly var c = ref frame[i];
            var bounds = c.Bounds;
            if (!bounds.Overlaps(region)) continue;
            uint id = c.Page == null ? Rlgl.GetTextureIdDefault() : Upload(c.Page).Id;
            if (id == 0) continue;
            var clip = c.Clip is { } own ? own.Intersect(region) : region;
            Scissor(clip == Whole ? null : clip);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
            Vertex(c.P0, c.T0);
            Vertex(c.P1, c.T1);
            Vertex(c.P2, c.T2);
            Vertex(c.P3, c.T3);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Scissor(null);
    }

    private static void Vertex(Vector2 p, Vector2 t)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Puts <paramref name="wanted"/> in force (null: no scissor), if it is not already; both flush what was batched before.</summary>
    private void Scissor(PixelRect? wanted)
    {
        if (wanted == applied) return;
        if (wanted is { } c) Raylib.BeginScissorMode(c.X, c.Y, c.Width, c.Height);
        else Raylib.EndScissorMode();
        applied = wanted;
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
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
    }
}
