/*
 * Supplies fixed colours two ways: by name, as static fields, and by number, through a table that
 * suits code holding only an integer. Each field is set once by Rgb, when the class's static
 * initialisers run. The first lookup by number makes BuildDictionary copy the fields into a map
 * keyed by list position, and the map is then kept in colorDictionary for later calls. GetColorAt
 * goes through that map and answers white for a number it lacks, so it does not throw on a bad
 * index. A field is reachable by number only if it also stands in BuildDictionary's list.
 */
using System.Numerics;

namespace Halcyon.Utilities;

/// <summary>
/// Named colours as (r, g, b, a) in 0..1: the 140 CSS colours in alphabetical order (indices 0 to
/// 139), then the game's own two (140, 141).
/// </summary>
public static partial class HalcyonColors
{
    /// <summary>
    /// Vector4 cannot be a compile-time constant, so these are static readonly fields filled at run
    /// time, in the order they are written. The first works out as 240/255, 248/255, 255/255, or
    /// about (0.941, 0.973, 1, 1), and gets key 0.
    /// </summary>
    public static readonly Vector4 AliceBlue = Rgb(240, 248, 255);
    public static readonly Vector4 AntiqueWhite = Rgb(250, 235, 215);
    public static readonly Vector4 Aqua = Rgb(0, 255, 255);
    public static readonly Vector4 Aquamarine = Rgb(127, 255, 212);
    public static readonly Vector4 Azure = Rgb(240, 255, 255);
    public static readonly Vector4 Beige = Rgb(245, 245, 220);
    public static readonly Vector4 Bisque = Rgb(255, 228, 196);
    public static readonly Vector4 Black = Rgb(0, 0, 0);
    public static readonly Vector4 BlanchedAlmond = Rgb(255, 235, 205);
    public static readonly Vector4 Blue = Rgb(0, 0, 255);
    public static readonly Vector4 BlueViolet = Rgb(138, 43, 226);
    public static readonly Vector4 Brown = Rgb(165, 42, 42);
    public static readonly Vector4 Burlywood = Rgb(222, 184, 135);
    public static readonly Vector4 CadetBlue = Rgb(95, 158, 160);
    public static readonly Vector4 Chartreuse = Rgb(127, 255, 0);
    public static readonly Vector4 Chocolate = Rgb(210, 105, 30);
    public static readonly Vector4 Coral = Rgb(255, 127, 80);
    public static readonly Vector4 CornflowerBlue = Rgb(100, 149, 237);
    public static readonly Vector4 Cornsilk = Rgb(255, 248, 220);
    public static readonly Vector4 Crimson = Rgb(220, 20, 60);
    /// <summary>
    /// Equal in value to Aqua but with its own place in the table: Aqua is key 2 and Cyan key 20. A
    /// search from a colour back to a number therefore has two right answers.
    /// </summary>
    public static readonly Vector4 Cyan = Rgb(0, 255, 255);
    public static readonly Vector4 DarkBlue = Rgb(0, 0, 139);
    public static readonly Vector4 DarkCyan = Rgb(0, 139, 139);
    public static readonly Vector4 DarkGoldenrod = Rgb(184, 134, 11);
    /// <summary>
    /// Lighter than Gray, despite the name: 169 a channel against 128. CSS defines the two this
    /// way, so the values are not swapped.
    /// </summary>
    public static readonly Vector4 DarkGray = Rgb(169, 169, 169);
    public static readonly Vector4 DarkGreen = Rgb(0, 100, 0);
    public static readonly Vector4 DarkKhaki = Rgb(189, 183, 107);
    public static readonly Vector4 DarkMagenta = Rgb(139, 0, 139);
    public static readonly Vector4 DarkOliveGreen = Rgb(85, 107, 47);
    public static readonly Vector4 DarkOrange = Rgb(255, 140, 0);
    public static readonly Vector4 DarkOrchid = Rgb(153, 50, 204);
    public static readonly Vector4 DarkRed = Rgb(139, 0, 0);
    public static readonly Vector4 DarkSalmon = Rgb(233, 150, 122);
    public static readonly Vector4 DarkSeaGreen = Rgb(143, 188, 143);
    public static readonly Vector4 DarkSlateBlue = Rgb(72, 61, 139);
    public static readonly Vector4 DarkSlateGray = Rgb(47, 79, 79);
    public static readonly Vector4 DarkTurquoise = Rgb(0, 206, 209);
    public static readonly Vector4 DarkViolet = Rgb(148, 0, 211);
    public static readonly Vector4 DeepPink = Rgb(255, 20, 147);
    public static readonly Vector4 DeepSkyBlue = Rgb(0, 191, 255);
    public static readonly Vector4 DimGray = Rgb(105, 105, 105);
    public static readonly Vector4 DodgerBlue = Rgb(30, 144, 255);
    public static readonly Vector4 FireBrick = Rgb(178, 34, 34);
    public static readonly Vector4 FloralWhite = Rgb(255, 250, 240);
    public static readonly Vector4 ForestGreen = Rgb(34, 139, 34);
    public static readonly Vector4 Fuchsia = Rgb(255, 0, 255);
    public static readonly Vector4 Gainsboro = Rgb(220, 220, 220);
    public static readonly Vector4 GhostWhite = Rgb(248, 248, 255);
    public static readonly Vector4 Gold = Rgb(255, 215, 0);
    public static readonly Vector4 Goldenrod = Rgb(218, 165, 32);
    public static readonly Vector4 Gray = Rgb(128, 128, 128);
    /// <summary>
    /// CSS green is the half-strength one, 128/255 or about 0.502. Full-strength green (0, 1, 0) is
    /// Lime.
    /// </summary>
    public static readonly Vector4 Green = Rgb(0, 128, 0);
    public static readonly Vector4 GreenYellow = Rgb(173, 255, 47);
    public static readonly Vector4 Honeydew = Rgb(240, 255, 240);
    public static readonly Vector4 HotPink = Rgb(255, 105, 180);
    public static readonly Vector4 IndianRed = Rgb(205, 92, 92);
    public static readonly Vector4 Indigo = Rgb(75, 0, 130);
    public static readonly Vector4 Ivory = Rgb(255, 255, 240);
    public static readonly Vector4 Khaki = Rgb(240, 230, 140);
    public static readonly Vector4 Lavender = Rgb(230, 230, 250);
    public static readonly Vector4 Lavenderblush = Rgb(255, 240, 245);
    public static readonly Vector4 LawnGreen = Rgb(124, 252, 0);
    public static readonly Vector4 LemonChiffon = Rgb(255, 250, 205);
    public static readonly Vector4 LightBlue = Rgb(173, 216, 230);
    public static readonly Vector4 LightCoral = Rgb(240, 128, 128);
    public static readonly Vector4 LightCyan = Rgb(224, 255, 255);
    public static readonly Vector4 LightGoldenodYellow = Rgb(250, 250, 210);
    public static readonly Vector4 LightGray = Rgb(211, 211, 211);
    public static readonly Vector4 LightGreen = Rgb(144, 238, 144);
    public static readonly Vector4 LightPink = Rgb(255, 182, 193);
    public static readonly Vector4 LightSalmon = Rgb(255, 160, 122);
    public static readonly Vector4 LightSeaGreen = Rgb(32, 178, 170);
    public static readonly Vector4 LightSkyBlue = Rgb(135, 206, 250);
    public static readonly Vector4 LightSlateGray = Rgb(119, 136, 153);
    public static readonly Vector4 LightSteelBlue = Rgb(176, 196, 222);
    public static readonly Vector4 LightYellow = Rgb(255, 255, 224);
    public static readonly Vector4 Lime = Rgb(0, 255, 0);
    public static readonly Vector4 LimeGreen = Rgb(50, 205, 50);
    public static readonly Vector4 Linen = Rgb(250, 240, 230);
    /// <summary>
    /// The same value as Fuchsia, held twice in the table, at keys 45 and 79. Removing either from
    /// the list would move each later colour down by one key.
    /// </summary>
    public static readonly Vector4 Magenta = Rgb(255, 0, 255);
    public static readonly Vector4 Maroon = Rgb(128, 0, 0);
    public static readonly Vector4 MediumAquamarine = Rgb(102, 205, 170);
    public static readonly Vector4 MediumBlue = Rgb(0, 0, 205);
    public static readonly Vector4 MediumOrchid = Rgb(186, 85, 211);
    public static readonly Vector4 MediumPurple = Rgb(147, 112, 219);
    public static readonly Vector4 MediumSeaGreen = Rgb(60, 179, 113);
    public static readonly Vector4 MediumSlateBlue = Rgb(123, 104, 238);
    public static readonly Vector4 MediumSpringGreen = Rgb(0, 250, 154);
    public static readonly Vector4 MediumTurquoise = Rgb(72, 209, 204);
    public static readonly Vector4 MediumVioletRed = Rgb(199, 21, 133);
    public static readonly Vector4 MidnightBlue = Rgb(25, 25, 112);
    public static readonly Vector4 Mintcream = Rgb(245, 255, 250);
    public static readonly Vector4 MistyRose = Rgb(255, 228, 225);
    public static readonly Vector4 Moccasin = Rgb(255, 228, 181);
    public static readonly Vector4 NavajoWhite = Rgb(255, 222, 173);
    public static readonly Vector4 Navy = Rgb(0, 0, 128);
    public static readonly Vector4 OldLace = Rgb(253, 245, 230);
    public static readonly Vector4 Olive = Rgb(128, 128, 0);
    public static readonly Vector4 Olivedrab = Rgb(107, 142, 35);
    public static readonly Vector4 Orange = Rgb(255, 165, 0);
    public static readonly Vector4 Orangered = Rgb(255, 69, 0);
    public static readonly Vector4 Orchid = Rgb(218, 112, 214);
    public static readonly Vector4 PaleGoldenrod = Rgb(238, 232, 170);
    public static readonly Vector4 PaleGreen = Rgb(152, 251, 152);
    public static readonly Vector4 PaleTurquoise = Rgb(175, 238, 238);
    public static readonly Vector4 PaleVioletred = Rgb(219, 112, 147);
    public static readonly Vector4 PapayaWhip = Rgb(255, 239, 213);
    public static readonly Vector4 PeachPuff = Rgb(255, 218, 185);
    public static readonly Vector4 Peru = Rgb(205, 133, 63);
    public static readonly Vector4 Pink = Rgb(255, 192, 203);
    public static readonly Vector4 Plum = Rgb(221, 160, 221);
    public static readonly Vector4 PowderBlue = Rgb(176, 224, 230);
    public static readonly Vector4 Purple = Rgb(128, 0, 128);
    public static readonly Vector4 Red = Rgb(255, 0, 0);
    public static readonly Vector4 RosyBrown = Rgb(188, 143, 143);
    public static readonly Vector4 RoyalBlue = Rgb(65, 105, 225);
    public static readonly Vector4 SaddleBrown = Rgb(139, 69, 19);
    public static readonly Vector4 Salmon = Rgb(250, 128, 114);
    public static readonly Vector4 SandyBrown = Rgb(244, 164, 96);
    public static readonly Vector4 SeaGreen = Rgb(46, 139, 87);
    public static readonly Vector4 Seashell = Rgb(255, 245, 238);
    public static readonly Vector4 Sienna = Rgb(160, 82, 45);
    public static readonly Vector4 Silver = Rgb(192, 192, 192);
    public static readonly Vector4 SkyBlue = Rgb(135, 206, 235);
    public static readonly Vector4 SlateBlue = Rgb(106, 90, 205);
    public static readonly Vector4 SlateGray = Rgb(112, 128, 144);
    public static readonly Vector4 Snow = Rgb(255, 250, 250);
    public static readonly Vector4 SpringGreen = Rgb(0, 255, 127);
    public static readonly Vector4 SteelBlue = Rgb(70, 130, 180);
    public static readonly Vector4 Tan = Rgb(210, 180, 140);
    public static readonly Vector4 Teal = Rgb(0, 128, 128);
    public static readonly Vector4 Thistle = Rgb(216, 191, 216);
    public static readonly Vector4 Tomato = Rgb(255, 99, 71);
    public static readonly Vector4 Turquoise = Rgb(64, 224, 208);
    public static readonly Vector4 Violet = Rgb(238, 130, 238);
    public static readonly Vector4 Wheat = Rgb(245, 222, 179);
    /// <summary>
    /// Key 136, and also what GetColorAt returns for a number outside the table. A white result
    /// therefore does not prove that the index was valid; a caller that must know can ask
    /// ColorDictionary for the key.
    /// </summary>
    public static readonly Vector4 White = Rgb(255, 255, 255);
    public static readonly Vector4 WhiteSmoke = Rgb(245, 245, 245);
    public static readonly Vector4 Yellow = Rgb(255, 255, 0);
    public static readonly Vector4 YellowGreen = Rgb(154, 205, 50);
    /// <summary>
    /// Key 140, placed after YellowGreen instead of in alphabetical order, so the CSS colours keep
    /// keys 0 to 139. It comes to about (1, 0.769, 0, 1), between Orange and Gold in its green
    /// channel.
    /// </summary>
    public static readonly Vector4 DuzidYellow = Rgb(255, 196, 0);
    /// <summary>
    /// The last key, 141, so GetColorAt(142) already falls back to white. Another colour added
    /// after this one, here and at the end of the list, would take 142 and leave the existing keys
    /// alone.
    /// </summary>
    public static readonly Vector4 BestRed = Rgb(255, 24, 0);

    /// <summary>
    /// Null until ColorDictionary is first read; after that the same map is handed out each time,
    /// through a read-only interface. It is filled on demand and not by an initialiser because
    /// static fields are set in textual order: a map built before the colours were assigned would
    /// copy zero vectors, and the cache would keep them. For the same reason, a static initialiser
    /// in another part of this class should not read ColorDictionary, as the order between parts is
    /// not something to rely on.
    /// </summary>
    private static Dictionary<int, Vector4>? colorDictionary;

    /// <summary>Every named colour by index, built on first use.</summary>
    public static IReadOnlyDictionary<int, Vector4> ColorDictionary => colorDictionary ??= BuildDictionary();

    /// <summary>The colour at <paramref name="index"/>, or white for an index outside the table.</summary>
    public static Vector4 GetColorAt(int index) => ColorDictionary.TryGetValue(index, out var color) ? color : White;

    /// <summary>
    /// Turns 0..255 channels into 0..1 and makes the colour opaque, with alpha fixed at 1. The f
    /// suffix matters: integer division would give 0 for every channel below 255, whereas 128 /
    /// 255f gives about 0.502. The byte parameters make the compiler reject a constant outside
    /// 0..255, so no clamping is needed. The scaling is linear, with no gamma conversion.
    /// </summary>
    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Called only by the ColorDictionary getter, when the cache is empty. It returns a new map and
    /// does not store it; the getter's assignment does that.
    /// </summary>
    private static Dictionary<int, Vector4> BuildDictionary()
    {
        // Position in this list is the colour's public number, so the order is a contract with
        // whoever holds such numbers. Inserting, removing or sorting entries renumbers what
        // follows without any compile error; new colours belong at the end. Full rows hold six
        // names, which makes a key easy to find: White is fifth in the twenty-third row, so 22 * 6
        // + 4 = 136. The order repeats that of the field declarations, but nothing enforces the
        // match.
        Vector4[] inOrder =
        [
            AliceBlue, AntiqueWhite, Aqua, Aquamarine, Azure, Beige,
            Bisque, Black, BlanchedAlmond, Blue, BlueViolet, Brown,
            Burlywood, CadetBlue, Chartreuse, Chocolate, Coral, CornflowerBlue,
            Cornsilk, Crimson, Cyan, DarkBlue, DarkCyan, DarkGoldenrod,
            DarkGray, DarkGreen, DarkKhaki, DarkMagenta, DarkOliveGreen, DarkOrange,
            DarkOrchid, DarkRed, DarkSalmon, DarkSeaGreen, DarkSlateBlue, DarkSlateGray,
            DarkTurquoise, DarkViolet, DeepPink, DeepSkyBlue, DimGray, DodgerBlue,
            FireBrick, FloralWhite, ForestGreen, Fuchsia, Gainsboro, GhostWhite,
            Gold, Goldenrod, Gray, Green, GreenYellow, Honeydew,
            HotPink, IndianRed, Indigo, Ivory, Khaki, Lavender,
            Lavenderblush, LawnGreen, LemonChiffon, LightBlue, LightCoral, LightCyan,
            LightGoldenodYellow, LightGray, LightGreen, LightPink, LightSalmon, LightSeaGreen,
            LightSkyBlue, LightSlateGray, LightSteelBlue, LightYellow, Lime, LimeGreen,
            Linen, Magenta, Maroon, MediumAquamarine, MediumBlue, MediumOrchid,
            MediumPurple, MediumSeaGreen, MediumSlateBlue, MediumSpringGreen, MediumTurquoise, MediumVioletRed,
            MidnightBlue, Mintcream, MistyRose, Moccasin, NavajoWhite, Navy,
            OldLace, Olive, Olivedrab, Orange, Orangered, Orchid,
            PaleGoldenrod, PaleGreen, PaleTurquoise, PaleVioletred, PapayaWhip, PeachPuff,
            Peru, Pink, Plum, PowderBlue, Purple, Red,
            RosyBrown, RoyalBlue, SaddleBrown, Salmon, SandyBrown, SeaGreen,
            Seashell, Sienna, Silver, SkyBlue, SlateBlue, SlateGray,
            Snow, SpringGreen, SteelBlue, Tan, Teal, Thistle,
            Tomato, Turquoise, Violet, Wheat, White, WhiteSmoke,
            Yellow, YellowGreen, DuzidYellow, BestRed,
        ];
        // Sized for all 142 entries at once, so the map does not have to grow while it is filled.
        var map = new Dictionary<int, Vector4>(inOrder.Length);
        // Keys run from 0 without gaps, and each is written once. Because the key is the position
        // and not the colour, equal colours such as Aqua and Cyan both keep their entries. Vector4
        // is a value type, so the map holds copies and does not refer back to the fields.
        for (int i = 0; i < inOrder.Length; i++)
            map[i] = inOrder[i];
        return map;
    }
}
