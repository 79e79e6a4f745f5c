/*
 * Puts charts of other formats into a temporary songs folder and checks what UserSongLibrary makes
 * of them. Load reads the folder; a song lacking difficulties is then Analysing until RunAnalyses
 * fills them and makes it Ready. A song with no playable chart is Failed, and refused charts are
 * listed in Skipped with their reasons. The fake maker counts its calls, which shows whether
 * charts were made or only read.
 */
using Engine.Diagnostics;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Tests.Catalogue;

namespace Halcyon.Tests.Import;

/// <summary>Songs of charts of other formats in "My Songs": folders and loose archives, named from their charts, with what was refused under "!".</summary>
public sealed class ImportedSongsTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    private readonly FakeChartMaker maker = new();
    private readonly string songs;
    /// <summary>
    /// Null until Load is called; kept in a field so that tests can reach it after chaining on
    /// Load() and Dispose can close it.
    /// </summary>
    private UserSongLibrary? library;

    private static readonly Dictionary<string, CharacterDatabase> Characters = new[] { "gf", "marlo", "vesper" }
        .ToDictionary(n => n, n => new CharacterDatabase { characterName = n });
    /// <summary>
    /// "gf" is among the characters but not here, so a song given her as its opponent fails the
    /// test.
    /// </summary>
    private static readonly string[] Opponents = { "marlo", "vesper" };

    public ImportedSongsTests()
    {
        songs = temp.File("songs");
        Directory.CreateDirectory(songs);
    }

    public void Dispose()
    {
        // The library goes before the temporary folder, whose files it works on.
        library?.Dispose();
        log.Dispose();
        temp.Dispose();
    }

    private UserSongLibrary Load()
    {
        library = new UserSongLibrary(new[] { songs }, temp.File("data"), maker, Characters, Opponents);
        library.Load();
        return library;
    }

    [Fact]
    public void A_folder_with_a_chart_plays_it_under_the_charts_title_and_makes_only_the_missing_difficulties()
    {
        ChartFixtures.Folder(songs, "tide (pack 3)", ("tide.sm", ChartFixtures.Sm()));
        var song = Assert.Single(Load().Songs);

        // The name comes from the chart's tags and not from the folder, which is called "tide
        // (pack 3)".
        Assert.Equal("Tide Lines · Harbour Choir", song.DisplayName);
        Assert.Equal(ChartFixtures.SmNotes.Length, song.Data.dataEasy.playerNotes);
        // The list is filled as soon as the folder is read, before the charts themselves are made.
        Assert.Equal(new[] { Difficult.NORMAL, Difficult.HARD }, song.MadeHere);
        Assert.Equal(UserSongState.Analysing, song.State);
        Assert.Contains(song.Opponent, Opponents);

        library!.RunAnalyses();
        Assert.Equal(UserSongState.Ready, song.State);
        // One call serves both missing difficulties.
        Assert.Equal(1, maker.Calls);
        // The chart read stays; the made ones fill the rest.
        Assert.Equal(ChartFixtures.SmNotes.Length, song.Data.dataEasy.playerNotes);
        Assert.True(song.Data.dataHard.playerNotes > 0);
        Assert.Equal(120, song.Tempo);
        Assert.Empty(library.Skipped);
    }

    [Fact]
    public void A_loose_archive_is_a_song_and_its_refused_charts_are_listed_with_their_reasons()
    {
        ChartFixtures.Archive(Path.Combine(songs, "night.osz"), true,
            ("night [Hard].osu", ChartFixtures.Osu()), ("night [7K].osu", ChartFixtures.Osu(keys: "7", version: "7K")));
        var song = Assert.Single(Load().Songs);
        Assert.Equal("night.osz", song.Id);
        Assert.Equal(new SongTags("Night Swim", "Lumen Bay"), song.Tags);
        Assert.Contains(song.Data, library!.Category.songs);
        var skipped = Assert.Single(library.Skipped);
        // For a loose archive, Folder holds the path of the archive itself.
        Assert.EndsWith("night.osz", skipped.Folder);
        Assert.Contains("night [7K].osu: is a 7-key chart, not a 4-key one", skipped.Reason);
        library.RunAnalyses();
        Assert.Equal(UserSongState.Ready, song.State);
        Assert.NotNull(song.Data.clipSong);
    }

    [Fact]
    public void An_archive_with_a_chart_for_each_difficulty_is_ready_at_once_without_the_chart_maker()
    {
        // Keeps the fixture's text up to its HitObjects, renames the difficulty and adds notes of
        // its own. With every = 4 there are 60 / 4 = 15 notes, 4 * 250 = 1000 ms apart; 2 gives 30
        // at 500 ms and 1 gives 60 at 250 ms. The music covered is about the same, so the three
        // differ in density.
        string Qua(string name, int every) => string.Join('\n', ChartFixtures.Qua().Split('\n').TakeWhile(l => !l.StartsWith("HitObjects", StringComparison.Ordinal)))
            .Replace("DifficultyName: Normal", $"DifficultyName: {name}")
            + "\nHitObjects:\n" + string.Join('\n', Enumerable.Range(0, 60 / every).Select(i => $"- StartTime: {3000 + i * every * 250}\n  Lane: {i % 4 + 1}"));
        // The files are not in order of difficulty, so taking them as they come would swap NORMAL
        // and HARD in the counts below.
        ChartFixtures.Archive(Path.Combine(songs, "lights.qp"), true, ("a.qua", Qua("Easy", 4)), ("b.qua", Qua("Hard", 1)), ("c.qua", Qua("Normal", 2)));
        var song = Assert.Single(Load().Songs);
        Assert.Equal(UserSongState.Ready, song.State);
        Assert.Empty(song.MadeHere);
        Assert.Equal((15, 30, 60), (song.Data.dataEasy.playerNotes, song.Data.dataNormal.playerNotes, song.Data.dataHard.playerNotes));
        Assert.Equal(0, maker.Calls);
    }

    [Fact]
    public void A_folder_whose_charts_are_all_refused_is_listed_with_the_reason_and_not_charted_from_its_music()
    {
        ChartFixtures.Folder(songs, "doubles", ("d.sm", ChartFixtures.Sm(style: "dance-double")));
        var song = Assert.Single(Load().Songs);
        Assert.Equal(UserSongState.Failed, song.State);
        Assert.Contains("none of its charts can be played here", song.Failure);
        Assert.Contains("dance-double", Assert.Single(library!.Skipped).Reason);
        // Refused charts do not count as missing ones: the song fails and the maker is never
        // asked.
        Assert.Equal(0, maker.Calls);
    }

    [Fact]
    public void An_archive_dropped_in_later_is_found_when_the_folders_are_read_again()
    {
        var songsNow = Load();
        Assert.Empty(songsNow.Songs);
        ChartFixtures.Archive(Path.Combine(songs, "night.osz"), true, ("night.osu", ChartFixtures.Osu()));
        // The same library is read again, and the song must appear without a new one being built.
        songsNow.Rescan();
        Assert.Equal("Night Swim · Lumen Bay", Assert.Single(songsNow.Songs).DisplayName);
    }
}
