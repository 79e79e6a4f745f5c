/*
 * Runs the chart command twice on one generated music file. The first run must write the song
 * folder and exit with 0; the second must refuse that same folder and exit with 1.
 */
using Halcyon.Tests.Catalogue;

namespace Halcyon.Tests.App;

/// <summary>The chart tool from the command line: a song folder written with 0, a refusal told with 1.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class MakeChartsCommandTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ChartMakerScope maker = new();

    public void Dispose()
    {
        maker.Dispose();
        folder.Dispose();
    }

    private static (int exit, string output, string errors) Run(params string[] args) => ProgramRun.Capture(args);

    [Fact]
    public void The_charts_of_a_music_file_are_written_as_a_song_folder_once()
    {
        string music = MusicFixtures.Clicks(folder.File("beat.wav"));
        string into = folder.File("Beat Song");
        var (exit, output, errors) = Run("--make-charts", music, "--out", into);
        Assert.Equal(0, exit);
        Assert.Contains("120.0 BPM", output);
        // Progress goes to the error stream, which leaves standard output for the result.
        Assert.Contains("analysing… 100 %", errors);
        Assert.True(File.Exists(Path.Combine(into, "hard.json")));
        Assert.True(File.Exists(Path.Combine(into, "instrumental.wav")));

        // The arguments are the same as before; only the charts now in the folder turn success
        // into a refusal.
        var (again, _, refusal) = Run("--make-charts", music, "--out", into);
        Assert.Equal(1, again);
        Assert.Contains("already holds a song's charts", refusal);
    }
}
