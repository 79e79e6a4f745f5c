using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Storage;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon.Tests.PlayerData;

/// <summary>
/// The test assembly's second mode, for crash tests: run as a program with <see cref="StoreVariable"/>
/// set, it plays a game that earns gold and song records in rounds, prints each round once it is
/// written, and dies with the store still open, either by failing fast after
/// <see cref="RoundsVariable"/> rounds or, with 0 rounds, by being killed from outside.
/// </summary>
internal static class CrashingGame
{
    public const string StoreVariable = "HALCYON_CRASHING_GAME_STORE";
    public const string RoundsVariable = "HALCYON_CRASHING_GAME_ROUNDS";
    /// <summary>When set, the game runs its first start instead and dies right after that many writes.</summary>
    public const string FirstLaunchWritesVariable = "HALCYON_CRASHING_GAME_FIRST_LAUNCH_WRITES";
    public const int GoldPerRound = 25;

#pragma warning disable CA2255 // the test assembly is the child process's program, and this is its entry
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? path = Environment.GetEnvironmentVariable(StoreVariable);
        if (string.IsNullOrEmpty(path))
            return;
        if (Environment.GetEnvironmentVariable(FirstLaunchWritesVariable) is { Length: > 0 } writes)
            FirstLaunch(path, int.Parse(writes, CultureInfo.InvariantCulture));
        int rounds = int.Parse(Environment.GetEnvironmentVariable(RoundsVariable) ?? "0", CultureInfo.InvariantCulture);
        Play(path, rounds);
    }

    /// <summary>A catalogue of starter songs and others, so the first start unlocks, draws and flags songs.</summary>
    public static Dictionary<string, SongData> FirstLaunchCatalogue() =>
        PlayerDataManager.StarterSongs.Concat(Enumerable.Range(1, 9).Select(i => $"Song{i}"))
            .ToDictionary(id => id, id => new SongData { song = id });

    /// <summary>The first start of a game on <paramref name="store"/>.</summary>
    public static PlayerDataManager StartFirstLaunch(IKeyValueStore store)
    {
        var data = new PlayerDataManager();
        var catalogue = FirstLaunchCatalogue();
        data.Configure(store, () => catalogue, () => 3);
        data.Init();
        return data;
    }

    private static void FirstLaunch(string path, int dieAfter)
    {
        var store = new CountedWritesStore(SqliteKeyValueStore.Open(path), count =>
        {
            if (count == dieAfter) Environment.FailFast($"Crash test: the game dies after write {count} of its first start.");
        });
        StartFirstLaunch(store);
        Environment.FailFast("Crash test: the first start wrote less than asked.");
    }

    private static void Play(string path, int rounds)
    {
        var store = SqliteKeyValueStore.Open(path);
        var data = new PlayerDataManager();
        data.Configure(store, () => new Dictionary<string, SongData>(), () => 3);
        for (int round = 1; rounds == 0 || round <= rounds; round++)
        {
            data.AddGold(GoldPerRound);
            var record = data.GetSongData(SongOf(round));
            record.IsOwned = true;
            record.ScoreHard = round * 600;
            data.SetSongData(record.SongID, record);
            Console.Out.WriteLine($"round {round}");
            Console.Out.Flush();
        }
        Environment.FailFast("Crash test: the game dies with its save store open.");
    }

    public static string SongOf(int round) => $"Song{round}";
}
