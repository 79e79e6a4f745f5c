namespace Engine.Hosting;

/// <summary>
/// How the desktop knows the game: one name for its desktop entry, its icon in the icon theme and its
/// window's class, so the launcher, the taskbar and the notifications all show the same game.
/// </summary>
public static class DesktopEntry
{
    /// <summary>The desktop entry (halcyon.desktop) and the icon theme's icon name.</summary>
    public const string Id = "halcyon";

    /// <summary>The window's class (WM_CLASS): the window's title, which the window system takes for it; the entry's StartupWMClass.</summary>
    public const string WindowClass = "Halcyon";

    /// <summary>The icon's picture, under the assets folder.</summary>
    public static readonly string IconFile = Path.Combine("icon", "halcyon.svg");

    /// <summary>The sizes in pixels the icon theme gets a picture of.</summary>
    public static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
}
