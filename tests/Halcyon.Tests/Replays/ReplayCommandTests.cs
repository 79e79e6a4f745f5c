/*
 * Runs the program's own entry point inside the test process to check replaying and importing from
 * the command line. One run plays a song and writes a JSON report that names the replay; a second
 * run plays that file back, and the two reports must agree. Every run within a test shares one
 * temporary data folder, which is what lets a later run build on an earlier one. Refusals are
 * checked by exit code and by the text sent to the error output.
 */
using System.Text.Json;
using Halcyon.App;

namespace Halcyon.Tests.Replays;

/// <summary>--replay and --import-replay on the headless host: a play's report names its replay, which plays back to the same figures.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// The world is shared static state, so it is cleared before each test.
    /// </summary>
    public ReplayCommandTests() => Engine.Core.World.Reset();

    public void Dispose()
    {
        // The launch options are static too and would otherwise outlast the test.
        GameServices.Launch = new LaunchOptions();
        folder.Dispose();
    }

    /// <summary>
    /// Returns the exit code with whatever was written to the error output. The redirection is
    /// undone even when Main throws, because Console.Error belongs to the whole process.
    /// </summary>
    private (int code, string error) Run(params string[] args)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // Tuple items are evaluated from left to right, so the text is read only after Main
            // has finished.
            return (Program.Main(["--headless", "--data-dir", folder.File("data"), .. args]), error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    private static JsonElement Song(string report) => JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("songs")[0];

    [Fact]
    public void A_played_songs_replay_plays_back_headless_to_the_same_figures()
    {
        Assert.Equal(0, Run("--play", "Tutorial", "--difficulty", "NORMAL", "--autoplay", "--report", folder.File("played.json")).code);
        var played = Song(folder.File("played.json"));
        string replay = played.GetProperty("replay").GetString()!;
        Assert.True(File.Exists(replay), replay);
        Assert.False(played.GetProperty("replayed").GetBoolean());

        Assert.Equal(0, Run("--replay", replay, "--report", folder.File("watched.json")).code);
        var watched = Song(folder.File("watched.json"));
        Assert.True(watched.GetProperty("replayed").GetBoolean());
        Assert.Equal(replay, watched.GetProperty("replay").GetString());
        // Comparing the JSON values as text lets one loop cover both words and numbers.
        foreach (var figure in new[] { "result", "score", "misses", "battleHealth", "perfect", "good", "notBad", "maxCombo", "meanOffsetMs" })
            Assert.Equal(played.GetProperty(figure).ToString(), watched.GetProperty(figure).ToString());
    }

    [Fact]
    public void A_file_that_is_no_replay_ends_the_run_with_its_reason_and_imports_nothing()
    {
        string bad = folder.File("bad.hrpl");
        // The right mark and version bytes get the file past the first checks, so it is refused as
        // damaged and not as a foreign file.
        File.WriteAllBytes(bad, [.. "HRPL"u8, 1, 0, .. "not much else"u8]);
        var (code, error) = Run("--replay", bad);
        Assert.Equal(2, code);
        Assert.Contains("'bad.hrpl' is refused: it is damaged", error);

        (code, error) = Run("--import-replay", bad);
        Assert.Equal(2, code);
        Assert.Contains("'bad.hrpl' is refused: it is damaged", error);
        // Even the folder must be missing, which shows that the refusal came before anything was
        // stored.
        Assert.False(Directory.Exists(folder.File("data/replays")));
    }
}
