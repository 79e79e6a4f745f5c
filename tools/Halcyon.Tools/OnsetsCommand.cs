/*
 * Loads each song's audio through the cache and hands its vocals, with the charts read from disk,
 * to OnsetCheck, then prints one line per song and a summary. It does not regenerate charts, so
 * after a change to a song description the charts command has to run first. The exit code is 0
 * only if no song failed.
 */
using System.Diagnostics;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Tools;

/// <summary>Renders (or reads from the cache) every song and checks its committed charts against the sung onsets.</summary>
internal static class OnsetsCommand
{
    public static int Run(RepoPaths repo, string cacheDir)
    {
        var cache = new SongAudioCache(cacheDir);
        double worst = 0;
        string worstSong = "";
        int failed = 0, songs = 0;
        Console.WriteLine($"audio cache: {cache.Folder}");
        foreach (string id in repo.SongIds())
        {
            var d = repo.Song(id);
            var clock = Stopwatch.StartNew();
            var audio = cache.LoadSong(d);
            // Read before the charts are parsed and checked, so the printed time covers only the
            // audio, cached or rendered.
            double loadMs = clock.Elapsed.TotalMilliseconds;
            var charts = ChartsCommand.Files.Select(f => ChartText.Load(Path.Combine(repo.Songs, id, f.File)).song).ToList();
            var r = OnsetCheck.Check(id, charts, d.TimeOffset, audio.Vocals.ToFloats());
            Console.WriteLine($"{id,-12} {r.Notes,5} notes  worst {r.WorstMs,6:F2} ms (note at {r.WorstNoteTime:F0} ms)  mean {r.MeanMs:F2} ms  " +
                $"{(r.Passed ? "ok" : $"{r.Late} LATE")}  [{(audio.FromCache ? "cache" : "rendered")} {loadMs:F0} ms]");
            // The comparison is strict, so on a tie the earlier song keeps its place.
            if (r.WorstMs > worst) { worst = r.WorstMs; worstSong = id; }
            if (!r.Passed) failed++;
            songs++;
        }
        Console.WriteLine($"overall worst {worst:F2} ms ({worstSong}); {songs - failed} of {songs} songs within {OnsetReport.ToleranceMs} ms");
        return failed == 0 ? 0 : 1;
    }
}
