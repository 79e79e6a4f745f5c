using Engine.Graphics;
using Engine.Rendering;

namespace Halcyon.UI;

/// <summary>The four faces of a button in the game's art.</summary>
public enum ButtonStyle { Plain, Primary, Gold, Video }

/// <summary>
/// The visual language of the menus: ink outlines on deep violet panels, pink and gold accents, white
/// lettering with a dark drop shadow; the drawing order of the global popups.
/// </summary>
public static class UiStyle
{
    public static readonly Color Ink = Color.FromHex("#1A0F2E");
    public static readonly Color Text = Color.White;
    public static readonly Color SoftText = Color.FromHex("#E9E4FF");
    public static readonly Color Lilac = Color.FromHex("#B9A4FF");
    public static readonly Color Gold = Color.FromHex("#FFD34D");
    public static readonly Color Pink = Color.FromHex("#FF6FB8");
    /// <summary>The toast colour of "not enough gold".</summary>
    public static readonly Color Orange = Color.FromHex("#FF9A1F");
    public static readonly Color Shadow = Color.FromHex("#1A0F2ECC");
    /// <summary>Behind a modal popup: the screen below stays readable but clearly out of play.</summary>
    public static readonly Color Dimmer = new(0.04f, 0.02f, 0.10f, 0.72f);

    /// <summary>Sorting orders: the loading cover over every screen, the popups over the cover, toasts over all.</summary>
    public const int LoadingCoverOrder = 900;
    public const int DialogOrder = 950;
    public const int WaitingOrder = 960;

    /// <summary>Pictures tried, in order, for the full-screen loading cover.</summary>
    public static readonly string[] LoadingCoverSprites = { "loading_cover", "loading_background", "stage_gf" };

    public static string SpriteOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => "button_primary",
        ButtonStyle.Gold => "button_gold",
        ButtonStyle.Video => "button_video",
        _ => "button_plain",
    };

    /// <summary>Gold buttons carry dark lettering, the others white.</summary>
    public static Color TextOn(ButtonStyle style) => style == ButtonStyle.Gold ? Color.FromHex("#5A2A00") : Text;

    /// <summary>The first of <paramref name="names"/> the atlas holds; an error naming them all when it holds none.</summary>
    public static Sprite FirstSprite(IReadOnlyList<string> names)
    {
        var atlas = GameServices.Sprites ?? throw new InvalidOperationException($"Sprites are not loaded (asked for '{names[0]}').");
        foreach (var name in names)
            if (atlas.TryGet(name, out var sprite)) return sprite;
        throw new KeyNotFoundException($"None of the sprites {string.Join(", ", names)} is in the atlas of '{atlas.Source}'.");
    }
}
