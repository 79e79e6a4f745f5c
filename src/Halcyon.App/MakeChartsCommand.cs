using Halcyon.Catalogue;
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
        var maker = HalcyonGame.ChartMaker;
        if (maker == null)
        {
            Console.Error.WriteLine("halcyon: charts cannot be made from music in this build");
            return 1;
        }
        return ToolCommand.Run(opponents =>
        {
            var charts = ChartSetWriter.Write(music, outDir, maker, opponents, ToolCommand.Progress("analysing"));
            Console.WriteLine($"{Path.GetFullPath(outDir)}: {charts.Tempo:F1} BPM, {charts.Seconds:F1} s; notes for the player " +
                              $"EASY {charts.Charts[Halcyon.Database.Difficult.EASY].song.playerNotes}, " +
                              $"NORMAL {charts.Charts[Halcyon.Database.Difficult.NORMAL].song.playerNotes}, " +
                              $"HARD {charts.Charts[Halcyon.Database.Difficult.HARD].song.playerNotes}");
        });
    }
}
