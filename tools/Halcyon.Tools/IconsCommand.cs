using Engine.Graphics;
using Engine.Hosting;

namespace Halcyon.Tools;

/// <summary>Draws the game's icon for the desktop's icon theme: a PNG at each usual size and the SVG itself as the scalable one.</summary>
internal static class IconsCommand
{
    public static int Run(RepoPaths repo, string outDir)
    {
        var theme = Path.Combine(outDir, "hicolor");
        foreach (int size in DesktopEntry.IconSizes)
        {
            var folder = Path.Combine(theme, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            IconPicture.Render(repo.Icon, size).SavePng(Path.Combine(folder, DesktopEntry.Id + ".png"));
        }
        var scalable = Path.Combine(theme, "scalable", "apps");
        Directory.CreateDirectory(scalable);
        File.Copy(repo.Icon, Path.Combine(scalable, DesktopEntry.Id + ".svg"), overwrite: true);
        Console.WriteLine($"icons: {DesktopEntry.IconSizes.Length} sizes and the scalable picture in {theme}");
        return 0;
    }
}
