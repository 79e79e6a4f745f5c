using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Rendering;

namespace Halcyon.App;

/// <summary>
/// Keeps the pictures sharp when the window's size changes (full screen, resizing): once the scale has
/// settled well away from the atlas's, the sprites are rasterised again on a worker and swapped in.
/// Every sprite object stays and takes its new pixels whole, so nothing that holds one (images, figures,
/// effects) is ever left pointing into another picture.
/// </summary>
public sealed class SharpPictures(IRenderer renderer, string spritesFolder, Action<IReadOnlyList<ITexturePage>> replaced, PictureCache? cache = null) : IFrameSystem
{
    /// <summary>How far the window's scale may drift from the pictures' before they are made again.</summary>
    public const float Tolerance = 0.15f;
    /// <summary>Seconds the new size must hold (a window being dragged larger changes every frame).</summary>
    public const double SettleSeconds = 0.4;

    private Task<SpriteAtlas>? rebuilding;
    private float wanted;
    private float failedAt;
    private double steadySince;

    /// <summary>The pictures being made at a new scale, or null.</summary>
    internal Task? Rebuilding => rebuilding;

    public void EarlyUpdate()
    {
        var atlas = GameServices.Sprites;
        // While the loading screen is up the rest of the pictures are still being made at the first scale.
        if (atlas == null || !GameServices.ContentReady) return;
        if (rebuilding != null)
        {
            if (!rebuilding.IsCompleted) return;
            Adopt(atlas, rebuilding);
            rebuilding = null;
            return;
        }
        float scale = Math.Clamp(renderer.Viewport.Scale, SpriteAtlas.MinScale, SpriteAtlas.MaxScale);
        if (MathF.Abs(scale / atlas.Scale - 1) <= Tolerance || scale == failedAt) { wanted = 0; return; }
        if (scale != wanted)
        {
            wanted = scale;
            steadySince = Time.RealtimeSinceStartup;
            return;
        }
        if (Time.RealtimeSinceStartup - steadySince < SettleSeconds) return;
        var folder = spritesFolder;
        rebuilding = Task.Run(() => SpriteAtlas.Build(folder, scale, cache: cache));
    }

    private void Adopt(SpriteAtlas atlas, Task<SpriteAtlas> built)
    {
        if (built.IsFaulted)
        {
            // The pictures loaded at start stay; they are only less sharp at this size.
            Log.Error($"The pictures could not be made again at the new window size: {built.Exception?.GetBaseException().Message}");
            failedAt = wanted;
            return;
        }
        var old = atlas.Pages;
        atlas.TakePixelsOf(built.Result);
        replaced(old);
        cache?.Prune();
        Log.Info($"Pictures rasterised again at {atlas.Scale:F2} pixels per unit.");
    }
}
