/*
 * Runs the game's Program.Main inside the test process against paths prepared to be awkward, and
 * judges it by exit code, error text and the files left behind. The theory aims the report at
 * folders, the save store under several names and non-regular files, expecting a refusal; the
 * other test blocks the log folder and expects the run to go on. Both go through Run, which swaps
 * the process-wide Console.Error and puts it back. The world is process-wide too, so the
 * constructor resets it before each case.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.App;

namespace Halcyon.Tests.App;

/// <summary>Files the start cannot write never crash it, and the report never lands on the save store.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class StartupSafetyTests : IDisposable
{
    private readonly TempFolder folder = new();

    // The runs of the test play in a world of its own.
    public StartupSafetyTests() => Engine.Core.World.Reset();
    private string DataDir => folder.File("data");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The placeholders are filled in by the test, since this static table has no temporary folder
    /// to name. Several rows reach one store by different spellings: "{data}/../data/save.db" has
    /// other text than "{data}/save.db" but is the same file, so comparing path text alone would
    /// not catch it.
    /// </summary>
    public static TheoryData<string, string> RefusedReports => new()
    {
        { "{data}", "is a folder" },
        { "{folder}/", "is a folder" },
        { "{data}/save.db", "is the save store" },
        { "{data}/save.db-wal", "is the save store" },
        { "{data}/../data/save.db", "is the save store" },
        { "{folder}/link-to-store", "is the save store" },
        { "{folder}/linked-data/save.db", "is the save store" },
        { "{folder}/fifo", "is not a regular file" },
        { "{folder}/link-to-fifo", "is not a regular file" },
        { "/dev/null", "is not a regular file" },
    };

    [Theory, MemberData(nameof(RefusedReports))]
    public void A_report_aimed_at_a_folder_or_the_store_is_refused_with_2_before_the_game_runs(string report, string expected)
    {
        // The store is closed again before the run; the 500 written here is what later shows that
        // the refused report left it intact.
        using (var store = SqliteKeyValueStore.Open(Path.Combine(DataDir, "save.db")))
            store.SetInt("GOLD", 500);
        File.CreateSymbolicLink(folder.File("link-to-store"), Path.Combine(DataDir, "save.db"));
        Directory.CreateSymbolicLink(folder.File("linked-data"), DataDir);
        // mkfifo is a Unix command, and waiting for it makes sure the pipe exists before the link
        // and the run. Opening a pipe that has no reader can block, so a missed refusal may hang.
        using (var make = System.Diagnostics.Process.Start("mkfifo", folder.File("fifo"))) make.WaitForExit();
        File.CreateSymbolicLink(folder.File("link-to-fifo"), folder.File("fifo"));
        string target = report.Replace("{data}", DataDir).Replace("{folder}", folder.Path);

        var (code, error) = Run("--headless", "--data-dir", DataDir, "--quit-after", "0.5", "--report", target);

        Assert.Equal(2, code);
        Assert.Contains(expected, error);
        // A run that gets going makes its log folder under the data folder, so the folder's
        // absence shows that the refusal came first.
        Assert.False(Directory.Exists(Path.Combine(DataDir, "logs")), "the game ran");
        using var reopened = SqliteKeyValueStore.Open(Path.Combine(DataDir, "save.db"));
        Assert.Equal(500, reopened.GetInt("GOLD"));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_means_console_logging_with_one_warning()
    {
        Directory.CreateDirectory(DataDir);
        // A regular file holding the folder's name makes creating the folder fail whatever rights
        // the user has, which a permission change would not do for root.
        File.WriteAllText(Path.Combine(DataDir, "logs"), "a file where the log folder should be");
        var warnings = new List<string>();
        using var listening = Log.Listen((level, text) =>
        {
            // Other warnings are let through uncounted, and the lock keeps the list whole if
            // messages arrive from several threads.
            if (level == LogLevel.Warning && text.Contains("log file")) lock (warnings) warnings.Add(text);
        });

        var (code, _) = Run("--headless", "--data-dir", DataDir, "--quit-after", "0.5", "--report", folder.File("r.json"));

        Assert.Equal(0, code);
        Assert.Contains("logging to the console only", Assert.Single(warnings));
        Assert.True(File.Exists(folder.File("r.json")));
    }

    private static (int Code, string Error) Run(params string[] args)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // Tuple elements are evaluated left to right, so the text is taken only after Main has
            // returned.
            return (Program.Main(args), error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }
}
