/*
 * Checks that the sprites folder holds the pictures listed here, that they are not nearly empty,
 * and that their sizes and stretch borders fit. RequiredNames builds the list from opponents,
 * lanes and fixed names, and the theory looks each one up in a single atlas. The last test walks
 * the sprites in that atlas instead, so it also reaches pictures that are not in the list.
 */
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>The game's own sprites folder: every picture the game asks for by name is there and draws something.</summary>
public class ShippedSpritesTests
{
    /// <summary>
    /// Static and lazy, because xUnit makes a new instance of the class for each theory row and the
    /// whole folder would otherwise be drawn again every time.
    /// </summary>
    static readonly Lazy<SpriteAtlas> atlas = new(() => SpriteAtlas.Build(RepoAssets.Path("sprites"), 0.5f));

    /// <summary>
    /// An id added here requires three more pictures: a song icon, a battle icon and a stage.
    /// </summary>
    static readonly string[] Opponents = ["gf", "marlo", "vesper", "brask", "tilda", "okoro", "juniper", "grizz", "nyx"];
    static readonly string[] Lanes = ["left", "down", "up", "right"];

    public static TheoryData<string> RequiredNames()
    {
        var names = new TheoryData<string>();
        foreach (var id in Opponents)
        {
            names.Add($"icon_song_{id}");
            names.Add($"icon_battle_{id}");
            names.Add($"stage_{id}");
        }
        names.Add("icon_battle_boy");
        foreach (var lane in Lanes)
        {
            names.Add($"lane_{lane}");
            names.Add($"lane_{lane}_pressed");
            names.Add($"note_{lane}");
            names.Add($"hold_body_{lane}");
            names.Add($"hold_end_{lane}");
        }
        foreach (var name in new[]
        {
            "count_3", "count_2", "count_1", "count_go", "judge_perfect", "judge_good", "judge_notbad", "judge_miss",
            "hit_burst", "battle_bar_frame", "battle_bar_player", "battle_bar_opponent",
            "logo_halcyon", "loading_background", "lobby_background", "loading_cover", "loading_bar_frame", "loading_bar_fill",
            "panel", "panel_dialog", "popup_dialog", "waiting_spinner", "button_plain", "button_primary", "button_gold",
            "button_video", "badge_play", "tab_on", "tab_off", "tab_coming", "badge", "badge_hot", "badge_new", "noti_dot",
            "star_on", "star_off", "coin", "icon_close", "icon_offline", "icon_back", "icon_pause", "icon_settings", "icon_home",
            "icon_retry", "icon_play",
        })
            names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(RequiredNames))]
    public void The_picture_is_there_and_not_blank(string name)
    {
        var sprite = atlas.Value.Get(name);
        var r = sprite.Source;
        var px = sprite.Page.Pixels;
        int visible = 0;
        // Every second pixel is sampled both ways, so about a quarter of them are read. At least
        // some 5% of those samples must have alpha above 32: an 80 x 80 picture gives 1600 samples
        // and needs more than 80. For very small pictures the division gives 0, and one visible
        // sample is still required.
        for (int y = r.Y; y < r.Bottom; y += 2)
        for (int x = r.X; x < r.Right; x += 2)
            if (px[(y * sprite.Page.Width + x) * 4 + 3] > 32) visible++;
        Assert.True(visible > r.Width * r.Height / 4 / 20, $"{name} is almost empty ({visible} visible samples)");
    }

    [Fact]
    public void Full_screen_pictures_fill_the_canvas_and_nine_slices_fit()
    {
        foreach (var sprite in atlas.Value.Sprites)
        {
            // Width and Height are the natural size and do not shrink with the atlas scale: at 0.5
            // these are still 1080 x 1920.
            if (sprite.Name.StartsWith("stage_", StringComparison.Ordinal) || sprite.Name is "loading_background" or "lobby_background")
                Assert.Equal((1080f, 1920f), (sprite.Width, sprite.Height));
            // Sprites without a border are skipped. The comparison is strict because borders that
            // add up to the full size would leave nothing between them.
            if (sprite.Border is { } b)
                Assert.True(b.Left + b.Right < sprite.Width && b.Top + b.Bottom < sprite.Height, $"{sprite.Name} has no middle to stretch");
        }
        Assert.Equal((160f, 160f), (atlas.Value.Get("icon_song_marlo").Width, atlas.Value.Get("icon_song_marlo").Height));
        Assert.Equal((150f, 150f), (atlas.Value.Get("icon_battle_boy").Width, atlas.Value.Get("icon_battle_boy").Height));
    }
}
