using System.Diagnostics;
using System.Text;
using Engine.Core;
using Halcyon;
using Halcyon.App;
using Halcyon.Catalogue;
using Halcyon.Tovo;

/// <summary>
/// The catalogue with 0, 1,000, 5,000 and 20,000 user song folders: how long the worker takes until the
/// catalogue is ready, what the frames of the loading screen cost meanwhile (the main thread must not stop),
/// what the game holds then above the game with none, and what a look at the folders allocates when nothing changed.
/// </summary>
static class UserSongsBench
{
    const int NotesPerChart = 400;

    public static void Run()
    {
        string root = Path.Combine(GameServices.DataDir, "user-songs-bench");
        string none = Path.Combine(root, "songs-0");
        Write(none, 0);
        foreach (int count in new[] { 0, 1000, 5000, 20000 })
        {
            string songs = Path.Combine(root, $"songs-{count}");
            Write(songs, count);
            // Warm-up: the first load in the process also pays for the JIT of the loader.
            CatalogueLoader.Load(GameServices.AssetsDir, root, GameServices.Sprites, [songs]);

            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
            var load = Stopwatch.StartNew();
            var catalogue = CatalogueLoader.Load(GameServices.AssetsDir, root, GameServices.Sprites, [songs]);
            double loadMs = load.Elapsed.TotalMilliseconds;
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            double allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - bytesBefore) / (1024.0 * 1024);
            int mine = catalogue.Songs.CategoriesInOrder.FirstOrDefault(c => c.category == CatalogueLoader.UserCategory)?.songs.Count ?? 0;
            catalogue = null;

            var library = new UserSongLibrary([songs], root, null, new Dictionary<string, Halcyon.Database.CharacterDatabase>(), []);
            library.Load();
            var (lookMs, lookKb) = Look(library);
            library.Dispose();

            // The same game with no songs just before, from the same state of the process: the songs' share is the difference.
            var (_, _, _, emptyHeapMb, emptySetMb) = Boot(none);
            var (readyMs, frames, maxFrameMs, heapMb, setMb) = Boot(songs);
            Console.WriteLine($"user songs {count,5}: catalogue load {loadMs,7:F0} ms wall, {cpuMs:F0} ms CPU on all cores, {allocatedMb:F0} MB allocated ({mine} in \"My Songs\"); " +
                              $"in the game ready {readyMs,6:F0} ms after boot, {frames} loading frames, longest {maxFrameMs:F1} ms; " +
                              $"held then {heapMb - emptyHeapMb:F0} MB of heap, {setMb - emptySetMb:F0} MB resident above none; " +
                              $"a look with nothing changed {lookMs:F1} ms, {lookKb:F0} KB allocated");
        }
        Directory.Delete(root, recursive: true);
        Console.WriteLine($"  (machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores)");
    }

    /// <summary>The periodic look at the folders when nothing in them changed: its time and what it allocates (the second of two).</summary>
    static (double ms, double kb) Look(UserSongLibrary library)
    {
        library.Look();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var look = Stopwatch.StartNew();
        library.Look();
        return (look.Elapsed.TotalMilliseconds, (GC.GetTotalAllocatedBytes(precise: true) - before) / 1024.0);
    }

    /// <summary>
    /// Boots the headless game with the catalogue on its worker, frames stepped as fast as they go, until the
    /// catalogue is ready; then what the process holds (heap after a full collection, and resident).
    /// </summary>
    static (double readyMs, int frames, double maxFrameMs, double heapMb, double setMb) Boot(string songs)
    {
        GameServices.ExtraSongsDir = songs;
        var game = HeadlessGame.Start();
        GameServices.AwaitWorkers = false; // as in the window: the frames go on while the worker loads
        var wall = Stopwatch.StartNew();
        int frames = 0;
        double longest = 0;
        while (DatabaseManager.Instance is not { IsInitialzed: true } && wall.Elapsed.TotalSeconds < 120)
        {
            var frame = Stopwatch.StartNew();
            game.Host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
        }
        double ready = wall.Elapsed.TotalMilliseconds;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        double heapMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
        double setMb;
        using (var self = Process.GetCurrentProcess()) setMb = self.WorkingSet64 / (1024.0 * 1024);
        GC.KeepAlive(game);
        Bench.NewWorld();
        GC.Collect();
        return (ready, frames, longest, heapMb, setMb);
    }

    /// <summary>Writes <paramref name="count"/> usable user song folders under <paramref name="root"/> (the song list bench uses them too).</summary>
    internal static void Write(string root, int count)
    {
        Directory.CreateDirectory(root);
        string chart = Chart();
        for (int i = 0; i < count; i++)
        {
            string folder = Path.Combine(root, $"song{i:D5}");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "song.json"), """{"opponent": "marlo", "timeOffset": 0}""");
            foreach (string name in new[] { "easy.json", "normal.json", "hard.json" })
                File.WriteAllText(Path.Combine(folder, name), chart);
            WriteSparseWav(Path.Combine(folder, "instrumental.wav"), seconds: 150);
        }
    }

    // A chart of sections of 16 notes, alternating sides, every 300 ms.
    static string Chart()
    {
        var b = new StringBuilder("""{"song": {"song": "bench", "speed": 1.4, "notes": [""");
        for (int n = 0; n < NotesPerChart; n++)
        {
            if (n % 16 == 0) b.Append(n == 0 ? "" : "]},").Append($$"""{"mustHitSection": {{(n / 16 % 2 == 0 ? "true" : "false")}}, "sectionNotes": [""");
            else b.Append(',');
            b.Append($"[{1000 + n * 300}, {n % 8}, {(n % 5 == 0 ? 400 : 0)}]");
        }
        b.Append("]}]}}");
        return b.ToString();
    }

    // The header of 16-bit stereo 44.1 kHz audio, the samples left as a hole in the file (silence, no disk).
    static void WriteSparseWav(string path, int seconds)
    {
        int data = seconds * 44100 * 4;
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(44100); w.Write(44100 * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        w.Flush();
        file.SetLength(44 + data);
    }
}
