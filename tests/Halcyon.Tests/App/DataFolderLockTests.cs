/*
 * Checks that a data folder serves one running game at a time and that its lock can be taken again
 * afterwards. Start runs the whole game in this process for a fraction of a second and returns its
 * exit code and error text. The competing holder is a real second process running flock, so it can
 * be killed like a crashed game. The other tests start the game with no competitor and judge the
 * hand-over by the log lines and by the text in the lock file.
 */
using System.Diagnostics;
using Engine.Diagnostics;
using Halcyon.App;

namespace Halcyon.Tests.App;

/// <summary>One game per data folder: a second start is refused, and the lock goes with its holder however it ends.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each one begins with a reset world.
    /// </summary>
    public DataFolderLockTests() => Engine.Core.World.Reset();

    public void Dispose() => folder.Dispose();

    private string DataDir => folder.File("data");
    private string LockFile => Path.Combine(DataDir, DataFolderLock.FileName);

    /// <summary>
    /// The error text is assigned in the finally block, after the previous writer is back in place.
    /// </summary>
    private static int Start(string dataDir, out string error)
    {
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            return Program.Main(["--headless", "--data-dir", dataDir, "--quit-after", "0.3"]);
        }
        finally
        {
            Console.SetError(previous);
            error = errors.ToString();
        }
    }

    /// <summary>Another process holding the folder's lock, as a running game does, until it is killed (its command does not hold it: -o).</summary>
    private Process HolderOfTheLock()
    {
        // flock can create the lock file but not the folder around it.
        Directory.CreateDirectory(DataDir);
        var start = new ProcessStartInfo("flock", ["-o", LockFile, "sh", "-c", "echo held; exec sleep 120"]) { RedirectStandardOutput = true };
        var holder = Process.Start(start) ?? throw new InvalidOperationException("flock did not start");
        // flock runs its command only once it has the lock, so this line proves that the lock is
        // held. Without waiting for it, the game could get there first.
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        return holder;
    }

    [Fact]
    public void A_second_game_on_a_held_folder_is_refused_before_it_writes_and_starts_once_the_holder_is_killed()
    {
        using var holder = HolderOfTheLock();
        try
        {
            Assert.Equal(1, Start(DataDir, out string error));
            Assert.Contains("another copy of the game is running on the data folder", error);
            Assert.False(Directory.Exists(Path.Combine(DataDir, "logs")), "the refused game wrote its log");
            Assert.False(File.Exists(Path.Combine(DataDir, "save.db")), "the refused game opened the store");
        }
        finally
        {
            // The lock goes when its holder has ended, so the wait must come before the next
            // start.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        Assert.True(Start(DataDir, out string later) == 0, later);
    }

    [Fact]
    public void A_game_lets_go_of_its_folder_when_it_leaves_and_the_next_start_finds_a_clean_hand_over()
    {
        var taken = new List<string>();
        // The list is locked because log lines may arrive from another thread.
        using var listening = Log.Listen((_, text) => { if (text.Contains("lock")) lock (taken) taken.Add(text); });

        Assert.Equal(0, Start(DataDir, out _));
        Assert.Equal(0, Start(DataDir, out _));

        Assert.Empty(taken);
        // An empty file is the mark of a game that let go; text left in it is what the next start
        // reports, as the test below shows.
        Assert.Equal("", File.ReadAllText(LockFile));
    }

    [Fact]
    public void A_lock_file_left_by_a_dead_game_is_taken_over_and_said_so()
    {
        Directory.CreateDirectory(DataDir);
        // Only the text remains and no process locks the file, so the start succeeds but has to
        // log the takeover.
        File.WriteAllText(LockFile, "999999");
        var taken = new List<string>();
        using var listening = Log.Listen((_, text) => { if (text.Contains("lock of process")) lock (taken) taken.Add(text); });

        Assert.Equal(0, Start(DataDir, out _));

        Assert.Contains("process 999999, which ended without letting go, is taken over", Assert.Single(taken));
    }
}
