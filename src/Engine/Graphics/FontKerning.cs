/*
 * Measures kerning by shaping each ordered pair of covered characters and comparing the first
 * glyph's advance with its plain one. The result is in ems, keyed by Font.PairKey; a pair without
 * an entry has no kerning.
 */
using HarfBuzzSharp;

namespace Engine.Graphics;

/// <summary>Reads pair kerning once at load by shaping each pair: the layout tables then need no shaping while drawing.</summary>
internal static class FontKerning
{
    public static Dictionary<long, float> Read(string path, string characters, Func<int, bool> covered)
    {
        var pairs = new Dictionary<long, float>();
        using var blob = Blob.FromFile(path);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        int upem = face.UnitsPerEm;
        // With the scale equal to the units per em, advances come out in font units.
        font.SetScale(upem, upem);
        using var buffer = new HarfBuzzSharp.Buffer();
        Span<char> pair = stackalloc char[2];
        foreach (char a in characters)
        {
            if (!covered(a)) continue;
            foreach (char b in characters)
            {
                if (!covered(b)) continue;
                pair[0] = a;
                pair[1] = b;
                buffer.ClearContents();
                buffer.AddUtf16(pair);
                // ClearContents also drops direction and script, so they are set again for each
                // pair.
                buffer.Direction = Direction.LeftToRight;
                buffer.Script = Script.Latin;
                font.Shape(buffer);
                var info = buffer.GetGlyphInfoSpan();
                var pos = buffer.GetGlyphPositionSpan();
                // A pair that shapes into one ligature glyph, for instance, has no second glyph to
                // kern against.
                if (info.Length != 2) continue;
                // Negative draws the pair together: 560 shaped against 600 plain at 1000 units per
                // em gives -40, stored as -0.04.
                int kern = pos[0].XAdvance - font.GetHorizontalGlyphAdvance(info[0].Codepoint);
                if (kern != 0) pairs[Font.PairKey(a, b)] = kern / (float)upem;
            }
        }
        return pairs;
    }
}
