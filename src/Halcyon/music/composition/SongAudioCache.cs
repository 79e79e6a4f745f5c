using Engine.Diagnostics;
using Halcyon.Music.Synth;

using Engine.Audio;

namespace Halcyon.Music;

/// <summary>A catalogue song's two tracks as the mixer keeps them (16-bit), and whether they came from the cache.</summary>
public sealed record SongAudio(Pcm16Audio Instrumental, Pcm16Audio Vocals, bool FromCache);

/// <summary>
/// Renders composed music once and keeps it as 16-bit WAV files in the cache folder's <c>audio/</c>,
/// named by the description's identifier and a hash of the description, the composed score and the
/// synth version, so a changed song, composer or synth renders anew and the next load is a file read. A file that cannot be read
/// (truncated, corrupt, wrong length) is rendered again and replaced. Files are written whole or not at
/// all (a temporary file and a rename); what an interrupted write left behind is removed when the cache
/// of a folder is first opened in a run. The folder is kept under <see cref="CapBytes"/>: after each
/// write the files least likely to be played next go first: files of songs the catalogue no longer has, then
/// the catalogue's songs used longest ago (a read marks a file used), then the menu music; a song being
/// prepared or loaded is never removed. Any thread: one song is
/// rendered by one thread at a time, and another asking for it waits and reads the files.
/// </summary>
public sealed class SongAudioCache
{
    /// <summary>
    /// The default size limit of the folder: 2 GiB, above the whole catalogue rendered (about 1.1 GiB), so
    /// that a player who owns every song does not have them all rendered again at each start.
    /// </summary>
    public const long DefaultCapBytes = 2L << 30;

    /// <summary>What a song of <paramref name="seconds"/> takes in the folder: both its tracks as 16-bit stereo WAV files.</summary>
    public static long SongBytes(double seconds) => 2 * (44 + (long)Math.Round(seconds * 44100) * RenderedSong.Channels * 2);

    // Folders whose leftovers this run has removed: only before the run's first write to them.
    private static readonly HashSet<string> Opened = new();
    // What the catalogue opened on a folder asks of it: every cache on that folder (the menu music's too) keeps to it.
    private static readonly Dictionary<string, CataloguePlan> Plans = new();

    /// <summary>The catalogue's songs a folder holds and the room they need.</summary>
    private sealed record CataloguePlan(long FloorBytes, IReadOnlySet<string> Songs);
    private static readonly Dictionary<string, object> SongLocks = new();

    /// <param name="cacheDir">The game's cache folder (<see cref="GameContext.CacheDir"/>).</param>
    public SongAudioCache(string cacheDir, long capBytes = DefaultCapBytes)
    {
        Folder = Path.GetFullPath(Path.Combine(cacheDir, "audio"));
        CapBytes = capBytes;
        bool first;
        lock (Opened) first = Opened.Add(Folder);
        if (first) RemoveLeftovers();
    }

    /// <summary>
    /// The cache the catalogue's songs are kept in: its cap holds all of them with a quarter to spare (at least
    /// <see cref="DefaultCapBytes"/>), so a player owning every song never has one rendered again, and every
    /// other cache on the folder keeps that room for them.
    /// </summary>
    /// <param name="leastCap">The smallest cap, whatever the catalogue's size.</param>
    public static SongAudioCache ForCatalogue(string cacheDir, IReadOnlyCollection<SongDescription> songs, long leastCap = DefaultCapBytes)
    {
        long cap = Math.Max(leastCap, CatalogueBytes(songs) / 4 * 5);
        var cache = new SongAudioCache(cacheDir, cap);
        lock (Plans) Plans[cache.Folder] = new CataloguePlan(cap, songs.Select(s => Sanitise(s.Id)).ToHashSet(StringComparer.Ordinal));
        return cache;
    }

    /// <summary>What the files of both tracks of every song take.</summary>
    public static long CatalogueBytes(IEnumerable<SongDescription> songs) =>
        songs.Sum(s => 2 * (44 + (long)Math.Ceiling(s.Length * 44100) * RenderedSong.Channels * 2));

    /// <summary>The folder holding the cached files.</summary>
    public string Folder { get; }

    /// <summary>The most the folder's files may take together, in bytes.</summary>
    public long CapBytes { get; }

    /// <summary>
    /// Renders a song into the cache when its files are not there, without keeping its samples (the
    /// background preparation of the owned songs). True when it rendered. The calling thread.
    /// </summary>
    /// <remarks>A load of the same song in the meantime cancels it: the player does not wait for a background render.</remarks>
    public bool Prepare(SongDescription song, int? threads = null, CancellationToken cancel = default)
    {
        using var own = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        string key = KeyOf(song);
        lock (Preparing) Preparing[key] = own;
        try
        {
            lock (LockOf(song))
            {
                own.Token.ThrowIfCancellationRequested();
                var score = Composer.Compose(song);
                string inst = PathFor(song, score, "instrumental"), voc = PathFor(song, score, "vocals");
                int frames = ExpectedFrames(score);
                if (Valid(inst, frames) && Valid(voc, frames)) return false;
                Store(song, score, SongRenderer.Render(score, threads: threads, cancel: own.Token));
                return true;
            }
        }
        finally
        {
            lock (Preparing)
                if (Preparing.TryGetValue(key, out var c) && c == own) Preparing.Remove(key);
        }
    }

    // Background preparations under way, by song, so that a load can call them off.
    private static readonly Dictionary<string, CancellationTokenSource> Preparing = new();

    private static void CancelPreparation(string key)
    {
        lock (Preparing)
            if (Preparing.TryGetValue(key, out var c)) c.Cancel();
    }

    /// <summary>Loads (rendering when needed) a song's tracks on a worker thread.</summary>
    public Task<SongAudio> LoadSongAsync(SongDescription song, CancellationToken cancel = default) =>
        Task.Run(() => LoadSong(song, cancel: cancel), cancel);

    /// <summary>Loads (rendering when needed) a menu-music loop on a worker thread: one stereo track.</summary>
    public Task<Pcm16Audio> LoadLoopAsync(SongDescription music, CancellationToken cancel = default) =>
        Task.Run(() => LoadLoop(music, cancel), cancel);

    /// <summary>Loads a song's tracks on the calling thread; <paramref name="progress"/> hears how far it has come (0 to 1).</summary>
    /// <remarks><paramref name="cancel"/> calls off a render (at its next note), so nothing is written after it.</remarks>
    public SongAudio LoadSong(SongDescription song, Action<float>? progress = null, CancellationToken cancel = default)
    {
        CancelPreparation(KeyOf(song));
        lock (LockOf(song))
        {
            var score = Composer.Compose(song);
            string inst = PathFor(song, score, "instrumental"), voc = PathFor(song, score, "vocals");
            int frames = ExpectedFrames(score);
            var a = TryRead(inst, frames);
            var b = a is null ? null : TryRead(voc, frames);
            if (a is { } ia && b is { } vb) return new SongAudio(ia, vb, FromCache: true);
            return Store(song, score, SongRenderer.Render(score, progress: progress, cancel: cancel));
        }
    }

    /// <summary>Writes a render's tracks to the cache; returns them as the files hold them.</summary>
    private SongAudio Store(SongDescription song, Score score, RenderedSong rendered)
    {
        string inst = PathFor(song, score, "instrumental"), voc = PathFor(song, score, "vocals");
        var a = Quantised(rendered.Instrumental, rendered.SampleRate);
        var b = Quantised(rendered.Vocals, rendered.SampleRate);
        if (Keep(inst, a) && Keep(voc, b))
        {
            RemoveStale(song, inst, "instrumental");
            RemoveStale(song, voc, "vocals");
            KeepUnderCap(inst, voc);
        }
        return new SongAudio(a, b, FromCache: false);
    }

    /// <summary>
    /// Writes one track's file; false when it cannot be written (a full disk, a read-only folder): the
    /// song then plays from memory and is rendered again the next time.
    /// </summary>
    private static bool Keep(string path, Pcm16Audio pcm)
    {
        try
        {
            WavFile.Write(path, pcm.Samples, pcm.SampleRate, pcm.Channels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Audio cache: {path} cannot be written ({e.Message}); the music plays from memory");
            return false;
        }
    }

    private string KeyOf(SongDescription song) => Folder + "/" + Sanitise(song.Id);

    private object LockOf(SongDescription song)
    {
        string key = KeyOf(song);
        lock (SongLocks)
        {
            if (!SongLocks.TryGetValue(key, out var l)) SongLocks[key] = l = new object();
            return l;
        }
    }

    /// <summary>
    /// Removes files until the folder fits under the cap, those least likely to be played next first (see the
    /// type); the files just written (<paramref name="keep"/>) and those of songs being made ready stay, even
    /// when they alone are over it.
    /// </summary>
    private void KeepUnderCap(params string[] keep)
    {
        CataloguePlan? plan;
        lock (Plans) plan = Plans.GetValueOrDefault(Folder);
        long cap = Math.Max(CapBytes, plan?.FloorBytes ?? 0);
        var files = new DirectoryInfo(Folder).EnumerateFiles("*.wav").ToList();
        long total = files.Sum(f => f.Length);
        foreach (var f in files.OrderBy(f => EvictionRank(f.Name, plan)).ThenBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal))
        {
            if (total <= cap) break;
            if (keep.Contains(f.FullName) || InUse(f.Name)) continue;
            long length = f.Length;
            try
            {
                f.Delete();
                total -= length;
            }
            catch (IOException e) { Log.Warning($"Audio cache: cannot delete {f.FullName}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Warning($"Audio cache: cannot delete {f.FullName}: {e.Message}"); }
        }
    }

    /// <summary>How soon a file goes: 0 for a song the catalogue does not have (gone, or another game's), 1 for a catalogue song, 2 for menu music (every lobby plays it).</summary>
    private static int EvictionRank(string name, CataloguePlan? plan)
    {
        if (name.EndsWith("-loop.wav", StringComparison.Ordinal)) return 2;
        return plan != null && IdOf(name) is { } id && plan.Songs.Contains(id) ? 1 : 0;
    }

    /// <summary>The song a cache file belongs to, from its name (id, 16 hex digits of hash, track), or null for another name.</summary>
    private static string? IdOf(string name)
    {
        int track = name.LastIndexOf('-');
        int hash = track < 17 ? -1 : track - 17;
        return hash > 0 && name[hash] == '-' ? name[..hash] : null;
    }

    /// <summary>Whether a song of this name is being prepared or loaded now: its files are about to be read.</summary>
    private bool InUse(string name)
    {
        string? id = IdOf(name);
        if (id == null) return false;
        string key = Folder + "/" + id;
        lock (Preparing) if (Preparing.ContainsKey(key)) return true;
        object? gate;
        lock (SongLocks) gate = SongLocks.GetValueOrDefault(key);
        if (gate == null || !Monitor.TryEnter(gate)) return gate != null;
        Monitor.Exit(gate);
        return false;
    }

    /// <summary>Temporary files of writes that never finished (a crash, a kill): nothing of this run can own them yet.</summary>
    private void RemoveLeftovers()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (string f in Directory.EnumerateFiles(Folder, ".*.tmp"))
        {
            try { File.Delete(f); }
            catch (IOException e) { Log.Warning($"Audio cache: cannot delete {f}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Warning($"Audio cache: cannot delete {f}: {e.Message}"); }
        }
    }

    /// <summary>Loads a loop on the calling thread: instrumental and any voices mixed into one track.</summary>
    public Pcm16Audio LoadLoop(SongDescription music, CancellationToken cancel = default)
    {
        var score = Composer.Compose(music);
        string path = PathFor(music, score, "loop");
        lock (LockOf(music))
        {
            var cached = TryRead(path, ExpectedFrames(score));
            if (cached is { } hit) return hit;
            var r = SongRenderer.Render(score, cancel: cancel);
            var mix = r.Instrumental;
            for (int i = 0; i < mix.Length; i++) mix[i] += r.Vocals[i];
            var pcm = Quantised(mix, r.SampleRate);
            if (Keep(path, pcm))
            {
                RemoveStale(music, path, "loop");
                KeepUnderCap(path);
            }
            return pcm;
        }
    }

    /// <summary>The cache file of one track ("instrumental", "vocals" or "loop") of a description.</summary>
    public string PathOf(SongDescription d, string track) => PathFor(d, Composer.Compose(d), track);

    private string PathFor(SongDescription d, Score score, string track) =>
        Path.Combine(Folder, $"{Sanitise(d.Id)}-{d.Hash(SongRenderer.SynthVersion, score.Digest())}-{track}.wav");

    /// <summary>
    /// Deletes this track's files of earlier versions of the description or the synth, and temporary
    /// files a crashed write left behind (old enough that no running write can own them).
    /// </summary>
    private void RemoveStale(SongDescription d, string current, string track)
    {
        string keep = Path.GetFileName(current);
        string id = Sanitise(d.Id);
        foreach (string f in Directory.EnumerateFiles(Folder))
        {
            string name = Path.GetFileName(f);
            bool oldVersion = name != keep && name.StartsWith(id + "-", StringComparison.Ordinal) && name.EndsWith("-" + track + ".wav", StringComparison.Ordinal)
                && name.Length == id.Length + 18 + track.Length + 4 && !name.AsSpan(id.Length + 1, 16).ContainsAnyExcept("0123456789abcdef");
            bool leftover = name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-10);
            if (!oldVersion && !leftover) continue;
            try { File.Delete(f); }
            catch (IOException e) { Log.Warning($"Audio cache: cannot delete {f}: {e.Message}"); }
        }
    }

    private static int ExpectedFrames(Score score) => (int)Math.Round(score.Length * 44100);

    /// <summary>Whether a cache file is there with the expected length, without decoding it (marks it used).</summary>
    private static bool Valid(string path, int frames)
    {
        var f = new FileInfo(path);
        if (!f.Exists || f.Length != 44 + (long)frames * RenderedSong.Channels * 2) return false;
        MarkUsed(path);
        return true;
    }

    /// <summary>The cap removes the files used longest ago: a use is a write time of now.</summary>
    private static void MarkUsed(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (IOException) { /* a read-only folder keeps its order; the cap then goes by the writes */ }
        catch (UnauthorizedAccessException) { }
    }

    private static Pcm16Audio? TryRead(string path, int frames)
    {
        if (!File.Exists(path)) return null;
        try
        {
            // Read as the file holds them: no copy of the file and no floats on the way (a song's track is 20 MB).
            var pcm = AudioDecoder.DecodeFileForMixer(path);
            if (pcm.SampleRate == 44100 && pcm.Channels == RenderedSong.Channels && pcm.Frames == frames)
            {
                MarkUsed(path);
                return pcm;
            }
            Log.Warning($"Audio cache file {path} has the wrong format or length; rendering it again");
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Audio cache file is unreadable ({e.Message}); rendering it again");
        }
        catch (IOException e)
        {
            Log.Warning($"Audio cache file {path} cannot be read ({e.Message}); rendering it again");
        }
        return null;
    }

    /// <summary>The samples as the cache file holds them, so first and second loads agree.</summary>
    private static Pcm16Audio Quantised(float[] samples, int rate) => new(WavFile.ToPcm16(samples), rate, RenderedSong.Channels);

    private static string Sanitise(string id)
    {
        var chars = id.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "song" : new string(chars);
    }
}
