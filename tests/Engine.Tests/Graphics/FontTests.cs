/*
 * Checks the shipped font's coverage, measuring, kerning, fallback glyph, choice of base size,
 * glyph pictures and load errors. The tests share one font that RepoAssets loads on first use, so
 * its glyph caches carry over from test to test. Only the last test loads font files of its own.
 */
using System.Text;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class FontTests
{
    static Font Font => RepoAssets.Font;

    /// <summary>
    /// The placeholder "{0}" is not filled in, so its braces and zero are checked as characters
    /// too.
    /// </summary>
    public static TheoryData<string> ShownTexts => new(RepoAssets.ChineseTexts.Append("×{0}"));

    [Theory]
    [MemberData(nameof(ShownTexts))]
    [InlineData("No internet! \nYou can't get the rewards.")]
    public void Covers_every_character_the_game_shows(string text)
    {
        // Runes, not chars, are walked, so a surrogate pair is looked up as one code point.
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') continue;
            Assert.True(Font.Covers(rune.Value), $"U+{rune.Value:X4} '{rune}' of \"{text}\" is missing");
            var glyph = Font.GetGlyph(rune.Value, 64);
            Assert.Equal(rune.Value, glyph.CodePoint);
            Assert.True(glyph.Advance > 0);
            // Blank must match white space both ways: a space with a picture fails, and so does a
            // letter without one.
            Assert.Equal(Rune.IsWhiteSpace(rune), glyph.IsBlank);
        }
    }

    [Fact]
    public void Measures_by_advances_per_line()
    {
        float one = Font.MeasureWidth("人", 40);
        float four = Font.MeasureWidth("人人都唱", 40);
        Assert.True(four > one);
        Assert.Equal(4 * one, four, 0.5f);
        Assert.Equal(2 * Font.MeasureWidth("Miss", 20), Font.MeasureWidth("Miss", 40), 0.01f);
        // The width of a text is that of its widest line, so the short first line and the empty
        // last one add nothing.
        Assert.Equal(Font.MeasureWidth("You can't", 48), Font.MeasureWidth("No!\nYou can't\n", 48), 0.01f);
        Assert.Equal(0, Font.MeasureWidth("", 48));
        Assert.True(Font.LineHeight(48) > 48);
    }

    [Fact]
    public void Kerning_pulls_a_kerned_pair_together()
    {
        Assert.True(Font.Kerning('A', 'V') < 0);
        float apart = Font.Advance('A') + Font.Advance('V');
        // Advance and Kerning are given for a size of 1, so their sum is multiplied by 100 to
        // match a width measured at 100.
        Assert.Equal((apart + Font.Kerning('A', 'V')) * 100, Font.MeasureWidth("AV", 100), 0.01f);
        Assert.Equal(0, Font.Kerning('人', '人'));
    }

    [Fact]
    public void A_missing_character_shows_the_box()
    {
        const int unknown = 0x4E00 + 1234; // a CJK character the subset leaves out
        Assert.False(Font.Covers(unknown));
        var box = Font.GetGlyph(unknown, 64);
        Assert.Equal(Font.MissingCodePoint, box.CodePoint);
        Assert.False(box.IsBlank);
        Assert.True(Font.MeasureWidth(char.ConvertFromUtf32(unknown), 64) > 0);
        // This one lies outside the basic plane and takes two chars, so it also tests that
        // measuring handles a surrogate pair.
        Assert.True(Font.MeasureWidth("\U0001F600", 64) > 0);
    }

    /// <summary>
    /// A size equal to a base size still uses it, anything just above moves to the next, and a size
    /// past the largest, such as 400, stays at 128.
    /// </summary>
    [Theory]
    [InlineData(10f, 64)]
    [InlineData(64f, 64)]
    [InlineData(64.5f, 128)]
    [InlineData(400f, 128)]
    public void Picks_the_smallest_base_size_that_is_large_enough(float pixelSize, int expected)
    {
        Assert.Equal(expected, Font.GetGlyph('g', pixelSize).BaseSize);
    }

    [Fact]
    public void Glyph_pictures_are_white_coverage_inside_their_pages()
    {
        var glyph = Font.GetGlyph('人', 128);
        var r = glyph.Source;
        Assert.InRange(r.Right, 1, glyph.Page.Width);
        Assert.InRange(r.Bottom, 1, glyph.Page.Height);
        Assert.InRange(glyph.QuadWidth, 0.8f, 1.1f);
        Assert.InRange(glyph.BearingY, 0.7f, 1.0f);
        int covered = 0;
        for (int y = r.Y; y < r.Bottom; y++)
        for (int x = r.X; x < r.Right; x++)
        {
            // Pixels take four bytes with alpha last. Those with zero alpha are skipped, so their
            // colour is not checked; the others must be pure white, since only alpha carries the
            // shape.
            int i = (y * glyph.Page.Width + x) * 4;
            if (glyph.Page.Pixels[i + 3] == 0) continue;
            covered++;
            Assert.Equal((255, 255, 255), (glyph.Page.Pixels[i], glyph.Page.Pixels[i + 1], glyph.Page.Pixels[i + 2]));
        }
        Assert.True(covered > r.Width * r.Height / 10);
    }

    [Fact]
    public void Measuring_allocates_nothing()
    {
        // Mixes Chinese, Latin, digits, a line break and an emoji so that the different paths
        // through measuring are all held to zero allocations.
        const string text = "敬请期待... AVATAR 收集 +120\n第3天 \U0001F600";
        // Every measured call once first: its first use fills the font's caches.
        float Measure() => Font.MeasureWidth(text, 48) + Font.LineHeight(48) + Font.GetGlyph('A', 30).Advance;
        Measure();
        // This counter covers the current thread only, so tests running on other threads cannot
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float total = 0;
        for (int i = 0; i < 100; i++) total += Measure();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(total > 0);
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void A_file_that_is_no_font_is_an_error_that_names_it()
    {
        using var dir = new TempFolder();
        var path = dir.Write("broken.otf", "this is not a font");
        // Any exception type will do for a broken file as long as its message holds the path; a
        // missing file must give exactly FileNotFoundException.
        var error = Assert.ThrowsAny<Exception>(() => Font.Load(path));
        Assert.Contains(path, error.Message);
        var missing = System.IO.Path.Combine(dir.Path, "none.otf");
        Assert.Contains(missing, Assert.Throws<FileNotFoundException>(() => Font.Load(missing)).Message);
    }
}
