using Halcyon.Catalogue;
using Halcyon.Catalogue.Import;
using Halcyon.Music;
using Halcyon.Scenes;

namespace Halcyon.App;

/// <summary>
/// <c>--import FILE --out DIR</c>: a song of charts of other formats (an .osz or .qp archive, a chart file or
/// a folder of them) written as the game's own song folder, to edit by hand; what was refused is listed.
/// </summary>
public static class ImportCommand
{
    public static int Run(string source, string outDir)
    {
        string? assets = AssetLocator.Find();
        if (assets == null)
        {
            Console.Error.WriteLine("halcyon: the assets folder was not found (set HALCYON_ASSETS to the folder that holds songs/ and sprites/).");
            return 1;
        }
        try
        {
            var opponents = CatalogueLoader.Opponents(CatalogueIndex.Load(Path.Combine(assets, "songs")));
            int shown = -1;
            var song = ImportedSongWriter.Write(source, outDir, HalcyonGame.ChartMaker, opponents, p =>
            {
                int tenth = (int)(Math.Clamp(p, 0, 1) * 10);
                if (tenth == shown) return;
                shown = tenth;
                Console.Error.WriteLine($"making charts… {tenth * 10} %");
            });
            foreach (var why in song.Refused) Console.Error.WriteLine($"refused: {why}");
            var parts = Enum.GetValues<Halcyon.Database.Difficult>().Select(d =>
                song.ChartNames.TryGetValue(d, out var name) ? $"{d} \"{name}\"" : $"{d} made here");
            Console.WriteLine($"{Path.GetFullPath(outDir)}: {song.Tags.Title ?? "untitled"}{(song.Tags.Artist is { } a ? $" · {a}" : "")}, {song.Tempo:0.###} BPM; {string.Join(", ", parts)}");
            return 0;
        }
        catch (UserSongException e)
        {
            Console.Error.WriteLine($"halcyon: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SongDescriptionException)
        {
            Console.Error.WriteLine($"halcyon: {e.Message}");
            return 1;
        }
    }
}
