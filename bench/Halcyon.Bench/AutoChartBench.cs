using System.Diagnostics;
using Engine.Audio;
using Halcyon;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;
using Halcyon.Music;

/// <summary>
/// Charts made from audio alone, against the catalogue: each song's two tracks mixed into one and charted;
/// note times of the generated HARD chart against the catalogue's own (precision and recall within ±30 ms),
/// the tempo found against the song's, analysis time on one core and memory, and the chart checks.
/// </summary>
static class AutoChartBench
{
    const double MatchSeconds = 0.030;
    const int TimedRuns = 3;

    /// <param name="audioCache">A data folder whose rendered catalogue audio is kept between runs (else the bench's own).</param>
    /// <param name="only">Song identifiers to run; all when empty.</param>
    public static void Run(string? audioCache, IReadOnlyCollection<string> only)
    {
        string songsDir = Path.Combine(GameServices.AssetsDir, "songs");
        var songs = CatalogueIndex.Load(songsDir).SelectMany(c => c.Songs).Where(s => only.Count == 0 || only.Contains(s.Id)).ToList();
        var cache = new SongAudioCache(audioCache ?? Path.Combine(GameServices.DataDir, "autochart-bench"));
        Console.WriteLine($"autochart: {songs.Count} catalogue songs, both tracks mixed, charted from the mix alone (generator version {AutoCharter.Version})");
        Console.WriteLine($"  {"song",-14} {"bpm",6} {"found",8} {"err %",6} {"prec",5} {"recall",6} {"notes",5} {"ref",5} {"E/N/H",14} {"ms",6} {"ms/3min",7} {"MBall",5} {"clear",5}  checks");
        var perThreeMinutes = new List<double>();
        var peaks = new List<double>();
        int tempoOk = 0, precisionOk = 0, recallOk = 0, checksOk = 0;
        double worstPrecision = 1, worstRecall = 1;
        foreach (var s in songs)
        {
            var audio = cache.LoadSong(s.Description);
            var mix = Mix(audio.Instrumental.ToFloats(), audio.Vocals.ToFloats());
            var (result, ms, peakMb) = Measure(mix, s.Id);
            double clarity = TempoFinder.Find(FeatureExtractor.Extract(MonoSignal.From(mix)))?.Clarity ?? 0;

            var reference = ChartText.Load(s.ChartPath(Difficult.HARD)).song;
            var expected = Times(reference, s.Description.TimeOffset);
            var found = Times(result.Charts[Difficult.HARD].song, result.TimeOffsetMs);
            int matched = Matches(found, expected);
            double precision = found.Count == 0 ? 0 : (double)matched / found.Count;
            double recall = expected.Count == 0 ? 1 : (double)matched / expected.Count;
            double tempoErr = (result.Tempo / s.Description.Tempo - 1) * 100;

            var faults = Enum.GetValues<Difficult>()
                .Select(d => (d, fault: ChartRules.Fault(result.Charts[d].song, d, result.TimeOffsetMs) ?? ChartText.Unplayable(result.Charts[d].song, result.Seconds, result.TimeOffsetMs)))
                .Where(f => f.fault != null).ToList();
            int Count(Difficult d) => result.Charts[d].song.notes.Sum(n => n.sectionData.Count);
            bool rising = Count(Difficult.EASY) < Count(Difficult.NORMAL) && Count(Difficult.NORMAL) < Count(Difficult.HARD);
            if (!rising) faults.Add((Difficult.EASY, "EASY < NORMAL < HARD does not hold"));

            perThreeMinutes.Add(ms * 180 / result.Seconds);
            peaks.Add(peakMb);
            if (Math.Abs(tempoErr) <= 0.5) tempoOk++;
            if (precision >= 0.8) precisionOk++;
            if (recall >= 0.8) recallOk++;
            if (faults.Count == 0) checksOk++;
            worstPrecision = Math.Min(worstPrecision, precision);
            worstRecall = Math.Min(worstRecall, recall);
            string counts = $"{Count(Difficult.EASY)}/{Count(Difficult.NORMAL)}/{Count(Difficult.HARD)}";
            Console.WriteLine($"  {s.Id,-14} {s.Description.Tempo,6:0.#} {result.Tempo,8:0.00} {tempoErr,6:+0.00;-0.00;0.00} {precision,5:0.00} {recall,6:0.00} {found.Count,5} {expected.Count,5} {counts,14} {ms,6:0} {ms * 180 / result.Seconds,7:0} {peakMb,5:0} {clarity,5:0.00}  "
                + (faults.Count == 0 ? "ok" : string.Join("; ", faults.Select(f => $"{f.d}: {f.fault}"))));
        }
        int n = songs.Count;
        Console.WriteLine($"  tempo within 0.5 %: {tempoOk}/{n}; precision >= 0.8: {precisionOk}/{n} (worst {worstPrecision:0.00}); recall >= 0.8: {recallOk}/{n} (worst {worstRecall:0.00}); chart checks passed: {checksOk}/{n}");
        Console.WriteLine($"  analysis per 3-minute song on one core: median {Median(perThreeMinutes):0} ms (max {perThreeMinutes.DefaultIfEmpty().Max():0}); allocated per analysis (bound on the memory it adds): median {Median(peaks):0} MB, max {peaks.DefaultIfEmpty().Max():0} MB");
    }

    /// <summary>The two tracks summed, as a player's file of the song would hold them.</summary>
    static PcmAudio Mix(PcmAudio a, PcmAudio b)
    {
        var mix = new float[a.Samples.Length];
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(a.Samples[i] + b.Samples[i], -1f, 1f);
        return new PcmAudio(mix, a.SampleRate, a.Channels);
    }

    /// <summary>
    /// Charts the song once to warm up, then times <see cref="TimedRuns"/> runs on this thread (median). The
    /// memory figure is everything the analysis allocates in one run: more than it can hold at once, so an
    /// upper bound of what it adds to the game's own.
    /// </summary>
    static (AutoChartResult Result, double Ms, double AllocatedMb) Measure(PcmAudio mix, string id)
    {
        var result = AutoCharter.Chart(mix, id);
        var times = new List<double>();
        long allocated = 0;
        for (int run = 0; run < TimedRuns; run++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var timer = Stopwatch.StartNew();
            result = AutoCharter.Chart(mix, id);
            times.Add(timer.Elapsed.TotalMilliseconds);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (result, Median(times), allocated / 1048576.0);
    }

    /// <summary>Note times in seconds of audio, every note of both sides, ascending.</summary>
    static List<double> Times(Song chart, float timeOffsetMs) =>
        chart.notes.SelectMany(sec => sec.sectionData).Select(n => (n.timeStart - timeOffsetMs) / 1000.0).Distinct().Order().ToList();

    /// <summary>Pairs of found and expected times at most <see cref="MatchSeconds"/> apart, each time used once (both ascending).</summary>
    static int Matches(List<double> found, List<double> expected)
    {
        int i = 0, j = 0, matched = 0;
        while (i < found.Count && j < expected.Count)
        {
            double d = found[i] - expected[j];
            if (Math.Abs(d) <= MatchSeconds) { matched++; i++; j++; }
            else if (d < 0) i++;
            else j++;
        }
        return matched;
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
