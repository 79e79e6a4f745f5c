using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Halcyon.Database;

namespace Halcyon.Tovo;

/// <summary>
/// After boot, makes the audio of the songs the player owns ready on disk, one song at a time on a
/// worker of low priority (starter songs first, then the catalogue's order), so that the first
/// play of an owned song reads its music instead of waiting for it to be rendered. Stops when the
/// scene goes. Only where <see cref="LaunchOptions.PrepareMusic"/> asks for it.
/// </summary>
/// <remarks>
/// While a song counts in or plays, the work is held, and a render under way is called off and done
/// again afterwards: a render takes a few hundred megabytes for a moment and cores the song needs.
/// </remarks>
public sealed class MusicPreparer : Component
{
    private sealed class WorldState
    {
        public int working;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private readonly CancellationTokenSource cancel = new();
    private readonly ManualResetEventSlim free = new(initialState: true);
    private readonly Lock gate = new();
    private CancellationTokenSource? current;
    private Thread? worker;
    private bool held;

    /// <summary>Songs prepared so far (rendered or found ready), for the log and tests.</summary>
    public int Prepared { get; private set; }

    protected override void Start()
    {
        if (GameServices.Launch.PrepareMusic) StartRoutine(WhenCatalogueReady());
    }

    private IEnumerator WhenCatalogueReady()
    {
        while (DatabaseManager.Instance?.IsInitialzed != true) yield return null;
        var jobs = OwnedInOrder(DatabaseManager.Instance);
        if (jobs.Count == 0) yield break;
        var token = cancel.Token;
        worker = new Thread(() => Run(jobs, token)) { IsBackground = true, Name = "music preparation", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>The owned songs that can be prepared: the starter songs first, then the rest in catalogue order.</summary>
    public static List<(string id, Func<CancellationToken, bool> prepare)> OwnedInOrder(DatabaseManager database)
    {
        var songs = database.GetSongsDictionary();
        var data = PlayerDataManager.Instance;
        var order = PlayerDataManager.StarterSongs.Where(songs.ContainsKey)
            .Concat(database.songsData.categoriesInOrder.SelectMany(c => c.songs).Select(s => s.song))
            .Distinct();
        var jobs = new List<(string, Func<CancellationToken, bool>)>();
        foreach (var id in order)
            if (songs.TryGetValue(id, out var song) && song.prepareAudio is { } prepare && data.GetSongData(id).IsOwned)
                jobs.Add((id, prepare));
        return jobs;
    }

    /// <summary>Whether a song is being made ready now (a render that was called off is still under way until it stops at its next note).</summary>
    public static bool Working => Volatile.Read(ref W.working) != 0;

    /// <summary>Whether the work is held now, because a song counts in or plays.</summary>
    public bool Held => held;

    /// <summary>Whether a song counts in or plays now (the duel's, set by the scene builder): the work waits meanwhile.</summary>
    public Func<bool>? songUnderWay;

    protected override void Update()
    {
        bool inSong = songUnderWay?.Invoke() == true;
        if (inSong == held) return;
        held = inSong;
        if (inSong)
        {
            free.Reset();
            lock (gate) current?.Cancel();
        }
        else free.Set();
    }

    private void Run(List<(string id, Func<CancellationToken, bool> prepare)> jobs, CancellationToken token)
    {
        if (ThreadNice.TrySet(ThreadNice.BackgroundNice) is { } refused) Log.Info($"Music preparation keeps its priority: {refused}");
        int rendered = 0;
        for (int i = 0; i < jobs.Count; i++)
        {
            var (id, prepare) = jobs[i];
            try
            {
                free.Wait(token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            using var job = CancellationTokenSource.CreateLinkedTokenSource(token);
            lock (gate) current = job;
            Interlocked.Increment(ref W.working);
            try
            {
                if (prepare(job.Token)) rendered++;
                Prepared++;
            }
            catch (OperationCanceledException)
            {
                // Called off: the scene goes, a song began (this one is done again after it), or the
                // player started this song and it loads at full speed.
                if (token.IsCancellationRequested) return;
                if (!free.IsSet) i--;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"The music of '{id}' could not be made ready in advance: {e.Message}");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A fault in one song's render must not end the worker, and with it the game; the song is
                // rendered again when it is played.
                Log.Error($"The music of '{id}' could not be made ready in advance: {e}");
            }
            finally
            {
                lock (gate) current = null;
                Interlocked.Decrement(ref W.working);
            }
        }
        Log.Info($"Music preparation: {jobs.Count} owned songs ready ({rendered} rendered)");
    }

    protected override void OnDestroy()
    {
        cancel.Cancel();
        // A render stops at its next note; the scene does not leave it writing into a folder that goes away.
        worker?.Join(TimeSpan.FromSeconds(10));
        cancel.Dispose();
    }
}
