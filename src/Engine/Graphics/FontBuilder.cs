/*
 * Rasterises the characters of a font file at each base size and gathers the results in one Font.
 * Build asks Characters which code points the typeface maps, measures and draws them size by size
 * on several threads, packs the pictures into atlas pages, and last has FontKerning read the pair
 * kerning. Each size also gets a box glyph, stored after the characters. The arrays pending and
 * slots share one index, which leads from a packed picture back to its size and character.
 */
using SkiaSharp;

namespace Engine.Graphics;

/// <summary>Turns a font file into a <see cref="Font"/>: finds its characters, rasterises them and reads kerning.</summary>
internal static class FontBuilder
{
    /// <summary>Characters whose pairs get kerning: the Latin letters, digits and the punctuation that sits beside them.</summary>
    const string KernedCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789.,:;!?'\"-()&/";
    const int GlyphPageSize = 2048;

    public static Font Build(string path, IReadOnlyList<int> baseSizes, string? only = null)
    {
        if (baseSizes.Count == 0 || baseSizes.Any(s => s < 4 || s > 512))
            throw new ArgumentOutOfRangeException(nameof(baseSizes), "Base sizes must be given and lie between 4 and 512 pixels.");
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' does not exist.", path);
        // Ascending and without duplicates; an index into this array is also the first index into
        // glyphs.
        var sizes = baseSizes.Distinct().Order().ToArray();

        using var typeface = SKTypeface.FromFile(path)
            ?? throw new InvalidDataException($"Font file '{path}' cannot be read as a TrueType or OpenType font.");
        var (codePoints, glyphIds) = Characters(typeface, only);
        if (codePoints.Length == 0) throw new InvalidDataException($"Font file '{path}' maps no characters.");

        var glyphs = new Glyph[sizes.Length][];
        // One slot for each character and the box at each size, with the size as the outer step.
        // Two sizes and three characters make 8 slots, and the second size's box is slot 1 * 4 + 3
        // = 7.
        var pending = new (int Size, int Index, float Advance, float Left, float Top)[sizes.Length * (codePoints.Length + 1)];
        float ascent = 0, descent = 0, lineGap = 0;
        int boxIndex = codePoints.Length;
        var slots = new RgbaImage?[pending.Length];

        for (int s = 0; s < sizes.Length; s++)
        {
            using var font = NewFont(typeface, sizes[s]);
            // Dividing by the size turns the line metrics into ems, so one size serves for all.
            if (s == 0)
            {
                font.GetFontMetrics(out var m);
                // Skia's y axis points down and its ascent is negative, hence the minus.
                ascent = -m.Ascent / sizes[s];
                descent = m.Descent / sizes[s];
                lineGap = m.Leading / sizes[s];
            }
            var widths = new float[glyphIds.Length];
            var bounds = new SKRect[glyphIds.Length];
            font.GetGlyphWidths(glyphIds, widths, bounds);
            int size = sizes[s];
            // Each iteration writes only its own slot, so the arrays need no lock and the result
            // does not depend on thread timing. Parallel.For returns only after the last
            // iteration, so s cannot change while they read it. Each iteration draws with its own
            // SKFont instead of sharing one between threads.
            Parallel.For(0, glyphIds.Length + 1, i =>
            {
                using var own = NewFont(typeface, size);
                int slot = s * (codePoints.Length + 1) + i;
                if (i == boxIndex)
                {
                    var (image, left, top) = DrawBox(size);
                    slots[slot] = image;
                    pending[slot] = (s, i, BoxAdvance, left / (float)size, top / (float)size);
                    return;
                }
                var (img, l, t) = DrawGlyph(own, glyphIds[i], bounds[i]);
                slots[slot] = img;
                pending[slot] = (s, i, widths[i] / size, l / (float)size, t / (float)size);
            });
        }

        // Pack only the glyphs that have a picture; blanks keep an empty rect.
        var drawn = new List<int>();
        var drawnImages = new List<RgbaImage>();
        for (int k = 0; k < slots.Length; k++)
            if (slots[k] is { } image) { drawn.Add(k); drawnImages.Add(image); }
        var (pages, placements) = AtlasAssembler.Assemble(drawnImages, GlyphPageSize);
        var placeBySlot = new Dictionary<int, AtlasAssembler.Placement>();
        for (int j = 0; j < drawn.Count; j++) placeBySlot[drawn[j]] = placements[j];

        for (int s = 0; s < sizes.Length; s++) glyphs[s] = new Glyph[codePoints.Length + 1];
        for (int k = 0; k < pending.Length; k++)
        {
            var p = pending[k];
            int cp = p.Index == boxIndex ? Font.MissingCodePoint : codePoints[p.Index];
            // A slot without a picture takes page 0 and an empty rectangle. Page 0 exists even for
            // a font of blanks, because the box has a picture at each size.
            var (page, rect) = placeBySlot.TryGetValue(k, out var place) ? (pages[place.Page], place.Rect) : (pages[0], default(PixelRect));
            glyphs[p.Size][p.Index] = new Glyph(cp, p.Advance, p.Left, -p.Top, sizes[p.Size], page, rect);
        }

        var indexByCodePoint = new Dictionary<int, int>(codePoints.Length);
        for (int i = 0; i < codePoints.Length; i++) indexByCodePoint[codePoints[i]] = i;
        var kerning = FontKerning.Read(path, KernedCharacters, indexByCodePoint.ContainsKey);
        return new Font(typeface.FamilyName, ascent, descent, lineGap, sizes, indexByCodePoint, glyphs, boxIndex, kerning, pages);
    }

    /// <summary>Every code point of the Basic Multilingual Plane (or of <paramref name="only"/>) that the font maps to a glyph, with that glyph.</summary>
    static (int[] CodePoints, ushort[] GlyphIds) Characters(SKTypeface typeface, string? only)
    {
        int[] all;
        int n = 0;
        if (only != null)
        {
            all = only.EnumerateRunes().Select(r => r.Value).Where(cp => cp >= 0x20).Distinct().Order().ToArray();
            n = all.Length;
        }
        else
        {
            // U+0020 to U+FFFF without the 2048 surrogates, which are not characters: 65536 - 32 -
            // 2048 = 63456 entries, exactly what the loop fills.
            all = new int[0x10000 - 0x20 - 0x800];
            for (int cp = 0x20; cp < 0x10000; cp++)
                if (cp is < 0xD800 or > 0xDFFF) all[n++] = cp;
        }
        var ids = new ushort[n];
        using (var font = new SKFont(typeface)) font.GetGlyphs((ReadOnlySpan<int>)all.AsSpan(0, n), ids);
        var codePoints = new List<int>();
        var glyphIds = new List<ushort>();
        // Glyph 0 means the font lacks the character. Both lists grow together, so one index fits
        // both.
        for (int i = 0; i < n; i++)
            if (ids[i] != 0) { codePoints.Add(all[i]); glyphIds.Add(ids[i]); }
        return (codePoints.ToArray(), glyphIds.ToArray());
    }

    static SKFont NewFont(SKTypeface typeface, int size) => new(typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
    };

    /// <summary>Fills the glyph's outline in white into a picture one pixel larger than its bounds on every side.</summary>
    static (RgbaImage? Image, int Left, int Top) DrawGlyph(SKFont font, ushort glyph, SKRect bounds)
    {
        if (bounds.Width <= 0 || bounds.Height <= 0) return (null, 0, 0);
        using var path = font.GetGlyphPath(glyph);
        if (path is null || path.IsEmpty) return (null, 0, 0);
        // Rounds outward to whole pixels and adds the margin. Bounds from 0.3 to 5.2 give left =
        // -1 and width = 6 + 1 + 1 = 8, covering pixels -1 up to 7.
        int left = (int)MathF.Floor(bounds.Left) - 1, top = (int)MathF.Floor(bounds.Top) - 1;
        int width = (int)MathF.Ceiling(bounds.Right) + 1 - left, height = (int)MathF.Ceiling(bounds.Bottom) + 1 - top;
        return (Fill(width, height, canvas =>
        {
            canvas.Translate(-left, -top);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawPath(path, paint);
        }), left, top);
    }

    const float BoxAdvance = 0.6f;

    /// <summary>An outlined box, the sign of a character the font lacks.</summary>
    static (RgbaImage Image, int Left, int Top) DrawBox(int size)
    {
        float w = 0.46f * size, h = 0.72f * size, stroke = MathF.Max(1, 0.07f * size);
        int width = (int)MathF.Ceiling(w) + 2, height = (int)MathF.Ceiling(h) + 2;
        var image = Fill(width, height, canvas =>
        {
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke };
            canvas.DrawRect(1 + stroke / 2, 1 + stroke / 2, w - stroke, h - stroke, paint);
        });
        // The box stands on the baseline: at size 100 the picture is 74 high and top is -73, so
        // its last row, the empty margin, lies just below the baseline.
        return (image, (int)MathF.Round(0.07f * size), -height + 1);
    }

    static RgbaImage Fill(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        // Bleeding works on straight alpha, so it follows the conversion. One pass reaches one
        // pixel out from the visible ones, as far as the margin the callers leave.
        var image = RgbaImage.FromPremultiplied(bitmap);
        image.BleedColour(passes: 1);
        return image;
    }
}
