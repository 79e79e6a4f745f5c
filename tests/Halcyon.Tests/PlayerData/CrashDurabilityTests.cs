/*
 * Runs the test assembly as a second process that plays CrashingGame on a store file in a
 * temporary folder and dies with the store open, then reopens the file and checks what survived.
 * StartGame chooses the mode through environment variables. CountRecords and AssertProgress each
 * open the store and close it again, so they run only after the child has exited. The first-launch
 * test repeats this for each write of a first start and finishes that start on the surviving file.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon.Tests.PlayerData;

public sealed class CrashDurabilityTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string StorePath => folder.File("save.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Everything_written_before_the_game_fails_fast_is_there_after_it()
    {
        const int rounds = 40;
        using Process game = StartGame(rounds);
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        // Both pipes are drained at once, because a child that fills the one nobody reads would
        // block and not exit.
        Task<string> errors = game.StandardError.ReadToEndAsync(timeout.Token);
        string output = await game.StandardOutput.ReadToEndAsync(timeout.Token);
        await game.WaitForExitAsync(timeout.Token);

        Assert.NotEqual(0, game.ExitCode);
        Assert.Contains("Crash test", await errors);
        Assert.Contains($"round {rounds}", output);
        // SQLite removes the write-ahead log when the last connection closes cleanly, so a log
        // still on disk shows that the store was open at death.
        Assert.True(File.Exists(StorePath + "-wal"), "the game closed its store instead of dying");

        AssertProgress(rounds, rounds);
    }

    [Fact]
    public void Everything_written_before_the_game_is_killed_mid_run_is_there_after_it()
    {
        using Process game = StartGame(rounds: 0);
        int lastReported = 0;
        // With 0 rounds the child plays on until it is killed. ReadLine gives null if it dies
        // early, which ends the loop and lets the check for 150 fail.
        while (lastReported < 150 && game.StandardOutput.ReadLine() is { } line)
            lastReported = int.Parse(line["round ".Length..], CultureInfo.InvariantCulture);
        game.Kill();
        Assert.True(game.WaitForExit(60_000));
        Assert.Equal(150, lastReported);

        // The kill lands anywhere in a later round: a round's gold may be in without its record.
        int records = CountRecords();
        // The child prints a round after writing it, so the file may hold more rounds than were
        // read, but not fewer.
        Assert.True(records >= lastReported);
        AssertProgress(records, roundsOfGold: null);
    }

    [Fact]
    public async Task A_first_start_killed_after_any_of_its_writes_leaves_a_whole_writable_store_that_starts_right()
    {
        // A first start on an in-memory store counts its writes, which gives the number of points
        // to die at.
        var counting = new CountedWritesStore(new MemoryKeyValueStore(), _ => { });
        CrashingGame.StartFirstLaunch(counting);
        Assert.True(counting.Writes > 5, $"the first start wrote {counting.Writes} times");

        for (int dieAfter = 1; dieAfter <= counting.Writes; dieAfter++)
        {
            // Leftovers of the previous pass, the write-ahead log included, would make this start
            // a second one.
            foreach (string file in Directory.GetFiles(folder.Path)) File.Delete(file);
            using (Process game = StartGame(rounds: 0, firstLaunchWrites: dieAfter))
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
                Task<string> errors = game.StandardError.ReadToEndAsync(timeout.Token);
                await game.StandardOutput.ReadToEndAsync(timeout.Token);
                await game.WaitForExitAsync(timeout.Token);
                // The space after the number keeps write 1 from matching the text of write 12.
                Assert.Contains($"dies after write {dieAfter} ", await errors);
            }

            using var store = SqliteKeyValueStore.Open(StorePath);
            Assert.Null(store.SaveProblem);
            PlayerDataManager data = CrashingGame.StartFirstLaunch(store);
            Assert.All(PlayerDataManager.StarterSongs, id => Assert.True(data.GetSongData(id).IsOwned, $"{id} after a kill at write {dieAfter}"));
            Assert.NotEmpty(data.GetHotSongCategory().songs);
            Assert.NotEmpty(data.GetNewSongCategory().songs);
            Assert.All(data.GetHotSongCategory().songs.Concat(data.GetNewSongCategory().songs),
                song => Assert.True(data.GetSongData(song.song).IsHot || data.GetSongData(song.song).IsNew));
            data.AddGold(10);
            Assert.Null(store.SaveProblem);
            Assert.Equal(0, store.HeldWrites);
        }
    }

    private Process StartGame(int rounds, int? firstLaunchWrites = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dotnet host takes the assembly path as its first argument; CrashingGame's module
        // initializer then takes over before the entry point runs.
        start.ArgumentList.Add(typeof(CrashingGame).Assembly.Location);
        start.Environment[CrashingGame.StoreVariable] = StorePath;
        start.Environment[CrashingGame.RoundsVariable] = rounds.ToString(CultureInfo.InvariantCulture);
        if (firstLaunchWrites is int writes)
            start.Environment[CrashingGame.FirstLaunchWritesVariable] = writes.ToString(CultureInfo.InvariantCulture);
        // Keeps the deliberate crash from writing a dump when the inherited environment asks for
        // one.
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the crashing game");
    }

    private int CountRecords()
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        int count = 0;
        // Rounds are written in order from 1, so the first missing record ends the count.
        while (store.HasKey("Data_song_" + CrashingGame.SongOf(count + 1)))
            count++;
        return count;
    }

    /// <summary>
    /// Without an exact count, gold may be one round ahead of the records: 152 records allow 3800
    /// to 3825.
    /// </summary>
    private void AssertProgress(int records, int? roundsOfGold)
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        var data = new PlayerDataManager();
        data.Configure(store, () => new Dictionary<string, SongData>(), () => 3);

        int gold = data.GetGold();
        if (roundsOfGold is int exact)
            Assert.Equal(exact * CrashingGame.GoldPerRound, gold);
        else
            Assert.InRange(gold, records * CrashingGame.GoldPerRound, (records + 1) * CrashingGame.GoldPerRound);
        for (int round = 1; round <= records; round++)
        {
            var record = data.GetSongData(CrashingGame.SongOf(round));
            Assert.True(record.IsOwned);
            Assert.Equal(round * 600, record.ScoreHard);
        }
    }

    // The test host runs under the dotnet host, which also runs the test assembly as a program.
    private static string DotnetHost()
    {
        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
            return fromCli;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return "dotnet";
    }
}
