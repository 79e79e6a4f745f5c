using System.Diagnostics;
using Engine.Audio;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;
using Halcyon.Music;

/// <summary>
/// Charts made from recorded music (the soundtracks bench/music/fetch.sh brings in): per song the tempo
/// found, notes a second by difficulty and side, the share of holds, the longest loud stretch without a
/// note, the share of notes near a half beat of the grid, analysis time and peak memory; then one song
/// as WAV, FLAC, OGG and MP3 and how many of its HARD notes the four charts share.
/// </summary>
static class RealMusicBench
{
    const double NearSeconds = 0.030;

    public static void Run(string? musicDir)
    {
        string dir = musicDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "halcyon-bench", "music");
        Fetch(dir);
        var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".ogg") || f.EndsWith(".mp3") || f.EndsWith(".flac"))
            // the packages link one file from several places (a game's languages): each recording once
            .Where(f => !f.Contains("/debs/") && !f.Contains("/formats/") && new FileInfo(f).LinkTarget is null).Order().ToList();
        Console.WriteLine($"realmusic: {files.Count} recorded files under {dir} (generator version {AutoCharter.Version})");
        Console.WriteLine($"  {"song",-22} {"s",4} {"lead",5} {"bpm",6} {"clear",5} {"E p/o",9} {"N p/o",9} {"H p/o",9} {"hold%",5} {"empty s",7} {"grid%",5} {"beat%E",6} {"ms",6} {"MB",5}");
        // the first analysis in the process also pays for the JIT
        if (files.Count > 0) Measure(AudioDecoder.DecodeFile(files[0]), "warm");
        foreach (var file in files)
        {
            var audio = AudioDecoder.DecodeFile(file);
            if (audio.Seconds < 40) continue;
            string name = Path.GetFileNameWithoutExtension(file);
            var (result, ms, mb, failure) = Measure(audio, name);
            if (result is null)
            {
                Console.WriteLine($"  {name,-22} {audio.Seconds,4:0}  refused: {failure}");
                continue;
            }
            var features = FeatureExtractor.Extract(MonoSignal.From(audio));
            var hard = result.Charts[Difficult.HARD].song;
            var (grid, sung) = GridOf(features);
            string Rates(Difficult d)
            {
                var notes = Notes(result.Charts[d].song);
                return $"{notes.Count(n => n.Player) / result.Seconds:0.00}/{notes.Count(n => !n.Player) / result.Seconds:0.00}";
            }
            var all = Notes(hard);
            double holds = all.Count == 0 ? 0 : (double)all.Count(n => n.Note.IsHold) / all.Count;
            var times = Times(hard, result.TimeOffsetMs);
            double empty = LoudPassages.LongestWithout(features, times);
            double onGrid = times.Count == 0 ? 0 : (double)times.Count(t => Near(grid, t, 0.5)) / times.Count;
            var easy = Times(result.Charts[Difficult.EASY].song, result.TimeOffsetMs);
            double easyOnBeat = easy.Count == 0 ? 0 : (double)easy.Count(t => Near(grid, t, 1)) / easy.Count;
            Console.WriteLine($"  {name,-22} {result.Seconds,4:0} {(sung ? "voice" : "band"),5} {result.Tempo,6:0.0} {grid.Clarity,5:0.00} {Rates(Difficult.EASY),9} {Rates(Difficult.NORMAL),9} {Rates(Difficult.HARD),9} {holds * 100,5:0} {empty,7:0.0} {onGrid * 100,5:0} {easyOnBeat * 100,6:0} {ms,6:0} {mb,5:0}");
        }
        Formats(dir, files);
    }

    static void Fetch(string dir)
    {
        string script = Path.Combine(Halcyon.GameServices.AssetsDir, "..", "bench", "music", "fetch.sh");
        var p = Process.Start(new ProcessStartInfo("sh", [script, dir]) { RedirectStandardOutput = true });
        p!.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{script} failed ({p.ExitCode})");
    }

    /// <summary>A song charted on this thread, its time, and the most memory the process held above what it held before.</summary>
    static (AutoChartResult? Result, double Ms, double PeakMb, string? Failure) Measure(PcmAudio audio, string name)
    {
        using var memory = new PeakMemory();
        var timer = Stopwatch.StartNew();
        AutoChartResult? result = null;
        string? failure = null;
        try { result = AutoCharter.Chart(audio, name); }
        catch (AnalysisException e) { failure = e.Message; }
        double ms = timer.Elapsed.TotalMilliseconds;
        return (result, ms, memory.Stop() / 1048576.0, failure);
    }

    /// <summary>The grid the charts were written on, found again as the chart maker finds it.</summary>
    static (BeatGrid Grid, bool Sung) GridOf(SpectralFeatures features)
    {
        var sung = OnsetFinder.Find(features, out bool any);
        return (TempoFinder.Find(features, any ? sung.Select(n => n.Time).ToList() : null)!.Value, any);
    }

    static bool Near(BeatGrid grid, double t, double step)
    {
        double b = grid.BeatAt(t) / step;
        return Math.Abs(b - Math.Round(b)) * grid.Period * step <= NearSeconds;
    }

    static List<(SectionNotes Note, bool Player)> Notes(Song chart) =>
        chart.notes.SelectMany(sec => sec.sectionData.Select(n => (n, n.IsPlayerNote(sec.mustHitSection)))).ToList();

    static List<double> Times(Song chart, float offsetMs) =>
        chart.notes.SelectMany(sec => sec.sectionData).Select(n => (n.timeStart - offsetMs) / 1000.0).Distinct().Order().ToList();

    /// <summary>
    /// The first file long enough as WAV, FLAC, OGG and MP3, with and without its gapless tag (made with the encoders fetch.sh installs), each
    /// charted; the share of the WAV chart's HARD notes that each format's chart has within 30 ms.
    /// </summary>
    static void Formats(string dir, List<string> files)
    {
        string? source = files.FirstOrDefault(f => f.EndsWith(".ogg") && AudioDecoder.DecodeFile(f).Seconds >= 60);
        if (source is null) return;
        string formats = Path.Combine(dir, "formats");
        Directory.CreateDirectory(formats);
        var pcm = AudioDecoder.DecodeFile(source);
        string wav = Path.Combine(formats, "song.wav");
        WavFile.Write(wav, pcm.Samples, pcm.SampleRate, pcm.Channels);
        Encode("flac", ["-f", "-s", "-o", Path.Combine(formats, "song.flac"), wav]);
        Encode("oggenc", ["-Q", "-o", Path.Combine(formats, "song.ogg"), wav]);
        Encode("lame", ["--quiet", "-b", "192", wav, Path.Combine(formats, "song.mp3")]);
        // an MP3 without the gapless tag, as some encoders write them
        Encode("lame", ["--quiet", "-t", "-b", "192", wav, Path.Combine(formats, "song.untagged.mp3")]);
        var charts = new[] { "wav", "flac", "ogg", "mp3", "untagged.mp3" }.Select(ext =>
        {
            var audio = AudioDecoder.DecodeFile(Path.Combine(formats, "song." + ext));
            var r = AutoCharter.Chart(audio, "format");
            return (ext, audio.Frames, Times: Times(r.Charts[Difficult.HARD].song, r.TimeOffsetMs));
        }).ToList();
        var reference = charts[0].Times;
        Console.WriteLine($"  formats of {Path.GetFileName(source)} ({pcm.Seconds:0} s), HARD notes and the share within 30 ms of the WAV chart's:");
        foreach (var (ext, frames, times) in charts)
        {
            int shared = times.Count(t => reference.Any(r => Math.Abs(r - t) <= NearSeconds));
            double shift = times.Where(t => reference.Any(r => Math.Abs(r - t) <= NearSeconds)).Select(t => t - reference.MinBy(r => Math.Abs(r - t))).DefaultIfEmpty().Average();
            Console.WriteLine($"    {ext,-12} {frames - charts[0].Frames,+6} frames against WAV, {times.Count,4} notes, {(double)shared / Math.Max(times.Count, reference.Count) * 100,5:0.0} % shared, mean shift {shift * 1000:+0.0;-0.0} ms");
        }
    }

    static void Encode(string tool, string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {p.StandardError.ReadToEnd()}");
    }
}
