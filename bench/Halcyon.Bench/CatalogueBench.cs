/*
 * Times catalogue loading, then rendering and cached reads of the catalogue's longest song, and
 * prints the figures. Run loads once cold and several times warm, picks the song from the cold
 * load's result, renders it into a cache under its own data folder and reads it back. The order
 * counts: an earlier load would spoil the cold figure, and the cache reads need the render before
 * them.
 */
using System.Diagnostics;
using Halcyon;
using Halcyon.Catalogue;
using Halcyon.Music;

/// <summary>Catalogue and chart loading, and rendering and cache reads of the longest song.</summary>
static class CatalogueBench
{
    const int Runs = 5;

    public static void Run()
    {
        string assets = GameServices.AssetsDir;
        string data = Path.Combine(GameServices.DataDir, "catalogue-bench");
        Directory.CreateDirectory(data);
        try
        {
            var timer = Stopwatch.StartNew();
            var catalogue = CatalogueLoader.Load(assets, data, null, []);
            double cold = timer.Elapsed.TotalMilliseconds;
            var warm = Enumerable.Range(0, Runs).Select(_ => Time(() => CatalogueLoader.Load(assets, data, null, []))).ToList();
            var songs = catalogue.Songs.CategoriesInOrder.SelectMany(c => c.songs).ToList();
            int notes = songs.Sum(s => s.dataEasy.playerNotes + s.dataNormal.playerNotes + s.dataHard.playerNotes);
            Console.WriteLine($"catalogue: {songs.Count} songs in {catalogue.Songs.CategoriesInOrder.Count} categories, {songs.Count * 3} charts ({notes} player notes)");
            Console.WriteLine($"  load cold (first in process) {cold:F1} ms; warm median of {Runs} {Median(warm):F1} ms (min {warm.Min():F1}, max {warm.Max():F1})");

            var longest = songs.OrderByDescending(s => s.GetMusicLength()).First();
            var description = SongDescription.Load(Path.Combine(longest.source, "song.json"));
            var cache = new SongAudioCache(Path.Combine(data, "render"));
            timer.Restart();
            var rendered = cache.LoadSong(description);
            double render = timer.Elapsed.TotalMilliseconds;
            // Checked after the clock is read, so a cache hit can't be reported as a render time.
            if (rendered.FromCache) throw new InvalidOperationException("the render cache was not empty");
            var hits = Enumerable.Range(0, Runs).Select(_ => Time(() =>
            {
                if (!cache.LoadSong(description).FromCache) throw new InvalidOperationException("a cache read rendered again");
            })).ToList();
            Console.WriteLine($"song \"{longest.song}\" ({description.Length:F0} s, {description.Style}, {description.Tempo} bpm), both tracks:");
            // Seconds of music over seconds of work: a 180 s song rendered in 9000 ms gives 20.0x.
            Console.WriteLine($"  render into an empty cache {render:F0} ms ({description.Length * 1000 / render:F1}x real time)");
            Console.WriteLine($"  cache hit: median of {Runs} {Median(hits):F0} ms (min {hits.Min():F0}, max {hits.Max():F0})");
        }
        finally
        {
            // Removes the rendered audio too, so the next run finds the cache empty as the check
            // above demands.
            Directory.Delete(data, recursive: true);
        }
    }

    static double Time(Action work)
    {
        var t = Stopwatch.StartNew();
        work();
        return t.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The braces discard the result, which makes the lambda an Action and picks the overload above
    /// instead of calling this one again.
    /// </summary>
    static double Time<T>(Func<T> work) => Time(() => { work(); });

    /// <summary>
    /// Needs at least one value; an even count averages the middle two, so 1, 2, 4, 9 gives 3.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
