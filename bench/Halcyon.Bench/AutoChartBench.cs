using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Halcyon;
using Halcyon.App;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;
using Halcyon.Catalogue;
using Halcyon.Tovo;
using Halcyon.Music;

/// <summary>
/// Charts made from audio alone, against the catalogue: each song's two tracks mixed into one and charted;
/// note times of the generated HARD chart against the catalogue's own (precision and recall within ±30 ms),
/// the tempo found against the song's, analysis time on one core and memory, the chart checks, and every
/// chart played by the bot on the headless host.
/// </summary>
static class AutoChartBench
{
    const double MatchSeconds = 0.030;
    const int TimedRuns = 3;

    /// <param name="audioCache">A data folder whose rendered catalogue audio is kept between runs (else the bench's own).</param>
    /// <param name="only">Song identifiers to run; all when empty.</param>
    /// <param name="bot">Whether the bot plays every chart (a few minutes more).</param>
    /// <param name="composedSeed">First seed of the songs composed for the bench alone.</param>
    public static void Run(string? audioCache, IReadOnlyCollection<string> only, bool bot, ulong composedSeed = 9000)
    {
        string songsDir = Path.Combine(GameServices.AssetsDir, "songs");
        var catalogue = CatalogueIndex.Load(songsDir).SelectMany(c => c.Songs).Where(s => only.Count == 0 || only.Contains(s.Id))
            .Select(s => (s.Description, Reference: ChartText.Load(s.ChartPath(Difficult.HARD)).song)).ToList();
        var cache = new SongAudioCache(audioCache ?? Path.Combine(GameServices.DataDir, "autochart-bench"));
        Console.WriteLine($"autochart: {catalogue.Count} catalogue songs, both tracks mixed, charted from the mix alone (generator version {AutoCharter.Version})");
        Evaluate(catalogue, cache, bot, "the catalogue's");
        if (only.Count > 0) return;
        // songs the analysis was never tuned on: every style at tempi across the range, other seeds
        double[] tempi = composedSeed == 9000 ? [62, 81, 99, 117, 133, 146, 161, 188] : [58, 72, 90, 108, 125, 140, 170, 200];
        var unseen = Enum.GetValues<MusicStyle>().SelectMany((style, i) => new[] { tempi[i], tempi[(i + 3) % tempi.Length] }.Select((tempo, j) => new SongDescription
        {
            Id = $"Unseen{i}{j}", Title = $"Unseen {style} {tempo}", Tempo = tempo, Key = j == 0 ? "E minor" : "Bb", Style = style,
            Length = 120, Seed = composedSeed + (ulong)(10 * i + j), Category = "Bench", Opponent = "tilda",
        })).Select(d => (Description: d, Reference: ChartGenerator.Generate(Composer.Compose(d), Difficult.HARD).song)).ToList();
        Console.WriteLine($"autochart: {unseen.Count} songs composed for the bench alone (seeds from {composedSeed}, tempi {string.Join(", ", tempi)}), against their generated HARD charts");
        Evaluate(unseen, cache, bot, "the composed");
    }

    static void Evaluate(List<(SongDescription Description, Song Reference)> songs, SongAudioCache cache, bool bot, string whose)
    {
        Console.WriteLine($"  {"song",-14} {"bpm",6} {"found",8} {"err %",6} {"prec",5} {"recall",6} {"notes",5} {"ref",5} {"E/N/H",14} {"ms",6} {"ms/3min",7} {"MBall",5} {"clear",5} {"lines",5}  checks");
        var perThreeMinutes = new List<double>();
        var peaks = new List<double>();
        var phraseShares = new List<double>();
        int tempoOk = 0, precisionOk = 0, recallOk = 0, checksOk = 0;
        double worstPrecision = 1, worstRecall = 1;
        foreach (var (description, reference) in songs)
        {
            string id = description.Id;
            var audio = cache.LoadSong(description);
            var mix = Mix(audio.Instrumental.ToFloats(), audio.Vocals.ToFloats());
            AutoChartResult result;
            double ms, peakMb;
            try
            {
                (result, ms, peakMb) = Measure(mix, id);
            }
            catch (AnalysisException e)
            {
                Console.WriteLine($"  {id,-14} {description.Tempo,6:0.#}  refused: {e.Message}");
                continue;
            }
            var features = FeatureExtractor.Extract(MonoSignal.From(mix));
            var onsets = OnsetFinder.Find(features, out bool sung);
            double clarity = TempoFinder.Find(features, sung ? onsets.Select(o => o.Time).ToList() : null)?.Clarity ?? 0;

            var expected = Times(reference, description.TimeOffset);
            var found = Times(result.Charts[Difficult.HARD].song, result.TimeOffsetMs);
            int matched = Matches(found, expected);
            double precision = found.Count == 0 ? 0 : (double)matched / found.Count;
            double recall = expected.Count == 0 ? 1 : (double)matched / expected.Count;
            double tempoErr = (result.Tempo / description.Tempo - 1) * 100;
            double phrases = PhraseStartsShared(result.Charts[Difficult.HARD].song, result.TimeOffsetMs, reference, description.TimeOffset);
            phraseShares.Add(phrases);

            var faults = Enum.GetValues<Difficult>()
                .Select(d => (d, fault: ChartRules.Fault(result.Charts[d].song, d, result.TimeOffsetMs) ?? ChartText.Unplayable(result.Charts[d].song, result.Seconds, result.TimeOffsetMs)))
                .Where(f => f.fault != null).ToList();
            int Count(Difficult d) => result.Charts[d].song.notes.Sum(n => n.sectionData.Count);
            bool rising = Count(Difficult.EASY) < Count(Difficult.NORMAL) && Count(Difficult.NORMAL) < Count(Difficult.HARD);
            if (!rising) faults.Add((Difficult.EASY, "EASY < NORMAL < HARD does not hold"));
            if (bot)
                foreach (var (diff, outcome) in BotPlays(id, mix, result))
                    if (outcome != null) faults.Add((diff, outcome));

            perThreeMinutes.Add(ms * 180 / result.Seconds);
            peaks.Add(peakMb);
            if (Math.Abs(tempoErr) <= 0.5) tempoOk++;
            if (precision >= 0.8) precisionOk++;
            if (recall >= 0.8) recallOk++;
            if (faults.Count == 0) checksOk++;
            worstPrecision = Math.Min(worstPrecision, precision);
            worstRecall = Math.Min(worstRecall, recall);
            string counts = $"{Count(Difficult.EASY)}/{Count(Difficult.NORMAL)}/{Count(Difficult.HARD)}";
            Console.WriteLine($"  {id,-14} {description.Tempo,6:0.#} {result.Tempo,8:0.00} {tempoErr,6:+0.00;-0.00;0.00} {precision,5:0.00} {recall,6:0.00} {found.Count,5} {expected.Count,5} {counts,14} {ms,6:0} {ms * 180 / result.Seconds,7:0} {peakMb,5:0} {clarity,5:0.00} {phrases,5:0.00}  "
                + (faults.Count == 0 ? "ok" : string.Join("; ", faults.Select(f => $"{f.d}: {f.fault}"))));
        }
        int n = songs.Count; // a refused song passes nothing
        Console.WriteLine($"  tempo within 0.5 %: {tempoOk}/{n}; precision >= 0.8: {precisionOk}/{n} (worst {worstPrecision:0.00}); recall >= 0.8: {recallOk}/{n} (worst {worstRecall:0.00}); chart checks{(bot ? " and bot wins" : "")} passed: {checksOk}/{n}");
        Console.WriteLine($"  generated phrases that begin on a phrase start of {whose} chart: median {Median(phraseShares):0.00}, worst {phraseShares.DefaultIfEmpty().Min():0.00}");
        Console.WriteLine($"  analysis per 3-minute song on one core: median {Median(perThreeMinutes):0} ms (max {perThreeMinutes.DefaultIfEmpty().Max():0}); allocated per analysis (bound on the memory it adds): median {Median(peaks):0} MB, max {peaks.DefaultIfEmpty().Max():0} MB");
    }

    /// <summary>
    /// The bot plays each generated chart over the mix on the headless host, as a user song would be played;
    /// null for a win, else what went wrong.
    /// </summary>
    static List<(Difficult, string?)> BotPlays(string id, PcmAudio mix, AutoChartResult result)
    {
        var outcomes = new List<(Difficult, string?)>();
        try
        {
            string songId = "auto-" + id;
            foreach (var diff in Enum.GetValues<Difficult>())
            {
                // a fresh world for each game: no house ad is filled there, so none stands over the buttons the bot presses
                Bench.NewWorld();
                GameServices.Launch = new LaunchOptions { Autoplay = true };
                var game = HeadlessGame.Start();
                var host = game.Host;
                if (!host.RunUntil(() => DatabaseManager.Instance?.IsInitialzed == true && GameServices.Boot.LoadingFaded != null, 60))
                    throw new InvalidOperationException("the game did not reach the lobby");
                DatabaseManager.Instance!.GetSongsDictionary()[songId] = new SongData
                {
                    song = songId,
                    clipSong = new AudioClip(songId, mix.Samples, mix.SampleRate, mix.Channels),
                    timeDataOffset = result.TimeOffsetMs,
                    dataEasy = result.Charts[Difficult.EASY].song,
                    dataNormal = result.Charts[Difficult.NORMAL].song,
                    dataHard = result.Charts[Difficult.HARD].song,
                };
                var gm = GameplayManager.Instance!;
                gm.SetupCameraInGame(true);
                gm.Play(songId, diff, false);
                string? outcome = null;
                if (!host.RunUntil(() => PlayRecorder.Results.Count > 0, result.Seconds + 60)) outcome = "the bot's game did not end";
                else if (PlayRecorder.Results[0] is var r && (r.Result != "win" || r.Misses > 0))
                    outcome = $"the bot's game ended {r.Result} with {r.Misses} misses";
                outcomes.Add((diff, outcome));
                Bench.NewWorld();
            }
        }
        finally
        {
            GameServices.Launch = new LaunchOptions();
        }
        return outcomes;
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

    /// <summary>The share of the generated chart's sung sections whose first note is (±30 ms) the first note of a section of the reference chart.</summary>
    static double PhraseStartsShared(Song generated, float generatedOffset, Song reference, float referenceOffset)
    {
        static List<double> Firsts(Song chart, float offset) =>
            chart.notes.Where(sec => sec.sectionData.Count > 0).Select(sec => (sec.sectionData.Min(n => n.timeStart) - offset) / 1000.0).ToList();
        var mine = Firsts(generated, generatedOffset);
        var theirs = Firsts(reference, referenceOffset);
        return mine.Count == 0 ? 0 : (double)mine.Count(t => theirs.Any(r => Math.Abs(r - t) <= MatchSeconds)) / mine.Count;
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
