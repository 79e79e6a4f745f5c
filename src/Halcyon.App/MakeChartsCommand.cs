using Halcyon.Catalogue;
using Halcyon.Music;
using Halcyon.Scenes;

namespace Halcyon.App;

/// <summary>
/// <c>--make-charts MUSIC --out DIR</c>: the charts the game would make of a music file, written as a song
/// folder (song.json, easy.json, normal.json, hard.json and the music), so a player can start from them and
/// edit by hand. Put into the songs folder, it plays with those charts from then on.
/// </summary>
public static class MakeChartsCommand
{
    public static int Run(string music, string outDir)
    {
        string? assets = AssetLocator.Find();
        if (assets == null)
        {
            Console.Error.WriteLine("halcyon: the assets folder was not found (set HALCYON_ASSETS to the folder that holds songs/ and sprites/).");
            return 1;
        }
        var maker = HalcyonGame.ChartMaker;
        if (maker == null)
        {
            Console.Error.WriteLine("halcyon: charts cannot be made from music in this build");
            return 1;
        }
        try
        {
            var opponents = CatalogueLoader.Opponents(CatalogueIndex.Load(Path.Combine(assets, "songs")));
            int shown = -1;
            var charts = ChartSetWriter.Write(music, outDir, maker, opponents, p =>
            {
                int tenth = (int)(Math.Clamp(p, 0, 1) * 10);
                if (tenth == shown) return;
                shown = tenth;
                Console.Error.WriteLine($"analysing… {tenth * 10} %");
            });
            Console.WriteLine($"{Path.GetFullPath(outDir)}: {charts.Tempo:F1} BPM, {charts.Seconds:F1} s; notes for the player " +
                              $"EASY {charts.Charts[Halcyon.Database.Difficult.EASY].song.playerNotes}, " +
                              $"NORMAL {charts.Charts[Halcyon.Database.Difficult.NORMAL].song.playerNotes}, " +
                              $"HARD {charts.Charts[Halcyon.Database.Difficult.HARD].song.playerNotes}");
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
