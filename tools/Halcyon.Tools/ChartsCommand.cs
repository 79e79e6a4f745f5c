/*
 * Composes each song of the repository, generates its charts from the score and overwrites the
 * difficulty files beside its song.json. Each file is loaded again right after it is written, so
 * the printed note counts and speed are what a reader gets from disk. OnsetsCommand goes through
 * the same Files table, so both commands work on the same charts.
 */
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Tools;

/// <summary>Regenerates every committed chart from its song description.</summary>
internal static class ChartsCommand
{
    /// <summary>
    /// Run looks up GenerateAll's result by Diff, so a difficulty listed here must be one it
    /// generates.
    /// </summary>
    public static readonly (Difficult Diff, string File)[] Files = [(Difficult.EASY, "easy.json"), (Difficult.NORMAL, "normal.json"), (Difficult.HARD, "hard.json")];

    public static int Run(RepoPaths repo)
    {
        int count = 0;
        foreach (string id in repo.SongIds())
        {
            var d = repo.Song(id);
            var charts = ChartGenerator.GenerateAll(Composer.Compose(d));
            var counts = new List<string>();
            foreach (var (diff, file) in Files)
            {
                string path = Path.Combine(repo.Songs, id, file);
                File.WriteAllText(path, ChartText.Write(charts[diff]));
                var back = ChartText.Load(path);
                counts.Add($"{diff} {Total(back.song)} notes ({back.song.playerNotes} player) x{back.song.speed}");
            }
            Console.WriteLine($"{id,-12} {string.Join(", ", counts)}");
            count++;
        }
        Console.WriteLine($"{count} songs charted");
        return 0;
    }

    public static int Total(Song s) => s.notes.Sum(n => n.sectionData.Count);
}
