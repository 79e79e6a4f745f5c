/*
 * Gives UI tests a base that swaps shared static state for known content and puts it back
 * afterwards. The constructor installs a generated sprite atlas and the font in GameServices and
 * Label, clears the popup singletons and registers the templates; Dispose restores what the fields
 * saved. Derived tests then advance time with RunFor.
 */
using System.Globalization;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Halcyon.Tests.Core;
using Halcyon.Tests.Support;
using Halcyon.UI;

namespace Halcyon.Tests.UI;

/// <summary>
/// A fresh world with the event system, the popup templates registered and the game's font; the pictures
/// are plain stand-ins under the names the menus use, so the tests do not depend on the art.
/// </summary>
public abstract class UiWorld : WorldTest
{
    /// <summary>Every picture the templates, the showcase and the benchmark ask for; the first ones are nine-sliced.</summary>
    public static readonly string[] SlicedSprites =
        { "button_plain", "button_primary", "button_gold", "button_video", "panel", "panel_dialog", "tab_on", "tab_off", "badge" };
    public static readonly string[] SimpleSprites =
    {
        "popup_dialog", "waiting_spinner", "loading_cover", "coin", "star_on", "star_off", "noti_dot",
        "badge_hot", "badge_new", "badge_easy", "badge_normal", "badge_hard", "icon_settings", "stage_gf",
        "loading_bar_frame", "loading_bar_fill", "badge_play",
    };

    /// <summary>
    /// Built on first use and shared by all the tests in the process, since drawing the pictures
    /// and building the atlas for each test would be slow.
    /// </summary>
    private static readonly Lazy<(SpriteAtlas atlas, Font font)> Content = new(LoadContent);
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// swap.
    /// </summary>
    private readonly SpriteAtlas? savedSprites = GameServices.Sprites;
    private readonly Font? savedFont = GameServices.Font, savedLabelFont = Label.DefaultFont;

    protected UiWorld()
    {
        Loop.Add(new EventSystem());
        GameServices.Sprites = Content.Value.atlas;
        GameServices.Font = Label.DefaultFont = Content.Value.font;
        // A popup left by an earlier test belongs to a world that is gone; clearing the singletons
        // keeps this test from picking it up.
        PopupDialogCanvas.Instance = null;
        WaitingCanvas.Instance = null;
        UiTemplates.Register();
    }

    public override void Dispose()
    {
        base.Dispose();
        // A static callback would outlive the test and be called by clicks in later ones.
        Button.AnyClicked = null;
        GameServices.Sprites = savedSprites;
        GameServices.Font = savedFont;
        Label.DefaultFont = savedLabelFont;
    }

    /// <summary>
    /// One step counts as 1/60 second, rounded to whole frames: 0.25 seconds gives 15 steps.
    /// </summary>
    protected void RunFor(double seconds) => Step((int)Math.Round(seconds * 60));

    private static (SpriteAtlas, Font) LoadContent()
    {
        // The folder lasts only until this method returns, so the atlas has to be complete by
        // then.
        using var folder = new TempFolder();
        string dir = folder.Path;
        // The data-slice attribute is what sets these apart from the simple pictures below, which
        // pass an empty string.
        foreach (var name in SlicedSprites) Write(dir, name, 240, 136, "data-slice=\"48\"");
        foreach (var name in SimpleSprites) Write(dir, name, 100, 100, "");
        var atlas = SpriteAtlas.Build(dir, 0.5f);
        return (atlas, Font.Load(Path.Combine(FindUp("assets"), "fonts", "Halcyon-Bold.otf")));
    }

    private static void Write(string dir, string name, int w, int h, string extra)
    {
        var svg = string.Format(CultureInfo.InvariantCulture,
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {0} {1}\" {2}><rect width=\"{0}\" height=\"{1}\" rx=\"20\" fill=\"#6040c0\"/></svg>", w, h, extra);
        File.WriteAllText(Path.Combine(dir, name + ".svg"), svg);
    }

    private static string FindUp(string folder)
    {
        // Climbs from the test binaries towards the root and takes the first folder that also
        // holds "fonts", so another folder of the same name on the way is passed over.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, folder, "fonts"))) return Path.Combine(d.FullName, folder);
        throw new DirectoryNotFoundException($"No {folder}/fonts above {AppContext.BaseDirectory}.");
    }
}
