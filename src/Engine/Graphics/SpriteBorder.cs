namespace Engine.Graphics;

/// <summary>Nine-slice borders of a sprite in reference units: the edges that keep their size while the middle stretches.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    /// <summary>Parses one width for all four edges, or four as "left top right bottom".</summary>
    internal static SpriteBorder Parse(string text)
    {
        var parts = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out values[i])
                || values[i] < 0 || !float.IsFinite(values[i]))
                throw new FormatException($"'{parts[i]}' is not a border width.");
        }
        return values.Length switch
        {
            1 => new SpriteBorder(values[0], values[0], values[0], values[0]),
            4 => new SpriteBorder(values[0], values[1], values[2], values[3]),
            _ => throw new FormatException($"'{text}' needs 1 or 4 border widths."),
        };
    }
}
