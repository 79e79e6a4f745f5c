/*
 * Checks the colour table and the colour arithmetic built around it. The table tests look entries
 * up by index and compare them with named fields; the random tests use seeded generators, so a
 * failure can be repeated. The Colorize cases give a mode and an amount for one fixed pair of
 * colours, and the HSV test converts there and back, which the Tint mode depends on for a right
 * result.
 */
using System.Numerics;
using Halcyon.Utilities;
using static Halcyon.Utilities.HalcyonColors;

namespace Halcyon.Tests.Util;

public class HalcyonColorsTests
{
    /// <summary>
    /// Bytes are divided by 255 to give channels from 0 to 1, with alpha 1. An index below 0 or
    /// above 141 gives white instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 240, 248, 255)]   // AliceBlue
    [InlineData(12, 222, 184, 135)]  // Burlywood
    [InlineData(66, 250, 250, 210)]  // LightGoldenodYellow
    [InlineData(139, 154, 205, 50)]  // YellowGreen
    [InlineData(140, 255, 196, 0)]   // DuzidYellow
    [InlineData(141, 255, 24, 0)]    // BestRed
    [InlineData(142, 255, 255, 255)] // outside: white
    [InlineData(5000, 255, 255, 255)]
    [InlineData(-1, 255, 255, 255)]
    public void Colours_by_index(int index, int r, int g, int b) =>
        Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, 1f), GetColorAt(index));

    /// <summary>
    /// A few entries spread over the table are enough to notice one inserted or dropped, because
    /// that would shift every index after it.
    /// </summary>
    [Fact]
    public void The_table_holds_142_entries_with_the_named_fields_in_place()
    {
        Assert.Equal(142, ColorDictionary.Count);
        Assert.Equal(Lavenderblush, GetColorAt(60));
        Assert.Equal(Mintcream, GetColorAt(91));
        Assert.Equal(White, GetColorAt(136));
        Assert.Equal(Aqua, Cyan); // the standard gives both names one value
    }

    [Fact]
    public void Random_colours_never_pick_the_game_colours()
    {
        var random = new Random(2);
        var picked = Enumerable.Range(0, 5000).Select(_ => RandomColor(random)).ToHashSet();
        Assert.DoesNotContain(DuzidYellow, picked);
        Assert.DoesNotContain(BestRed, picked);
        // Without the two game colours, 140 of the 142 entries remain. Equal values such as Aqua
        // and Cyan count once in the set, and chance may miss a few, so the bound stays below 140.
        Assert.True(picked.Count > 130);
    }

    [Fact]
    public void Random_colours_between_stay_per_channel_between()
    {
        // Each channel tests something different: Y has equal bounds and must come out as exactly
        // 0.5, and W has them reversed, 1 to 0, and must still land between.
        var min = new Vector4(0.1f, 0.5f, 0f, 1f);
        var max = new Vector4(0.2f, 0.5f, 1f, 0f);
        var random = new Random(4);
        for (int i = 0; i < 200; i++)
        {
            Vector4 c = RandomColor(min, max, random);
            Assert.InRange(c.X, 0.1f, 0.2f);
            Assert.Equal(0.5f, c.Y);
            Assert.InRange(c.W, 0f, 1f);
        }
    }

    /// <summary>
    /// The mix is worked out first and then blended with the original by the amount. Replace at 0.5
    /// gives (0.5 + 1) / 2 = 0.75 for red and (1 + 0.5) / 2 = 0.75 for alpha. Add is not capped, so
    /// red reaches 1.5, and an unknown mode gives white.
    /// </summary>
    public static TheoryData<ColoringMode, float, Vector4> MixCases => new()
    {
        // original (0.5, 0.5, 0.5, 1) mixed with target (1, 0.2, 0, 0.5)
        { ColoringMode.Multiply, 1f, new Vector4(0.5f, 0.1f, 0f, 0.5f) },
        { ColoringMode.Replace, 1f, new Vector4(1f, 0.2f, 0f, 0.5f) },
        { ColoringMode.ReplaceKeepAlpha, 1f, new Vector4(1f, 0.2f, 0f, 1f) },
        { ColoringMode.Add, 1f, new Vector4(1.5f, 0.7f, 0.5f, 1.5f) },
        { ColoringMode.Tint, 1f, new Vector4(0.5f, 0.1f, 0f, 0.5f) }, // target's hue and saturation, value 0.5 × 1
        { ColoringMode.Replace, 0.5f, new Vector4(0.75f, 0.35f, 0.25f, 0.75f) },
        { ColoringMode.Replace, 0f, new Vector4(0.5f, 0.5f, 0.5f, 1f) },
        { ColoringMode.Replace, 3f, new Vector4(1f, 0.2f, 0f, 0.5f) },    // held to 1
        { (ColoringMode)99, 1f, new Vector4(1f, 1f, 1f, 1f) },
    };

    [Theory, MemberData(nameof(MixCases))]
    public void Colorize_mixes_then_interpolates(ColoringMode mode, float amount, Vector4 expected)
    {
        Vector4 result = Colorize(mode, new Vector4(0.5f, 0.5f, 0.5f, 1f), new Vector4(1f, 0.2f, 0f, 0.5f), amount);
        // Compared by distance, because the route through HSV and the blending leave small
        // rounding errors.
        Assert.True(Vector4.Distance(expected, result) < 1e-5f, $"{mode}: {result} instead of {expected}");
    }

    /// <summary>
    /// Grey has no hue and no saturation, so the conversion must not divide by its zero channel
    /// spread. (1, 0, 0.5) has a hue just short of a full turn, where the plain formula goes
    /// negative and has to be wrapped.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.9f, 0.4f)]
    [InlineData(0.3f, 0.1f, 0.8f)]
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(1f, 0f, 0.5f)]
    public void Hsv_turns_back_into_the_same_colour(float r, float g, float b)
    {
        var (h, s, v) = ToHsv(new Vector4(r, g, b, 1f));
        Assert.True(Vector3.Distance(new Vector3(r, g, b), FromHsv(h, s, v)) < 1e-5f);
    }
}
