/*
 * Run synthesises its songs with Tune, writes them as WAV files and drives UserSongLibrary over
 * them in stages that share one root folder. A small library with its own folders warms the code
 * up, then the measured one loads the songs and analyses them one by one. A second library on the
 * same songs and data folders shows the cost when the results are already kept, so it must come
 * after the first. Last comes a load of many small files with no chart maker, and the root is
 * deleted.
 */
using System.Diagnostics;
using Halcyon;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Music;

/// <summary>
/// Music files as songs of the player's own, end to end as the game's worker does it: the content hash,
/// the decoding, the chart maker and the cache entry for each 3-minute song (44.1 kHz stereo WAV), then
/// the same songs again from the cache, and a look at a folder of 500 music files (tags and lengths).
/// </summary>
static class MySongsBench
{
    /// <summary>
    /// Tune computes its samples at this rate and the song files are written with it, so pitch,
    /// tempo and length hold only while the two agree.
    /// </summary>
    const int Rate = 44100;

    public static void Run()
    {
        string root = Path.Combine(GameServices.DataDir, "my-songs-bench");
        string songs = Path.Combine(root, "songs"), data = Path.Combine(root, "data");
        Directory.CreateDirectory(songs);
        var tempos = new[] { 96.0, 112, 128, 140, 150 };
        // The index is also the seed, so the songs differ from one another but come out the same
        // in each run.
        for (int i = 0; i < tempos.Length; i++) WavFile.Write(Path.Combine(songs, $"song-{i}.wav"), Tune(180, tempos[i], i), Rate, 2);
        var characters = new Dictionary<string, CharacterDatabase> { ["marlo"] = new() { characterName = "marlo" } };

        // Warm-up: the first analysis in the process also pays for the JIT.
        WavFile.Write(Path.Combine(root, "warm", "warm.wav"), Tune(30, 120, 9), Rate, 2);
        using (var warm = new UserSongLibrary([Path.Combine(root, "warm")], Path.Combine(root, "warm-data"), new AutoChartMaker(), characters, ["marlo"]))
        {
            warm.Load();
            warm.RunAnalyses();
        }

        using var library = new UserSongLibrary([songs], data, new AutoChartMaker(), characters, ["marlo"]);
        library.Load();
        var process = Process.GetCurrentProcess();
        using var memory = new PeakMemory();
        var wall = new List<double>();
        var cpuBefore = process.TotalProcessorTime;
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        // One at a time on this thread, as the game's worker runs them.
        while (true)
        {
            // The watch starts before the call because the call does the work; the last call,
            // which finds nothing left, ends the loop and is not recorded.
            var one = Stopwatch.StartNew();
            if (!library.RunNextAnalysis()) break;
            wall.Add(one.Elapsed.TotalMilliseconds);
        }
        long peak = memory.Stop(), baseline = memory.Baseline;
        // Processor time covers all threads of the process, so it can differ from the wall time of
        // the songs.
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        double allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (1024.0 * 1024);
        int ready = library.Songs.Count(s => s.State == UserSongState.Ready);
        // Sorting puts the median of the five times at index 2 and the slowest last. The report
        // indexes this list, so at least one analysis must have run.
        wall.Sort();
        Console.WriteLine($"my songs: {tempos.Length} songs of 3 min (44.1 kHz stereo WAV) hashed, decoded, charted and kept: median {wall[wall.Count / 2]:F0} ms a song " +
                          $"(slowest {wall[^1]:F0} ms; {cpuMs / tempos.Length:F0} ms CPU a song), {allocatedMb / tempos.Length:F0} MB allocated a song, " +
                          $"peak working set {peak / (1024.0 * 1024):F0} MB above the {baseline / (1024.0 * 1024):F0} MB before; {ready} playable");
        // The sixth character of the id is read as the index into tempos: "song-2" gives 2, made
        // at 128 BPM. This holds for single digits, so for at most ten songs.
        foreach (var song in library.Songs)
            Console.WriteLine($"  {song.Id}: {song.State} {song.Tempo:F1} BPM (made at {tempos[int.Parse(song.Id[5..6])]:F0}), " +
                              $"player notes EASY {song.Data.dataEasy.playerNotes} NORMAL {song.Data.dataNormal.playerNotes} HARD {song.Data.dataHard.playerNotes}{(song.Failure == null ? "" : " " + song.Failure)}");

        // Started before the library is constructed, so the figure covers construction, loading
        // and the analysis pass.
        var cached = Stopwatch.StartNew();
        using (var again = new UserSongLibrary([songs], data, new AutoChartMaker(), characters, ["marlo"]))
        {
            again.Load();
            again.RunAnalyses();
            Console.WriteLine($"  from the cache: {again.Songs.Count(s => s.State == UserSongState.Ready)} playable {cached.Elapsed.TotalMilliseconds:F0} ms after the look at the folder began");
        }

        string many = Path.Combine(root, "many");
        Directory.CreateDirectory(many);
        var shortTune = WavFile.Encode(Tune(21, 120, 3), 8000, 2);
        // The files share the same bytes and differ only in name, so the tune is synthesised and
        // encoded once.
        for (int i = 0; i < 500; i++) File.WriteAllBytes(Path.Combine(many, $"Artist {i} - Title {i}.wav"), shortTune);
        var look = Stopwatch.StartNew();
        using (var folder = new UserSongLibrary([many], data, null, characters, ["marlo"]))
        {
            folder.Load();
            Console.WriteLine($"  a folder of 500 music files read (names, tags, lengths) in {look.Elapsed.TotalMilliseconds:F0} ms");
        }
        Directory.Delete(root, recursive: true);
        // The load average is read from Linux's /proc and helps judge whether other work on the
        // machine disturbed the figures.
        Console.WriteLine($"  (machine load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores)");
    }

    /// <summary>A plucked tune on every beat with a kick under it, as stereo samples.</summary>
    internal static float[] Tune(double seconds, double bpm, int seed)
    {
        var random = new Random(seed);
        int frames = (int)(seconds * Rate);
        var mono = new float[frames];
        double[] scale = { 262, 294, 330, 349, 392, 440, 494, 523 };
        double beat = 60 / bpm;
        int k = 0;
        // A note follows after a whole beat 70% of the time, otherwise after half: 0.5 s or 0.25 s
        // at 120 BPM. Stopping a second early leaves the last note room to ring.
        for (double at = 0; at < seconds - 1; at += random.NextDouble() < 0.7 ? beat : beat / 2, k++)
        {
            double pitch = random.NextDouble() < 0.6 ? scale[k % scale.Length] : scale[random.Next(scale.Length)];
            int start = (int)(at * Rate);
            // Each note rings for up to one second, longer than a beat at these tempos, so samples
            // are added to what is there and not overwritten.
            for (int i = 0; i < Rate && start + i < frames; i++)
                mono[start + i] += (float)(0.4 * Math.Sin(2 * Math.PI * pitch * i / Rate) * Math.Exp(-4.0 * i / Rate));
        }
        // The kicks keep strictly to the beat, even where half-beat steps have moved the notes off
        // it.
        for (double at = 0; at < seconds - 0.5; at += beat)
        {
            int start = (int)(at * Rate);
            for (int i = 0; i < Rate / 5 && start + i < frames; i++)
            {
                double t = (double)i / Rate;
                // The sweep's frequency term falls from 130 Hz towards 50 Hz, and after 0.2 s the
                // volume is down to about 3%, so the cut there is slight.
                mono[start + i] += (float)(0.5 * Math.Sin(2 * Math.PI * (50 + 80 * Math.Exp(-t * 30)) * t) * Math.Exp(-t * 18));
            }
        }
        var stereo = new float[frames * 2];
        // Both channels get the same sample, interleaved. The 0.8 keeps peaks below 1: at 150 BPM,
        // notes every 0.2 s sum to at most about 0.73, plus 0.5 for the kick, which scales to
        // 0.98.
        for (int i = 0; i < frames; i++) stereo[2 * i] = stereo[2 * i + 1] = 0.8f * mono[i];
        return stereo;
    }
}
