using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Diagnostics;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;

namespace Halcyon.Catalogue;

/// <summary>
/// The songs of the player's own, kept up to date while the game runs: the song folders are read again
/// when they change (a watcher, and a periodic look as a fallback), music without charts is analysed on a
/// worker (its charts kept in the <see cref="ChartCache"/>), and every change is applied on the main thread
/// in <see cref="Update"/>, which then raises <see cref="Changed"/>. The "My Songs" category holds the songs
/// that can be played or are being analysed, in folder order; songs that cannot be played are in <see cref="Skipped"/>.
/// </summary>
public sealed class UserSongLibrary : IDisposable
{
    private readonly IReadOnlyList<string> roots;
    private readonly ChartCache cache;
    /// <summary>Where the music of chart archives is unpacked.</summary>
    private readonly string importCache;
    private readonly IChartMaker? maker;
    private readonly IReadOnlyDictionary<string, CharacterDatabase> characters;
    private readonly IReadOnlyList<string> opponents;
    private readonly AnalysisQueue queue = new();
    private readonly ConcurrentQueue<Action> finished = new();
    /// <summary>Released by the worker whenever an analysis has put its result in <see cref="finished"/>.</summary>
    private readonly SemaphoreSlim finishing = new(0);
    private readonly Dictionary<string, UserSong> byId = new(StringComparer.Ordinal);
    /// <summary>Songs left out because another folder has one of the same name (told once each).</summary>
    private readonly HashSet<string> doubles = new(StringComparer.Ordinal);
    private List<UserSong> songs = new();
    /// <summary>The watcher, made on a worker: a system watcher of thousands of song folders takes a while to set up.</summary>
    private Task<UserSongWatcher>? watching;
    private UserSongWatcher? Watcher => watching is { IsCompletedSuccessfully: true } ready ? ready.Result : null;
    private Task<UserSongScan.Reading?>? scanning;
    /// <summary>Each root's change time at the last reading: the periodic look compares them first.</summary>
    private long[] rootTimes = Array.Empty<long>();
    private double nextLook = double.NegativeInfinity;
    private readonly Func<double> clock;

    /// <param name="roots">The song folders, first first (a song's identifier is kept by the first folder that has it).</param>
    /// <param name="cacheDir">The cache folder, which keeps the charts made.</param>
    /// <param name="maker">Makes charts from music; without one, music is listed as not playable.</param>
    /// <param name="characters">The game's characters by name: a song's opponent must be one of them.</param>
    /// <param name="opponents">The catalogue's opponents; songs made from music meet one of them.</param>
    /// <param name="clock">Seconds of real time for the watcher's settling and the periodic look (the files change in real time).</param>
    public UserSongLibrary(IReadOnlyList<string> roots, string cacheDir, IChartMaker? maker,
        IReadOnlyDictionary<string, CharacterDatabase> characters, IReadOnlyList<string> opponents, Func<double>? clock = null)
    {
        this.clock = clock ?? (static () => Environment.TickCount64 / 1000.0);
        this.roots = roots;
        cache = new ChartCache(cacheDir);
        importCache = Path.Combine(cacheDir, "imports");
        this.maker = maker;
        this.characters = characters;
        this.opponents = opponents;
    }

    /// <summary>The stage of a song: its opponent.</summary>
    public StageInfo StageOf(UserSong song) => new() { characters = characters.GetValueOrDefault(song.Opponent) };

    /// <summary>The chart cache the songs made from music are kept in.</summary>
    public ChartCache Cache => cache;

    /// <summary>The "My Songs" category: songs that can be played or are being analysed, in folder order.</summary>
    public CategoryData Category { get; } = new(CatalogueLoader.UserCategory);

    /// <summary>Every song known, failed ones included, in folder order.</summary>
    public IReadOnlyList<UserSong> Songs => songs;

    /// <summary>The songs that cannot be played, with their reasons.</summary>
    public IReadOnlyList<SkippedUserSong> Skipped { get; private set; } = Array.Empty<SkippedUserSong>();

    /// <summary>Raised on the main thread after songs were added, changed, removed, became playable or failed.</summary>
    public event Action? Changed;

    /// <summary>How long the folders must stay still after a change before they are read again, in seconds.</summary>
    public const double Settle = 0.5;

    /// <summary>The folders are looked at this often even when no change was heard (a watcher can miss some), in seconds.</summary>
    public const double LookEvery = 5;

    /// <summary>The song with identifier <paramref name="id"/>, or null.</summary>
    public UserSong? Find(string id) => byId.GetValueOrDefault(id);

    /// <summary>The song whose data is <paramref name="data"/>, or null.</summary>
    public UserSong? Find(SongData data) => byId.TryGetValue(data.song, out var s) && s.Data == data ? s : null;

    /// <summary>
    /// Reads the folders now, on the calling thread, and queues the analyses (at start, before anyone listens);
    /// the charts kept for songs that are gone are let go first.
    /// </summary>
    public void Load()
    {
        cache.Prune();
        Apply(UserSongScan.Read(roots, Stamps(songs), importCache));
    }

    /// <summary>Whether the watcher has heard a change not yet read.</summary>
    /// <summary>Whether a look at the folders runs on its worker now (tests).</summary>
    internal bool Looking => scanning != null;

    internal bool ChangeHeard => Watcher?.Heard == true;

    /// <summary>Starts the watcher of the folders (set up on a worker) and (unless a test runs the analyses itself) the analysis worker.</summary>
    public void StartWatching(bool analyseOnWorker = true)
    {
        if (analyseOnWorker) queue.Start();
        watching ??= Task.Run(() => new UserSongWatcher(roots, clock));
        nextLook = clock() + LookEvery;
    }

    /// <summary>
    /// Main thread, every frame: applies finished analyses and, once watching, when the folders changed and
    /// settled (or at the periodic look) reads them again on a worker and applies what changed.
    /// </summary>
    public void Update()
    {
        double now = clock();
        bool changed = false;
        while (finished.TryDequeue(out var apply))
        {
            apply();
            changed = true;
        }
        if (scanning is { IsCompleted: true } done)
        {
            scanning = null;
            if (done.IsCompletedSuccessfully) changed |= Apply(done.Result);
            else Log.Warning($"User songs: the song folders could not be read again: {done.Exception!.GetBaseException().Message}");
        }
        if (scanning == null && watching != null && (Watcher?.SettledSince(now, Settle) == true || now >= nextLook))
        {
            var watcher = Watcher;
            bool heard = watcher?.Heard == true;
            watcher?.Clear();
            var changes = watcher == null ? new HashSet<string>() : watcher.TakeChanged();
            nextLook = now + LookEvery;
            // The list is replaced, never changed, so the worker can read the one of now.
            var known = songs;
            var times = rootTimes;
            scanning = Task.Run(() => Look(known, times, heard, changes));
        }
        if (changed) Raise();
    }

    /// <summary>Reads the folders again now, every song stamped again, and applies what changed (tests; the game reads them on a worker).</summary>
    public void Rescan()
    {
        if (Apply(UserSongScan.Read(roots, Stamps(songs), importCache))) Raise();
    }

    /// <summary>Whether the analyses wait (a song counts in or plays); the one under way is called off and run again afterwards. Main thread.</summary>
    public bool AnalysisHeld { get => queue.Held; set => queue.Held = value; }

    /// <summary>
    /// The periodic look on the calling thread, as the game's worker does it: the folders are read again only when
    /// a change time says something changed, and then only the songs that did are stamped. True when songs changed.
    /// </summary>
    public bool Look()
    {
        bool changed = Apply(Look(songs, rootTimes, heard: false, changes: new HashSet<string>()));
        if (changed) Raise();
        return changed;
    }

    /// <summary>A reading of what changed (the songs the watcher named, or whatever a change time shows), or null when nothing did. Any thread.</summary>
    private UserSongScan.Reading? Look(List<UserSong> known, long[] times, bool heard, IReadOnlySet<string>? changes) =>
        heard || UserSongScan.Touched(roots, times, known) ? UserSongScan.Read(roots, Stamps(known), importCache, changes) : null;

    /// <summary>Runs the queued analyses on the calling thread and applies their results (tests; the game has a worker).</summary>
    public void RunAnalyses()
    {
        while (RunNextAnalysis()) { }
    }

    /// <summary>Runs the next queued analysis on the calling thread and applies it; false when none was queued.</summary>
    public bool RunNextAnalysis()
    {
        bool ran = queue.RunOne();
        Update();
        return ran;
    }

    private static Dictionary<string, UserSongScan.Known> Stamps(List<UserSong> known) =>
        known.ToDictionary(s => s.Source, s => new UserSongScan.Known(s.Stamp, s.ChangeTime), StringComparer.Ordinal);

    /// <summary>Takes a fresh reading of the folders: new songs are read, changed ones read again, missing ones dropped.</summary>
    private bool Apply(UserSongScan.Reading? reading)
    {
        if (reading == null) return false;
        rootTimes = reading.RootTimes;
        var entries = reading.Entries;
        if (Unchanged(entries))
        {
            for (int i = 0; i < entries.Count; i++) songs[i].ChangeTime = entries[i].ChangeTime;
            return false;
        }
        var next = new List<UserSong>(entries.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool changed = false;
        foreach (var entry in entries)
        {
            if (!seen.Add(entry.Id))
            {
                if (doubles.Add(entry.Path))
                    Log.Warning($"User song skipped: {entry.Path}: a song named \"{entry.Id}\" is already in {byId.GetValueOrDefault(entry.Id)?.Source ?? "another folder"}");
                continue;
            }
            if (byId.TryGetValue(entry.Id, out var known) && known.Source == entry.Path && known.Stamp == entry.Stamp)
            {
                known.ChangeTime = entry.ChangeTime;
                next.Add(known);
                continue;
            }
            if (known != null) Forget(known);
            var song = Read(entry);
            byId[song.Id] = song;
            song.ChangeTime = entry.ChangeTime;
            next.Add(song);
            changed = true;
        }
        foreach (var old in songs)
            if (!seen.Contains(old.Id))
            {
                byId.Remove(old.Id);
                Forget(old);
                changed = true;
            }
        songs = next;
        if (changed) Refresh();
        return changed;
    }

    /// <summary>Whether the reading finds the songs as they are (the periodic look, nearly always): then nothing is made anew.</summary>
    private bool Unchanged(List<UserSongScan.Entry> entries)
    {
        if (entries.Count != songs.Count) return false;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Path != songs[i].Source || entries[i].Stamp != songs[i].Stamp) return false;
        return true;
    }

    private static void Forget(UserSong song)
    {
        song.Cancel.Cancel();
        Log.Info($"User song '{song.Id}' is read again or gone: {song.Source}");
    }

    /// <summary>Reads one song: a folder with charts as it is, music queued for analysis.</summary>
    private UserSong Read(UserSongScan.Entry entry)
    {
        if (entry.Failure != null) return Failed(entry, entry.Failure);
        if (entry.HandWritten is { } written)
        {
            if (UnknownOpponent(entry, written.Opponent) is { } unknown) return Failed(entry, unknown);
            var handmade = new UserSong(entry.Id, entry.Path, entry.Stamp, written.Song, written.Opponent, Array.Empty<string>(), entry.Tags) { State = UserSongState.Ready };
            written.Song.readCharts = data => ReadCharts(handmade, data, written.Seconds);
            return handmade;
        }
        string chosen = entry.Opponent ?? OpponentFor(entry.Id, opponents);
        if (UnknownOpponent(entry, chosen) is { } stranger) return Failed(entry, stranger);
        if (entry.Imported is { } imported) return ReadImported(entry, imported, chosen);
        var song = new UserSong(entry.Id, entry.Path, entry.Stamp, UserSongs.MusicSong(entry), chosen, entry.Music, entry.Tags) { State = UserSongState.Analysing };
        return Queue(song);
    }

    /// <summary>
    /// Reads the charts of a song written by hand when they are first asked for (the list shows it, or it is
    /// played): a broken one fails the song at once, so it cannot be started, and the list hears of it at the next <see cref="Update"/>.
    /// </summary>
    private void ReadCharts(UserSong song, SongData data, double? seconds)
    {
        try
        {
            UserSongs.ReadCharts(data, seconds);
        }
        catch (UserSongException e)
        {
            data.dataEasy = data.dataNormal = data.dataHard = new Song();
            Fail(song, e.Message);
            finished.Enqueue(Refresh);
        }
    }

    /// <summary>A song of charts of other formats: ready at once, or once the chart maker has made the difficulties none of them fits.</summary>
    private UserSong ReadImported(UserSongScan.Entry entry, Import.ImportedSong imported, string opponent)
    {
        var data = UserSongs.MusicSong(entry);
        foreach (var (diff, chart) in imported.Charts) Place(data, diff, chart.song);
        foreach (var why in imported.Refused) Log.Warning($"User song '{entry.Id}': chart refused: {why}");
        var missing = imported.Missing;
        var song = new UserSong(entry.Id, entry.Path, entry.Stamp, data, opponent, missing.Count == 0 ? Array.Empty<string>() : entry.Music, entry.Tags)
        {
            State = missing.Count == 0 ? UserSongState.Ready : UserSongState.Analysing,
            MadeHere = missing,
            Refused = imported.Refused,
            Tempo = imported.Tempo,
        };
        return missing.Count == 0 ? song : Queue(song);
    }

    /// <summary>Queues the analysis that makes the song's charts from its music.</summary>
    private UserSong Queue(UserSong song)
    {
        if (maker == null) return Fail(song, $"{song.Source}: charts cannot be made from music in this build");
        var token = song.Cancel.Token;
        queue.Add(cancel => Analyse(song, cancel), token);
        return song;
    }

    private string? UnknownOpponent(UserSongScan.Entry entry, string opponent) => characters.ContainsKey(opponent) ? null
        : $"{entry.Path}/song.json: the opponent \"{opponent}\" is not one of the game's characters ({string.Join(", ", characters.Keys)})";

    private UserSong Failed(UserSongScan.Entry entry, string reason)
    {
        var song = new UserSong(entry.Id, entry.Path, entry.Stamp, new SongData { song = entry.Id, source = entry.Path }, "", entry.Music, entry.Tags);
        return Fail(song, reason);
    }

    private static UserSong Fail(UserSong song, string reason)
    {
        song.State = UserSongState.Failed;
        song.Failure = reason;
        Log.Warning($"User song skipped: {reason}");
        return song;
    }

    /// <summary>A stable pick from the catalogue's opponents: the same song always meets the same one.</summary>
    public static string OpponentFor(string id, IReadOnlyList<string> opponents)
    {
        if (opponents.Count == 0) return CharacterDatabase.GirlName;
        uint hash = 2166136261;
        foreach (char c in id) hash = (hash ^ c) * 16777619;
        return opponents[(int)(hash % (uint)opponents.Count)];
    }

    /// <summary>Worker: the charts from the cache, else from the music (then kept); the result is applied on the main thread.</summary>
    private void Analyse(UserSong song, CancellationToken cancel)
    {
        song.Started = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        AutoChartResult? charts = null;
        string? failure = null;
        try
        {
            var before = FileStamps(song.Music);
            string hash = ChartCache.ContentHash(song.Music);
            var kept = cache.TryRead(hash, maker!.Version);
            // what is wrong with the audio itself: the cache keeps it for every folder that holds the same file
            string? reason;
            if (kept != null)
            {
                charts = kept.Charts;
                reason = kept.Failure;
            }
            else
            {
                var audio = UserSongs.DecodeMusic(song.Music, cancel);
                cancel.ThrowIfCancellationRequested();
                try
                {
                    charts = maker.Make(audio, song.Id, p => song.Progress = Math.Clamp(p, 0, 1), cancel);
                    reason = UserSongs.ChartsRefusal(charts);
                }
                catch (AnalysisException e)
                {
                    reason = e.Message;
                }
                if (!before.SequenceEqual(FileStamps(song.Music)))
                {
                    // what was analysed is not what the file holds now: nothing is kept, and the new bytes are analysed
                    Log.Info($"User song '{song.Id}' changed while it was analysed; it is analysed again");
                    queue.Add(again => Analyse(song, again), song.Cancel.Token);
                    return;
                }
                Keep(hash, song.Music, charts, reason);
                Log.Info($"User song '{song.Id}' analysed in {clock.Elapsed.TotalSeconds:F2} s: {(reason ?? $"{charts!.Tempo:F1} BPM")}");
            }
            if (reason != null) failure = $"{song.Source}: {reason}";
        }
        catch (InvalidDataException e)
        {
            failure = e.Message.StartsWith(song.Source, StringComparison.Ordinal) ? e.Message : $"{song.Source}: cannot be decoded: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"{song.Source}: cannot be read: {e.Message}";
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A fault of the chart maker on this music: the song is refused with it, the others go on.
            Log.Error($"User song '{song.Id}': the chart maker failed on {song.Source}: {e}");
            failure = $"{song.Source}: could not be analysed ({e.GetType().Name})";
        }
        finished.Enqueue(() => Finish(song, charts, failure));
        finishing.Release();
    }

    /// <summary>
    /// Main thread: waits until <paramref name="song"/> is no longer being analysed (charts made, refused, or
    /// the song read again or gone), applying what the worker finishes meanwhile. The headless game waits so
    /// within one frame, and its simulated time stands still while the charts are made in real time.
    /// </summary>
    public void AwaitAnalysis(UserSong song)
    {
        Update();
        while (song.State == UserSongState.Analysing && !song.Cancel.IsCancellationRequested)
        {
            finishing.Wait(TimeSpan.FromSeconds(1));
            Update();
        }
    }

    /// <summary>Length and last write of each file, to tell whether it changed while it was read.</summary>
    private static List<(long, DateTime)> FileStamps(IReadOnlyList<string> files) =>
        files.Select(f => new FileInfo(f)).Select(i => i.Exists ? (i.Length, i.LastWriteTimeUtc) : (-1L, default(DateTime))).ToList();

    /// <summary>Keeps what the analysis found; a cache that cannot be written costs another analysis next time, never the song.</summary>
    private void Keep(string hash, IReadOnlyList<string> music, AutoChartResult? charts, string? failure)
    {
        try
        {
            if (failure == null) cache.Write(hash, maker!.Version, charts!, music);
            else cache.WriteFailure(hash, maker!.Version, failure, music);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Chart cache: {cache.Folder} cannot be written ({e.Message}); the song is analysed again at the next start");
        }
    }

    private void Finish(UserSong song, AutoChartResult? charts, string? failure)
    {
        if (song.Cancel.IsCancellationRequested) return; // read again or gone meanwhile
        if (failure != null || charts == null)
        {
            Fail(song, failure ?? $"{song.Source}: no charts were made");
        }
        else
        {
            var data = song.Data;
            if (song.MadeHere.Count > 0)
            {
                // Charts read from files keep the music's own times; made ones are moved onto them.
                foreach (var diff in song.MadeHere) Place(data, diff, Shifted(charts.Charts[diff].song, -charts.TimeOffsetMs));
            }
            else
            {
                foreach (var diff in Enum.GetValues<Difficult>()) Place(data, diff, charts.Charts[diff].song);
                data.timeDataOffset = charts.TimeOffsetMs;
                song.Tempo = charts.Tempo;
            }
            song.Progress = 1;
            song.State = UserSongState.Ready;
        }
        Refresh();
    }

    private static void Place(SongData data, Difficult diff, Song chart)
    {
        if (diff == Difficult.EASY) data.dataEasy = chart;
        else if (diff == Difficult.NORMAL) data.dataNormal = chart;
        else data.dataHard = chart;
    }

    private static Song Shifted(Song chart, float ms)
    {
        if (ms == 0) return chart;
        foreach (var sec in chart.notes)
        {
            foreach (var n in sec.sectionNotes) n[0] += ms;
            foreach (var n in sec.sectionData) n.timeStart += ms;
        }
        return chart;
    }

    /// <summary>The category and the skipped list from the songs' states.</summary>
    private void Refresh()
    {
        Category.songs.Clear();
        var skipped = new List<SkippedUserSong>();
        foreach (var song in songs)
        {
            if (song.State == UserSongState.Failed) skipped.Add(new SkippedUserSong(song.Source, song.Failure ?? ""));
            else Category.songs.Add(song.Data);
            foreach (var why in song.Refused) skipped.Add(new SkippedUserSong(song.Source, why));
        }
        Skipped = skipped;
    }

    private void Raise() => Changed?.Invoke();

    public void Dispose()
    {
        watching?.ContinueWith(static w => w.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        foreach (var song in songs) song.Cancel.Cancel();
        queue.Dispose();
        finishing.Dispose();
    }
}
