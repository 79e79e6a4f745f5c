using System.Numerics;

namespace Halcyon.Utilities;

public static partial class HalcyonColors
{
    /// <summary>How <see cref="Colorize"/> mixes the target into the original colour.</summary>
    public enum ColoringMode
    {
        Tint = 0,
        Multiply = 1,
        Replace = 2,
        ReplaceKeepAlpha = 3,
        Add = 4,
    }

    /// <summary>Number of standard colours; the game's own colours after them are never drawn at random.</summary>
    private const int StandardCount = 140;

    /// <summary>A random one of the 140 standard colours.</summary>
    public static Vector4 RandomColor(Random? random = null) => GetColorAt((random ?? Random.Shared).Next(StandardCount));

    /// <summary>Each channel uniformly random between the same channel of <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static Vector4 RandomColor(Vector4 min, Vector4 max, Random? random = null)
    {
        random ??= Random.Shared;
        return new Vector4(
            HalcyonExtensions.Between(min.X, max.X, random),
            HalcyonExtensions.Between(min.Y, max.Y, random),
            HalcyonExtensions.Between(min.Z, max.Z, random),
            HalcyonExtensions.Between(min.W, max.W, random));
    }

    /// <summary>
    /// Mixes <paramref name="targetColor"/> into <paramref name="originalColor"/> by the mode, then moves
    /// from the original towards that mix by <paramref name="lerpAmount"/> (held to 0..1).
    /// </summary>
    public static Vector4 Colorize(ColoringMode coloringMode, Vector4 originalColor, Vector4 targetColor, float lerpAmount)
    {
        Vector4 mixed = coloringMode switch
        {
            ColoringMode.Tint => Tint(originalColor, targetColor),
            ColoringMode.Multiply => originalColor * targetColor,
            ColoringMode.Replace => targetColor,
            ColoringMode.ReplaceKeepAlpha => targetColor with { W = originalColor.W },
            ColoringMode.Add => originalColor + targetColor,
            _ => White,
        };
        return Vector4.Lerp(originalColor, mixed, Math.Clamp(lerpAmount, 0f, 1f));
    }

    // Hue and saturation of the target, brightness and alpha of both multiplied.
    private static Vector4 Tint(Vector4 original, Vector4 target)
    {
        (_, _, float originalValue) = ToHsv(original);
        (float hue, float saturation, float targetValue) = ToHsv(target);
        Vector3 rgb = FromHsv(hue, saturation, originalValue * targetValue);
        return new Vector4(rgb, original.W * target.W);
    }

    /// <summary>Hue (0..1), saturation and value of a colour's red, green and blue.</summary>
    internal static (float Hue, float Saturation, float Value) ToHsv(Vector4 color)
    {
        float max = MathF.Max(color.X, MathF.Max(color.Y, color.Z));
        float min = MathF.Min(color.X, MathF.Min(color.Y, color.Z));
        float delta = max - min;
        if (delta <= 0f)
            return (0f, 0f, max);
        float sector = max == color.X ? (color.Y - color.Z) / delta
            : max == color.Y ? 2f + (color.Z - color.X) / delta
            : 4f + (color.X - color.Y) / delta;
        float hue = sector / 6f;
        if (hue < 0f)
            hue += 1f;
        return (hue, max <= 0f ? 0f : delta / max, max);
    }

    internal static Vector3 FromHsv(float hue, float saturation, float value)
    {
        if (saturation <= 0f)
            return new Vector3(value);
        float scaled = (hue - MathF.Floor(hue)) * 6f;
        int sector = (int)scaled % 6;
        float f = scaled - MathF.Floor(scaled);
        float p = value * (1f - saturation);
        float q = value * (1f - saturation * f);
        float t = value * (1f - saturation * (1f - f));
        return sector switch
        {
            0 => new Vector3(value, t, p),
            1 => new Vector3(q, value, p),
            2 => new Vector3(p, value, t),
            3 => new Vector3(p, q, value),
            4 => new Vector3(t, p, value),
            _ => new Vector3(value, p, q),
        };
    }
}
