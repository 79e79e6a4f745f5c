using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Halcyon.Utilities;

/// <summary>
/// Scrolls the picture of the image on its object. The sprite should be a seamless tile: the image wraps
/// the offset within the sprite.
/// </summary>
public sealed class AutoScrollUV : Component
{
    /// <summary>Sprite widths and heights per second of game time.</summary>
    public Vector2 scrollSpeed;
    public Vector2 offset;
    private Image? image;

    protected override void Start()
    {
        image = GameObject.GetComponent<Image>();
        if (image == null)
        {
            Log.Warning($"AutoScrollUV on '{GameObject.Name}' has no image to scroll.");
            return;
        }
        offset = image.UvOffset;
    }

    protected override void Update()
    {
        if (image == null) return;
        offset += scrollSpeed * Time.DeltaTime;
        // The image wraps anyway; keeping the offset small keeps it precise on a long run.
        offset -= new Vector2(MathF.Floor(offset.X), MathF.Floor(offset.Y));
        image.UvOffset = offset;
    }
}
