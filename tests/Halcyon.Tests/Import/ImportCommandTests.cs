/*
 * Runs the program with --import and --out and reads its exit code, output and errors. One test
 * follows an archive into a new song folder, loads that folder back through UserSongs.Load, then
 * tries to write to it again. The other checks that a chart refused on its own leaves no folder
 * behind.
 */
using Halcyon.Tests.App;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Tests.Catalogue;

namespace Halcyon.Tests.Import;

/// <summary>--import FILE --out DIR: a song of other formats written as the game's own song folder, which then loads as charts written by hand.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class ImportCommandTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// The archive has one playable chart, so the two other difficulties have to be made during the
    /// import; the scope must be in place before the program runs.
    /// </summary>
    private readonly ChartMakerScope maker = new();

    public void Dispose()
    {
        maker.Dispose();
        folder.Dispose();
    }

    private static (int exit, string output, string errors) Run(params string[] args) => ProgramRun.Capture(args);

    [Fact]
    public void An_archive_is_written_as_a_song_folder_that_loads_with_its_charts()
    {
        string archive = ChartFixtures.Archive(folder.File("night.osz"), true, ("night.osu", ChartFixtures.Osu()), ("seven.osu", ChartFixtures.Osu(keys: "7")));
        string into = folder.File("songs/Night Swim");
        var (exit, output, errors) = Run("--import", archive, "--out", into);
        // The refused 7-key chart does not fail the import, as one playable chart is enough.
        Assert.Equal(0, exit);
        // The chart named "Hard" lands on EASY: its place does not come from its name.
        Assert.Contains("Night Swim · Lumen Bay, 150 BPM; EASY \"Hard\", NORMAL made here, HARD made here", output);
        Assert.Contains("refused: ", errors);
        Assert.Contains("seven.osu: is a 7-key chart", errors);
        // The full listing is compared, so a file left over from the import would fail it.
        Assert.Equal(new[] { "easy.json", "hard.json", "instrumental.wav", "normal.json", "song.json" },
            Directory.GetFileSystemEntries(into).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Line ends are made alike first, so the text matches on every platform.
        Assert.Contains("\"madeHere\": [\n    \"NORMAL\",\n    \"HARD\"\n  ]", File.ReadAllText(Path.Combine(into, "song.json")).ReplaceLineEndings("\n"));

        var (song, _, tags) = UserSongs.Load(into);
        Assert.Equal(new SongTags("Night Swim", "Lumen Bay"), tags);
        Assert.Equal(ChartFixtures.OsuNotes.Length, song.dataEasy.playerNotes);

        // Written once: a folder that is not empty is never written over.
        var (again, _, refusal) = Run("--import", archive, "--out", into);
        Assert.Equal(1, again);
        Assert.Contains("is not empty", refusal);
    }

    [Fact]
    public void A_chart_file_that_cannot_be_imported_writes_nothing_and_says_why()
    {
        string chart = Path.Combine(ChartFixtures.Folder(folder.Path, "doubles", ("d.sm", ChartFixtures.Sm(style: "dance-double"))), "d.sm");
        // This is only a path; nothing creates the folder beforehand, so its absence at the end
        // shows that nothing was written.
        string into = folder.File("out");
        var (exit, _, errors) = Run("--import", chart, "--out", into);
        Assert.Equal(1, exit);
        Assert.Contains("dance-double chart", errors);
        Assert.False(Directory.Exists(into));
    }
}
