/*
 * Holds the animation names as shared strings: a singing direction is named by its vowel, and a
 * miss by the same vowel after "sad ".
 */
namespace Halcyon.Constant;

/// <summary>The animation names every character skeleton provides.</summary>
public static class AnimatorParameters
{
    public static readonly string IDLE = "idle";
    public static readonly string MIC_DROP = "mic drop";
    /// <summary>
    /// Misses 1 to 4 run in the order left, down, up, right, so SING_MISS_3 pairs with SING_UP.
    /// </summary>
    public static readonly string SING_MISS_1 = "sad iii";
    public static readonly string SING_MISS_2 = "sad ooo";
    public static readonly string SING_MISS_3 = "sad aaa";
    public static readonly string SING_MISS_4 = "sad eee";
    public static readonly string SING_LEFT = "iii";
    public static readonly string SING_DOWN = "ooo";
    public static readonly string SING_UP = "aaa";
    public static readonly string SING_RIGHT = "eee";
}
