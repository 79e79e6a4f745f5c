using Halcyon.Tests.Support;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Database;
using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon.Tests.PlayerData;

/// <summary>A settable wall clock; local time is UTC plus a fixed offset.</summary>
public sealed class ManualClock : IWallClock
{
    public DateTime UtcNow { get; set; } = new(2025, 6, 10, 15, 30, 20, DateTimeKind.Utc);

    public TimeSpan LocalOffset { get; set; } = TimeSpan.FromHours(7);

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
}

/// <summary>
/// One player's save on a real SQLite file, with a catalogue, a clock and seeded generators; each
/// <see cref="Launch"/> starts the game anew on the same file, as a restart does.
/// </summary>
public sealed class PlayerDataWorld : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> warnings = new();
    private readonly IDisposable listening;
    private int seed = 1;

    public ManualClock Clock { get; } = new();
    public Dictionary<string, SongData> Catalogue { get; } = new();
    public int NumberSpinDaily { get; set; } = 3;

    /// <summary>Songs of <see cref="Catalogue"/> that are the player's own, as the song library adds them.</summary>
    public HashSet<string> PlayersOwnSongs { get; } = new(StringComparer.Ordinal);

    /// <summary>Makes every random order draw from this instead of a seeded generator.</summary>
    public Func<Random>? RandomSource { get; set; }

    public SqliteKeyValueStore Store { get; private set; }
    public PlayerDataManager Data { get; private set; }

    public string StorePath => folder.File("save.db");

    public PlayerDataWorld(params string[] songIDs)
    {
        foreach (string id in songIDs)
            Catalogue.Add(id, new SongData { song = id });
        listening = OwnLog.Listen((level, text) =>
        {
            if (level == LogLevel.Warning && text.StartsWith("Player data:", StringComparison.Ordinal))
                lock (warnings) warnings.Add(text);
        });
        Store = SqliteKeyValueStore.Open(StorePath);
        Data = NewManager();
    }

    /// <summary>Warnings of the player data store seen so far, about the given key.</summary>
    public List<string> WarningsAbout(string key)
    {
        lock (warnings) return warnings.Where(w => w.Contains($"'{key}'")).ToList();
    }

    /// <summary>Closes the store, reopens the file and runs the start-up of a new manager.</summary>
    public PlayerDataManager Launch()
    {
        Store.Dispose();
        Store = SqliteKeyValueStore.Open(StorePath);
        Data = NewManager();
        Data.Init();
        return Data;
    }

    public void AddSongs(string prefix, int count)
    {
        for (int i = 0; i < count; i++)
            Catalogue.Add($"{prefix}{i}", new SongData { song = $"{prefix}{i}" });
    }

    public static IEnumerable<string> Ids(CategoryData category) => category.songs.Select(s => s.song);

    public void Dispose()
    {
        listening.Dispose();
        Store.Dispose();
        folder.Dispose();
    }

    private PlayerDataManager NewManager()
    {
        var manager = new PlayerDataManager();
        manager.Configure(Store, () => Catalogue, () => NumberSpinDaily, Clock, RandomSource ?? (() => new Random(seed++)),
            isPlayersOwnSong: PlayersOwnSongs.Contains);
        return manager;
    }
}
