/*
 * Checks how a Label lays out and draws text: line breaks, shrinking to fit, measured width and
 * Chinese glyphs. MakeLabel builds one label on its own canvas, and the tests compare its results
 * with direct measurements from the same font. Layout values are read straight after a property is
 * set, with no Step between, so reading them must bring the layout up to date.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Tests.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public sealed class LabelTests : UiFixture
{
    private static Font Font => RepoAssets.Font;

    private static Label MakeLabel(string text, Vector2 size, float fontSize = 48, bool shrink = true)
    {
        var canvas = MakeCanvas("c");
        var label = Box(canvas, "label", new(540, 960), size, image: false).GameObject.AddComponent<Label>();
        label.Font = Font;
        label.Text = text;
        label.FontSize = fontSize;
        label.ShrinkToFit = shrink;
        label.MinFontSize = 20;
        return label;
    }

    [Fact]
    public void A_line_break_splits_the_dialog_text_in_two_lines_drawn_at_the_largest_size_that_fits()
    {
        var label = MakeLabel("No internet! \nYou can't get the rewards.", new(700, 200));
        Assert.Equal(2, label.LineCount);
        Assert.Equal(48, label.EffectiveFontSize);
        // The preferred width is that of the longest line, here the second one.
        Assert.Equal(Font.MeasureWidth("You can't get the rewards.", 48), label.PreferredWidth, 2);

        // Half as wide: the longer line decides how far it shrinks, and it shrinks no further than it must.
        label.RectTransform.SizeDelta = new(350, 200);
        float width = Font.MeasureWidth("You can't get the rewards.", label.EffectiveFontSize);
        Assert.InRange(label.EffectiveFontSize, 20, 30);
        // The upper bound proves that the line fits, with half a unit to spare for rounding; the
        // lower one, that it did not shrink more than needed.
        Assert.InRange(width, 346, 350.5f);
    }

    [Theory]
    [InlineData(48f, 2000f, 48f)]  // plenty of room: the largest size
    [InlineData(48f, 40f, 20f)]    // far too narrow: never below the smallest size
    [InlineData(30f, 2000f, 30f)]  // a smaller largest size is kept
    public void Shrink_to_fit_stays_between_the_smallest_and_the_largest_size(float max, float width, float expected)
    {
        // At width 40 the text does not fit even at size 20; it stays at 20 and overflows.
        var label = MakeLabel("Collect your daily reward", new(width, 300), max);
        Assert.Equal(expected, label.EffectiveFontSize);
    }

    [Fact]
    public void Changing_the_fit_settings_after_drawing_lays_the_text_out_again()
    {
        var label = MakeLabel("Collect your daily reward", new(200, 300), shrink: false);
        Assert.Equal(48, label.EffectiveFontSize);
        label.ShrinkToFit = true;
        Assert.True(label.EffectiveFontSize < 48);
        // The text still needs a smaller size to fit 200 units, so the new minimum decides the
        // result.
        label.MinFontSize = 47;
        Assert.Equal(47, label.EffectiveFontSize, 0);
        // Wrapped, the text fits the 300 units of height at full size, so it no longer has to
        // shrink.
        label.WordWrap = true;
        Assert.True(label.LineCount > 1);
        Assert.Equal(48, label.EffectiveFontSize);
    }

    [Fact]
    public void Trailing_spaces_do_not_push_centred_text_aside()
    {
        var label = MakeLabel("金币不够 ", new(800, 120));
        Assert.Equal(Font.MeasureWidth("金币不够", 48), label.PreferredWidth, 2);
    }

    [Theory]
    [MemberData(nameof(RepoAssets.ChineseTextData), MemberType = typeof(RepoAssets))]
    public void Chinese_texts_draw_a_real_glyph_for_every_character(string format)
    {
        // Fills a {0} placeholder where the text has one; other texts stay as they are.
        string text = string.Format(format, 7);
        var label = MakeLabel(text, new(900, 150));
        var renderer = new RecordingRenderer();
        label.Draw(renderer, Matrix4x4.Identity, 1f);

        // The label draws at 48 pixels here (the renderer's scale is 1); the box stands in for missing characters.
        var box = Font.GetGlyph(Font.MissingCodePoint, 48);
        // Pixels divided by the page size give texture coordinates, comparable with a quad's top
        // left corner T1.
        var boxCorner = new Vector2(box.Source.X / (float)box.Page.Width, box.Source.Y / (float)box.Page.Height);
        // Spaces draw no quad; each other character must draw exactly one.
        Assert.Equal(text.Count(ch => ch != ' '), renderer.Quads.Count);
        // The page is compared too, since the same coordinates on another page belong to a
        // different glyph.
        Assert.DoesNotContain(renderer.Quads, q => q.Page == box.Page && Vector2.Distance(q.Quad.T1, boxCorner) < 1e-4f);
    }
}
