using Halcyon.Catalogue;
using Halcyon.Music;

namespace Halcyon.App;

/// <summary>What the song tools of the command line share: the catalogue's opponents, progress on the error stream, a refusal told with 1.</summary>
public static class ToolCommand
{
    /// <summary>Runs <paramref name="work"/> with the catalogue's opponents; 0 when it is done, 1 with the reason when it cannot be.</summary>
    public static int Run(Action<IReadOnlyList<string>> work)
    {
        string? assets = AssetLocator.Find();
        if (assets == null)
        {
            Console.Error.WriteLine("halcyon: the assets folder was not found (set HALCYON_ASSETS to the folder that holds songs/ and sprites/).");
            return 1;
        }
        try
        {
            work(CatalogueLoader.Opponents(CatalogueIndex.Load(Path.Combine(assets, "songs"))));
            return 0;
        }
        catch (Exception e) when (e is UserSongException or IOException or UnauthorizedAccessException or SongDescriptionException)
        {
            Console.Error.WriteLine($"halcyon: {e.Message}");
            return 1;
        }
    }

    /// <summary>Progress from 0 to 1 told on the error stream as "<paramref name="doing"/>… N %", a line every tenth.</summary>
    public static Action<double> Progress(string doing)
    {
        int shown = -1;
        return p =>
        {
            int tenth = (int)(Math.Clamp(p, 0, 1) * 10);
            if (tenth == shown) return;
            shown = tenth;
            Console.Error.WriteLine($"{doing}… {tenth * 10} %");
        };
    }
}
