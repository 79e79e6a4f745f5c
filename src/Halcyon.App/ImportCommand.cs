using Halcyon.Catalogue.Import;
using Halcyon.Database;
using Halcyon.Scenes;

namespace Halcyon.App;

/// <summary>
/// <c>--import FILE --out DIR</c>: a song of charts of other formats (an .osz or .qp archive, a chart file or
/// a folder of them) written as the game's own song folder, to edit by hand; what was refused is listed.
/// </summary>
public static class ImportCommand
{
    public static int Run(string source, string outDir) => ToolCommand.Run(opponents =>
    {
        var song = ImportedSongWriter.Write(source, outDir, HalcyonGame.ChartMaker, opponents, ToolCommand.Progress("making charts"));
        foreach (var why in song.Refused) Console.Error.WriteLine($"refused: {why}");
        var parts = Enum.GetValues<Difficult>().Select(d => song.ChartNames.TryGetValue(d, out var name) ? $"{d} \"{name}\"" : $"{d} made here");
        Console.WriteLine($"{Path.GetFullPath(outDir)}: {song.Tags.Title ?? "untitled"}{(song.Tags.Artist is { } a ? $" · {a}" : "")}, " +
                          $"{song.Tempo:0.###} BPM; {string.Join(", ", parts)}");
    });
}
