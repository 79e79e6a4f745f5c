/*
 * Run makes chart text with Osu and Sm and a zip on disk, then hands each reading job to Measure
 * as a delegate that returns a number. Measure runs the delegate twice and prints the second run's
 * time, its allocation and that number, which shows what the reader produced. Refused turns an
 * expected rejection into such a number. The zip's folder is deleted once the last figure is
 * printed.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Halcyon;
using Halcyon.Catalogue.Import;

/// <summary>
/// Reading charts of other formats: a dense chart of each kind, an archive of three with its music, and
/// hostile files (a bomb, 8 MB of tags never closed) that must be refused in bounded time and memory.
/// </summary>
static class ImportBench
{
    public static void Run()
    {
        string root = Path.Combine(GameServices.DataDir, "import-bench");
        Directory.CreateDirectory(root);
        string sm = Sm(20_000), osu = Osu(20_000);
        Measure("a .sm of 20,000 notes, 400 tempo changes and 400 stops", () => StepChartReader.Read(sm, "dense.sm").charts.Count);
        Measure("a .osu of 20,000 notes", () => OsuChartReader.Read(osu, "dense.osu").Notes.Count);
        // The text is 1,600,000 times 5 characters with no semicolon to end a tag. It is built
        // inside the job, so the figures include building it.
        Measure("8 MB of .sm tags never closed", () => Refused(() => StepChartReader.Read(new string('#', 1) + string.Concat(Enumerable.Repeat("#A:1\n", 1_600_000)), "open.sm")));

        string archive = Path.Combine(root, "set.osz");
        // Create mode fails if the file exists, so the deletion at the end lets the next run
        // start. It also allows one open entry at a time, so each entry is closed before the next.
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            var music = new byte[5 << 20];
            new Random(1).NextBytes(music);
            using (var s = zip.CreateEntry("audio.wav", CompressionLevel.NoCompression).Open()) s.Write(music);
            foreach (int n in new[] { 2000, 4000, 8000 })
                using (var w = new StreamWriter(zip.CreateEntry($"{n}.osu").Open())) w.Write(Osu(n));
            // Zeros deflate to roughly a thousandth, so this entry adds only about a quarter of a
            // megabyte on disk.
            using (var b = zip.CreateEntry("bomb.osu").Open()) b.Write(new byte[256 << 20]);
        }
        Measure($"an .osz of three charts, 5 MB of music and a 256 MB bomb ({new FileInfo(archive).Length >> 20} MB on disk), opened and its charts read",
            () => { using var a = ChartArchive.Open(archive); return a.Names.Where(ChartImport.IsChartFile).Sum(n => a.Read(n, ImportText.MaxBytes).Length) + a.Refused.Count; });
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Gives 1 for a refusal and 0 for a completed read; another kind of exception escapes and ends
    /// the bench.
    /// </summary>
    static int Refused(Action read)
    {
        try { read(); return 0; }
        catch (ChartImportException) { return 1; }
    }

    static void Measure(string what, Func<int> work)
    {
        work(); // the first run pays for the JIT
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        int result = work();
        // The values are evaluated left to right, so the clock is read before the second
        // allocation count and does not time it.
        Console.WriteLine($"import: {what}: {clock.Elapsed.TotalMilliseconds:F1} ms, {(GC.GetTotalAllocatedBytes(precise: true) - before) / (1024.0 * 1024):F1} MB allocated ({result})");
    }

    static string Osu(int notes)
    {
        var b = new StringBuilder("osu file format v14\n\n[General]\nAudioFilename: audio.wav\nMode: 3\n\n[Metadata]\nTitle:Dense\n\n[Difficulty]\nCircleSize:4\n\n[TimingPoints]\n0,500,4,1,0,100,1,0\n\n[HitObjects]\n");
        // x cycles through 64, 192, 320 and 448, the middles of four columns 128 wide.
        for (int i = 0; i < notes; i++) b.Append(64 + i % 4 * 128).Append(",192,").Append(3000 + i * 50).Append(",1,0,0:0:0:0:\n");
        return b.ToString();
    }

    static string Sm(int notes)
    {
        var b = new StringBuilder("#TITLE:Dense;\n#MUSIC:audio.wav;\n#OFFSET:0;\n#BPMS:");
        // Each stop falls 6 beats after a tempo change, the last at beat 4,794; 20,000 notes fill
        // 1,250 measures, or 5,000 beats.
        b.AppendJoin(',', Enumerable.Range(0, 400).Select(i => $"{i * 12}={120 + i % 7 * 10}")).Append(";\n#STOPS:");
        b.AppendJoin(',', Enumerable.Range(0, 400).Select(i => $"{i * 12 + 6}=0.1")).Append(";\n#NOTES:dance-single::Hard:9::\n");
        for (int m = 0; m < notes / 16; m++) b.Append(m == 0 ? "" : ",\n").Append(string.Concat(Enumerable.Range(0, 16).Select(r => "0000".Remove(r % 4, 1).Insert(r % 4, "1") + "\n")));
        return b.Append(";\n").ToString();
    }
}
