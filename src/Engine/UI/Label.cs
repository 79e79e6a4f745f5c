using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where text sits in its rect.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Text drawn in its rect with the game font: size in reference units, alignment, '\n' line breaks,
/// optional word wrap, and shrink-to-fit between a minimum and a maximum size. Layout is redone only
/// when the text, size or rect changes, so drawing an unchanged label allocates nothing.
/// </summary>
public sealed class Label : Graphic
{
    private static readonly Engine.Core.PerWorld<Font> slot = new();

    /// <summary>The font labels use unless given their own (set once at start by the host).</summary>
    public static Font? DefaultFont { get => slot.Value; set => slot.Value = value; }

    private readonly List<(int start, int length, float width)> lines = new();
    private string text = "";
    private float fontSize = 48f;
    private bool dirty = true;
    private Vector2 laidOutSize;
    private float laidOutFontSize;
    private Font? font;
    private bool wordWrap, shrinkToFit;
    private float minFontSize = 12f, lineSpacing = 1f;

    /// <summary>The font of this label; <see cref="DefaultFont"/> when not set.</summary>
    public Font? Font
    {
        get => font;
        set { if (font != value) { font = value; dirty = true; } }
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(text, value) || text == value) return;
            text = value;
            dirty = true;
        }
    }

    /// <summary>Text size in reference units (the em size).</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; dirty = true; } }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Break lines that are wider than the rect, after spaces or between CJK characters.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set { if (wordWrap != value) { wordWrap = value; dirty = true; } }
    }

    /// <summary>Shrink the text until it fits its rect, from <see cref="FontSize"/> (the largest size) down to <see cref="MinFontSize"/>.</summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set { if (shrinkToFit != value) { shrinkToFit = value; dirty = true; } }
    }

    public float MinFontSize
    {
        get => minFontSize;
        set { if (minFontSize != value) { minFontSize = value; dirty = true; } }
    }

    /// <summary>Multiplier on the font's line height between baselines.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { if (lineSpacing != value) { lineSpacing = value; dirty = true; } }
    }

    /// <summary>Number of lines after breaking (and shrinking).</summary>
    public int LineCount
    {
        get { Layout(); return lines.Count; }
    }
    /// <summary>A darker copy drawn under the text, offset by <see cref="ShadowOffset"/>, for legibility on busy art.</summary>
    public Color? ShadowColor { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(0, -4);

    /// <summary>The size the text is drawn at after shrink-to-fit.</summary>
    public float EffectiveFontSize
    {
        get { Layout(); return laidOutFontSize; }
    }

    /// <summary>Width of the widest laid-out line in reference units.</summary>
    public float PreferredWidth
    {
        get
        {
            Layout();
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, l.width);
            return w;
        }
    }

    private Font ActiveFont => font ?? DefaultFont ?? throw new InvalidOperationException("No font has been loaded for labels.");

    private void Layout()
    {
        var size = RectTransform.Size;
        if (!dirty && size == laidOutSize) return;
        dirty = false;
        laidOutSize = size;
        var font = ActiveFont;
        float s = fontSize;
        BreakLines(font, s, size.X);
        if (shrinkToFit && s > minFontSize && !Fits(font, s, size))
        {
            // The largest size that fits, to a quarter unit: the text fills its box instead of stopping a step short.
            float lo = minFontSize, hi = s;
            while (hi - lo > 0.25f)
            {
                float mid = (lo + hi) / 2;
                BreakLines(font, mid, size.X);
                if (Fits(font, mid, size)) lo = mid;
                else hi = mid;
            }
            s = lo;
            BreakLines(font, s, size.X);
        }
        laidOutFontSize = s;
    }

    /// <summary>From the top of the first line to the bottom of the last: the line gap below the last line does not count.</summary>
    private float BlockHeight(Font font, float s) =>
        lines.Count == 0 ? 0 : (lines.Count - 1) * font.LineHeight(s) * lineSpacing + (font.Ascent + font.Descent) * s;

    private bool Fits(Font font, float s, Vector2 size)
    {
        if (BlockHeight(font, s) > size.Y + 0.5f) return false;
        foreach (var l in lines)
            if (l.width > size.X + 0.5f) return false;
        return true;
    }

    private void BreakLines(Font font, float s, float maxWidth)
    {
        lines.Clear();
        var span = text.AsSpan();
        int lineStart = 0;
        for (int i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n') continue;
            AddWrapped(font, s, maxWidth, lineStart, i - lineStart);
            lineStart = i + 1;
        }
    }

    private void AddWrapped(Font font, float s, float maxWidth, int start, int length)
    {
        // Trailing spaces take no room: "No internet! " and "金币不够 " centre on their letters.
        var span = text.AsSpan(start, length).TrimEnd(' ');
        if (!wordWrap || font.MeasureWidth(span, s) <= maxWidth)
        {
            lines.Add((start, span.Length, font.MeasureWidth(span, s)));
            return;
        }
        int begin = 0;
        while (begin < span.Length)
        {
            int end = begin, lastBreak = -1;
            while (end < span.Length)
            {
                int next = end + 1;
                if (font.MeasureWidth(span[begin..next], s) > maxWidth && end > begin) break;
                // Break after spaces, and between CJK characters, which have no spaces.
                if (span[end] == ' ' || span[end] >= 0x2E80) lastBreak = next;
                end = next;
            }
            if (end < span.Length && lastBreak > begin) end = lastBreak;
            var piece = span[begin..end].TrimEnd(' ');
            lines.Add((start + begin, piece.Length, font.MeasureWidth(piece, s)));
            begin = end;
            while (begin < span.Length && span[begin] == ' ') begin++;
        }
    }

    public override void Draw(IRenderer renderer, in Matrix4x4 world, float alpha)
    {
        if (text.Length == 0) return;
        var tint = DrawColor(alpha);
        if (tint.A <= 0.001f) return;
        Layout();
        if (ShadowColor is { } shadow)
        {
            var shadowWorld = Matrix4x4.CreateTranslation(ShadowOffset.X, ShadowOffset.Y, 0) * world;
            DrawText(renderer, shadowWorld, shadow.WithAlpha(shadow.A * alpha));
        }
        DrawText(renderer, world, tint);
    }

    private void DrawText(IRenderer renderer, in Matrix4x4 world, Color tint)
    {
        var font = ActiveFont;
        float s = laidOutFontSize;
        var rect = RectTransform.Rect;
        float lineHeight = font.LineHeight(s) * lineSpacing;
        float blockHeight = BlockHeight(font, s);
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) / 2,
            _ => rect.Y + blockHeight,
        };
        // Glyphs are picked at the size they will cover on screen, so text stays crisp at any window size.
        float pixelSize = s * renderer.Viewport.Scale * MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, length, width) = lines[li];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) / 2, _ => rect.XMax - width };
            float baseline = top - li * lineHeight - font.Ascent * s;
            var span = text.AsSpan(start, length);
            int previous = -1;
            for (int i = 0; i < span.Length;)
            {
                Rune.DecodeFromUtf16(span[i..], out var rune, out int used);
                i += used;
                int cp = rune.Value;
                if (cp == '\r') continue;
                if (previous >= 0) x += font.Kerning(previous, cp) * s;
                var g = font.GetGlyph(cp, pixelSize);
                if (!g.IsBlank)
                {
                    var src = g.Source;
                    float gx = x + g.BearingX * s, gy = baseline + g.BearingY * s;
                    var dest = new Rect(gx, gy - g.QuadHeight * s, g.QuadWidth * s, g.QuadHeight * s);
                    float pw = g.Page.Width, ph = g.Page.Height;
                    var quad = Quad.FromRect(dest, src.X / pw, src.Y / ph, src.Right / pw, src.Bottom / ph);
                    renderer.DrawQuad(g.Page, quad.Transformed(world), tint);
                }
                x += g.Advance * s;
                previous = cp;
            }
        }
    }
}
