using System.Text;

namespace Engine.Graphics;

/// <summary>
/// A font file turned into glyph pictures on atlas pages, at one or more base pixel sizes, with the metrics
/// for measuring and laying out text. Safe to read from any thread once loaded; nothing here allocates after load.
/// </summary>
public sealed class Font
{
    /// <summary>The code point reported by the box glyph that stands in for characters the font does not have.</summary>
    public const int MissingCodePoint = -1;
    /// <summary>Base sizes used when none are given: crisp from small labels up to titles on a large window.</summary>
    public static readonly int[] DefaultBaseSizes = [64, 128];

    readonly Dictionary<int, int> indexByCodePoint;
    readonly Glyph[][] glyphsBySize;
    readonly int[] baseSizes;
    readonly Dictionary<long, float> kerning;
    readonly int boxIndex;

    internal Font(string familyName, float ascent, float descent, float lineGap, int[] baseSizes,
        Dictionary<int, int> indexByCodePoint, Glyph[][] glyphsBySize, int boxIndex, Dictionary<long, float> kerning,
        IReadOnlyList<AtlasPage> pages)
    {
        FamilyName = familyName;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.baseSizes = baseSizes;
        this.indexByCodePoint = indexByCodePoint;
        this.glyphsBySize = glyphsBySize;
        this.boxIndex = boxIndex;
        this.kerning = kerning;
        Pages = pages;
    }

    public string FamilyName { get; }
    /// <summary>From the top of a line down to the baseline, in ems.</summary>
    public float Ascent { get; }
    /// <summary>From the baseline down to the bottom of a line, in ems.</summary>
    public float Descent { get; }
    /// <summary>Extra space between lines, in ems.</summary>
    public float LineGap { get; }
    /// <summary>Pixel sizes the glyphs were rasterised at, ascending.</summary>
    public IReadOnlyList<int> BaseSizes => baseSizes;
    public IReadOnlyList<AtlasPage> Pages { get; }
    /// <summary>Number of code points the font covers.</summary>
    public int CodePointCount => indexByCodePoint.Count;

    /// <summary>
    /// Loads a TrueType or OpenType file; every failure names the file. With <paramref name="only"/> just those
    /// characters are rasterised (a few words to show while the whole font loads); the others draw as the box.
    /// </summary>
    public static Font Load(string path, IReadOnlyList<int>? baseSizes = null, string? only = null) =>
        FontBuilder.Build(path, baseSizes ?? DefaultBaseSizes, only);

    public bool Covers(int codePoint) => indexByCodePoint.ContainsKey(codePoint);

    /// <summary>Distance between the baselines of two lines at text size <paramref name="size"/>.</summary>
    public float LineHeight(float size) => (Ascent + Descent + LineGap) * size;

    /// <summary>
    /// The glyph of a code point, rasterised at the smallest base size that is at least <paramref name="pixelSize"/>
    /// (the largest one above them all); the box glyph for a code point the font lacks.
    /// </summary>
    public Glyph GetGlyph(int codePoint, float pixelSize)
    {
        var glyphs = glyphsBySize[SizeIndex(pixelSize)];
        return indexByCodePoint.TryGetValue(codePoint, out int index) ? glyphs[index] : glyphs[boxIndex];
    }

    /// <summary>Pen adjustment between two neighbouring code points, in ems (negative pulls them together).</summary>
    public float Kerning(int left, int right) =>
        kerning.Count != 0 && kerning.TryGetValue(PairKey(left, right), out float k) ? k : 0;

    /// <summary>Advance of one code point in ems, the box's for a code point the font lacks.</summary>
    public float Advance(int codePoint) => GetGlyph(codePoint, 0).Advance;

    /// <summary>Width of the widest line of <paramref name="text"/> ('\n' breaks lines) at text size <paramref name="size"/>, kerning included.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float widest = 0, line = 0;
        int previous = -1;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            int cp = rune.Value;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                previous = -1;
                continue;
            }
            if (cp == '\r') continue;
            if (previous >= 0) line += Kerning(previous, cp);
            line += Advance(cp);
            previous = cp;
        }
        return MathF.Max(widest, line) * size;
    }

    int SizeIndex(float pixelSize)
    {
        for (int i = 0; i < baseSizes.Length; i++)
            if (baseSizes[i] >= pixelSize) return i;
        return baseSizes.Length - 1;
    }

    internal static long PairKey(int left, int right) => ((long)left << 32) | (uint)right;
}
