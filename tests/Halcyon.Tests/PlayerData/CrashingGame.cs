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
    public const int GoldPerRound = 25;

#pragma warning disable CA2255 // the test assembly is the child process's program, and this is its entry
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? path = Environment.GetEnvironmentVariable(StoreVariable);
        if (string.IsNullOrEmpty(path))
            return;
        int rounds = int.Parse(Environment.GetEnvironmentVariable(RoundsVariable) ?? "0", CultureInfo.InvariantCulture);
        Play(path, rounds);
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
