using Engine.Core;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>The bar on the loading cover that shows how far a song's audio has come while the cover waits for it.</summary>
public sealed class CoverProgressBar : Component
{
    /// <summary>The bar's frame, shown only while there is progress to show.</summary>
    public GameObject? frame;
    public Image? fill;

    /// <summary>Shows <paramref name="progress"/> (0 to 1), or hides the bar when null.</summary>
    public void Show(float? progress)
    {
        frame?.SetActive(progress != null);
        if (fill != null && progress is { } p) fill.FillAmount = p;
    }

    /// <summary>The progress shown, or null while hidden.</summary>
    public float? Shown => frame is { ActiveSelf: true } && fill != null ? fill.FillAmount : null;
}
