using System.Diagnostics;
using Engine.Audio;
using Halcyon;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Music;

/// <summary>
/// Damaged music in the songs folder, as a player's disk or a bad download leaves it: one 24-second tune
/// encoded as WAV, FLAC, OGG and MP3 (with the flac, oggenc and lame tools), each cut short and mutated
/// hundreds of ways, and every file taken through what the game does with a music file of the player's
/// own: the look at its header and tags, the decoding and the chart maker. Counts what was charted, what
/// was refused with a reason and what escaped (a crash), and the worst time and memory one file took.
/// </summary>
static class DamagedMusicBench
{
    const int Mutations = 260;

    public static void Run()
    {
        string root = Path.Combine(GameServices.DataDir, "damaged-music-bench");
        Directory.CreateDirectory(root);
        string wav = Path.Combine(root, "tune.wav");
        WavFile.Write(wav, MySongsBench.Tune(24, 128, 5), 44100, 2);
        var sources = new List<(string Format, byte[] Bytes)> { ("wav", File.ReadAllBytes(wav)) };
        foreach (var (format, tool, arguments) in new[]
                 {
                     ("flac", "flac", $"-s -f -o {root}/tune.flac {wav}"),
                     ("ogg", "oggenc", $"-Q -o {root}/tune.ogg {wav}"),
                     ("mp3", "lame", $"--quiet {wav} {root}/tune.mp3"),
                 })
        {
            if (Encode(tool, arguments)) sources.Add((format, File.ReadAllBytes(Path.Combine(root, $"tune.{format}"))));
            else Console.WriteLine($"damaged music: {tool} is not installed; no {format.ToUpperInvariant()} files");
        }
        var characters = new Dictionary<string, CharacterDatabase> { ["marlo"] = new() { characterName = "marlo" } };
        var maker = new AutoChartMaker();
        using var process = Process.GetCurrentProcess();

        Console.WriteLine("damaged music: format  files  charted  refused  escaped  worst ms  peak MB");
        foreach (var (format, good) in sources)
        {
            int charted = 0, refused = 0;
            var escaped = new List<string>();
            double worstMs = 0;
            long peak = 0;
            var random = new Random(format.Sum(c => c));
            for (int i = 0; i < Mutations; i++)
            {
                string folder = Path.Combine(root, "songs"), file = Path.Combine(folder, $"damaged-{i}.{format}");
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(file, Mutate(good, i, random));
                var clock = Stopwatch.StartNew();
                try
                {
                    // What the boot and the analysis worker do with the file, in their order.
                    AudioTags.Read(file);
                    using var library = new UserSongLibrary([folder], Path.Combine(root, "data"), maker, characters, ["marlo"]);
                    library.Load();
                    library.RunAnalyses();
                    if (library.Songs.Any(s => s.State == UserSongState.Ready)) charted++;
                    else if (library.Skipped.Count == 1 && library.Skipped[0].Reason.Length > 0) refused++;
                    else escaped.Add($"{file}: neither charted nor refused");
                }
                catch (Exception e)
                {
                    escaped.Add($"{file}: {e.GetType().Name}: {e.Message}");
                }
                worstMs = Math.Max(worstMs, clock.Elapsed.TotalMilliseconds);
                process.Refresh();
                peak = Math.Max(peak, process.PeakWorkingSet64);
                Directory.Delete(folder, recursive: true);
            }
            Console.WriteLine($"damaged music: {format,-6} {Mutations,6} {charted,8} {refused,8} {escaped.Count,8} {worstMs,9:F0} {peak / (1024.0 * 1024),8:F0}");
            foreach (var line in escaped.Take(5)) Console.WriteLine($"  escaped: {line}");
        }
    }

    /// <summary>The file cut short (every tenth), else with up to 16 bytes changed, half of them in the first kilobyte where the headers are.</summary>
    static byte[] Mutate(byte[] good, int index, Random random)
    {
        if (index % 10 == 0) return good[..random.Next(1, good.Length)];
        var bytes = (byte[])good.Clone();
        int changes = 1 + random.Next(16);
        for (int k = 0; k < changes; k++)
            bytes[k % 2 == 0 ? random.Next(Math.Min(1024, bytes.Length)) : random.Next(bytes.Length)] = (byte)random.Next(256);
        return bytes;
    }

    static bool Encode(string tool, string arguments)
    {
        try
        {
            using var run = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (run == null) return false;
            run.StandardOutput.ReadToEnd();
            run.StandardError.ReadToEnd();
            run.WaitForExit();
            return run.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
