/*
 * Checks how a song's score history and its replay files are kept together: rows live in the save
 * store as a JSON list, and a row names its replay file in a separate folder. Keep adds both and
 * trims old ones, Load finds a row's replay, and Import takes in a file from elsewhere after
 * checking it. The tests compare the rows with the folder's contents, so a stray or missing file
 * shows up as well as a wrong row. Unreadable history is set aside under a "corrupt:" key and must
 * not block later plays.
 */
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Replays;
using Halcyon.Tests.PlayerData;

namespace Halcyon.Tests.Replays;

/// <summary>The score history and the replays kept with it, on a real save file and a real replay folder.</summary>
public sealed class PlayArchiveTests : IDisposable
{
    private const string Key = "Play_history_Hexwire";
    private readonly PlayerDataWorld world = new("Hexwire");
    private readonly TempFolder replays = new();
    private readonly PlayArchive archive;
    private readonly SongData song;

    public PlayArchiveTests()
    {
        song = world.Catalogue["Hexwire"];
        // One small chart serves all three difficulties, so a play of any of them has a chart to
        // take its version from.
        song.dataEasy = song.dataNormal = song.dataHard = new Song
        {
            song = "Hexwire", speed = 2.5f,
            notes = [new Notes { mustHitSection = true, sectionData = [new SectionNotes(1000, 0, 0), new SectionNotes(1500, 2, 400)] }],
        };
        song.timeDataOffset = 0.25f;
        archive = new PlayArchive(world.Data, () => replays.Path);
    }

    public void Dispose()
    {
        replays.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Gives null for an unknown id, which is how the import learns that the game lacks the song.
    /// </summary>
    private SongData? Songs(string id) => world.Catalogue.GetValueOrDefault(id);

    /// <summary>
    /// Archives a winning play with a replay to match. The chart version is taken from the song
    /// itself so that Load accepts the replay later, and the minute sets the plays apart in time.
    /// </summary>
    private PlayRecord Keep(int score, Difficult diff = Difficult.HARD, int minute = 0)
    {
        var at = new DateTime(2027, 1, 4, 20, 0, 0, DateTimeKind.Utc).AddMinutes(minute);
        var replay = ReplayFileTests.Sample() with { Difficulty = diff, Score = score, PlayedAtUtc = at, ChartVersion = ChartVersion.Of(song, diff)! };
        return archive.Keep(replay, new PlayRecord
        {
            PlayedAt = PlayArchive.Date(at), Difficulty = diff.ToString(), Result = "win", Score = score, Accuracy = 0.95,
            MaxCombo = 40, Perfect = 30, Good = 8, NotBad = 2, MissedNotes = 1, EmptyPresses = 3, MeanOffsetMs = -4.5,
        });
    }

    /// <summary>
    /// The sorted names in the replay folder, or an empty list while the folder does not exist.
    /// </summary>
    private string[] Files => Directory.Exists(replays.Path) ? Directory.GetFiles(replays.Path).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    [Fact]
    public void Each_play_adds_a_row_with_its_figures_and_its_replay()
    {
        Keep(1000, minute: 0);
        Keep(3000, Difficult.EASY, minute: 1);
        Keep(2000, minute: 2);

        // Launching again makes the rows come from the save file.
        var rows = world.Launch().GetPlayHistory("Hexwire");
        Assert.Equal([1000, 3000, 2000], rows.Select(r => r.Score));
        Assert.Equal(["HARD", "EASY", "HARD"], rows.Select(r => r.Difficulty));
        var first = rows[0];
        // Keep sets no Rate, so the 1 here is the record's default.
        Assert.Equal(("2027-01-04T20:00:00.000Z", "win", 1f, 0.95, 40), (first.PlayedAt, first.Result, first.Rate, first.Accuracy, first.MaxCombo));
        Assert.Equal((30, 8, 2, 1, 3, -4.5), (first.Perfect, first.Good, first.NotBad, first.MissedNotes, first.EmptyPresses, first.MeanOffsetMs));
        // Holds only if each row names a file of its own and the folder has no others.
        Assert.Equal(rows.Select(r => r.Replay).Order(), Files);
        var replay = archive.Load(rows[1], Songs, out var refusal);
        Assert.True(replay != null, refusal);
        Assert.Equal((3000, Difficult.EASY), (replay.Score, replay.Difficulty));
    }

    [Fact]
    public void The_last_plays_and_each_difficultys_best_keep_their_replays_and_the_oldest_rows_go()
    {
        // One play of EASY, then 55 of HARD, the 3rd the best.
        Keep(9000, Difficult.EASY, minute: 0);
        // Each play scores its own number except the third, so a score also tells which play a row
        // belongs to.
        for (int i = 1; i <= 55; i++) Keep(i == 3 ? 50_000 : i, minute: i);

        var rows = world.Data.GetPlayHistory("Hexwire");
        // The last 50 rows stay, and so do the older bests of EASY and HARD, with their replays.
        Assert.Equal([9000, 50_000, .. Enumerable.Range(6, 50)], rows.Select(r => r.Score));
        var withReplay = rows.Where(r => r.Replay.Length > 0).Select(r => r.Score).ToArray();
        // Range(46, 10) is plays 46 to 55. The 40 rows before them keep their figures but have an
        // empty Replay.
        Assert.Equal([9000, 50_000, .. Enumerable.Range(46, 10)], withReplay);
        Assert.Equal(rows.Where(r => r.Replay.Length > 0).Select(r => r.Replay).Order(), Files);
    }

    /// <summary>
    /// The practice cases run at 0.75 speed and the normal one at 1, so the text has to show the
    /// mark and the rate together.
    /// </summary>
    [Theory]
    [InlineData(false, false, "HARD ×1.0  7  95.0 %  combo 40  lost")]
    [InlineData(true, false, "PRACTICE HARD ×0.75  7  95.0 %  combo 40  lost")]
    [InlineData(true, true, "PRACTICE LOOP PASS HARD ×0.75  7  95.0 %  combo 40  lost")]
    public void A_kept_row_reads_back_marked_as_it_was_played(bool practice, bool looped, string figures)
    {
        var replay = ReplayFileTests.Sample() with { ChartVersion = ChartVersion.Of(song, Difficult.HARD)! };
        archive.Keep(replay, new PlayRecord
        {
            PlayedAt = PlayArchive.Date(replay.PlayedAtUtc), Difficulty = "HARD", Rate = practice ? 0.75f : 1f, Practice = practice,
            Looped = looped, Result = "lose", Score = 7, Accuracy = 0.95, MaxCombo = 40,
        });
        Assert.Equal(figures, Halcyon.UI.Lobby.HistoryRow.FiguresText(Assert.Single(world.Data.GetPlayHistory("Hexwire"))));
    }

    /// <summary>
    /// Each list has one good row scoring 7 and one bad element: a score of the wrong type, a bare
    /// number, or a row without PlayedAt. The second string is that element's exact text, as it
    /// must be set aside.
    /// </summary>
    public static TheoryData<string, string> DamagedHistories => new()
    {
        { "[{\"PlayedAt\":\"2027-01-04T20:00:00.000Z\",\"Score\":7},{\"PlayedAt\":\"2027-01-04T20:01:00.000Z\",\"Score\":\"many\"}]", "{\"PlayedAt\":\"2027-01-04T20:01:00.000Z\",\"Score\":\"many\"}" },
        { "[{\"PlayedAt\":\"2027-01-04T20:00:00.000Z\",\"Score\":7},42]", "42" },
        { "[{\"PlayedAt\":\"2027-01-04T20:00:00.000Z\",\"Score\":7},{\"Score\":8}]", "{\"Score\":8}" },
    };

    [Theory, MemberData(nameof(DamagedHistories))]
    public void A_row_that_cannot_be_read_is_skipped_and_kept_aside(string stored, string damagedRow)
    {
        world.Store.SetString(Key, stored);

        Assert.Equal([7], world.Data.GetPlayHistory("Hexwire").Select(r => r.Score));
        Assert.Equal(damagedRow, world.Store.GetString("corrupt:" + Key));
        // Counted after the first read and before anything is added, so one damaged row gives one
        // warning.
        Assert.Single(world.WarningsAbout(Key));

        // Adding a play writes the list again. The good row must survive that, and the text set
        // aside must not be overwritten.
        Keep(100);
        Assert.Equal([7, 100], world.Data.GetPlayHistory("Hexwire").Select(r => r.Score));
        Assert.Equal(damagedRow, world.Store.GetString("corrupt:" + Key));
    }

    /// <summary>
    /// The first is valid JSON but an object; the second breaks off in the middle. In both cases
    /// the whole text is set aside, since no single row can be picked out.
    /// </summary>
    [Theory]
    [InlineData("{\"not\":\"a list\"}")]
    [InlineData("[{\"PlayedAt\":")]
    public void A_history_that_is_no_list_reads_empty_and_is_kept_aside(string stored)
    {
        world.Store.SetString(Key, stored);
        Assert.Empty(world.Data.GetPlayHistory("Hexwire"));
        Keep(100);
        Assert.Equal([100], world.Data.GetPlayHistory("Hexwire").Select(r => r.Score));
        Assert.Equal(stored, world.Store.GetString("corrupt:" + Key));
    }

    /// <summary>
    /// Each row has a label, a builder for the file's bytes and a part of the expected reason. The
    /// builders take the test instance because the table is static while the song and its chart
    /// version belong to an instance. "damaged" keeps the length and replaces the last byte, and
    /// "newer" raises the version byte that follows the four-letter mark.
    /// </summary>
    public static TheoryData<string, Func<PlayArchiveTests, byte[]>, string> RefusedImports => new()
    {
        { "damaged", t => [.. ReplayFile.Write(t.Replay())[..^1], 0], "damaged" },
        { "foreign", _ => "RIFF\0\0\0\0WAVEfmt "u8.ToArray(), "not a replay file" },
        { "newer", t => { var b = ReplayFile.Write(t.Replay()); b[4] = 9; return b; }, "newer version of the game" },
        { "changed chart", t => ReplayFile.Write(t.Replay() with { ChartVersion = new byte[ChartVersion.Length] }), "the chart of Hexwire (HARD) has changed" },
        { "unknown song", t => ReplayFile.Write(t.Replay() with { SongId = "Nowhere" }), "this game has no song 'Nowhere'" },
    };

    /// <summary>
    /// A replay that would be accepted as it is, so each refused case differs from it in one
    /// respect.
    /// </summary>
    private Replay Replay() => ReplayFileTests.Sample() with { ChartVersion = ChartVersion.Of(song, Difficult.HARD)! };

    [Theory, MemberData(nameof(RefusedImports))]
    public void A_refused_import_says_why_and_changes_nothing(string what, Func<PlayArchiveTests, byte[]> file, string reason)
    {
        // With a play already kept there is a history row and a file that a faulty import could
        // disturb.
        Keep(100);
        string history = world.Store.GetString(Key);
        var files = Files;
        // The file lies beside the save file and not in the replay folder, so it does not count
        // among Files.
        string path = world.StorePath + ".import";
        File.WriteAllBytes(path, file(this));

        Assert.Null(archive.Import(path, Songs, out var refusal));
        Assert.True(refusal?.Contains(reason) == true, $"{what}: {refusal}");
        Assert.Equal(history, world.Store.GetString(Key));
        Assert.False(world.Store.HasKey("corrupt:" + Key));
        Assert.Equal(files, Files);
    }

    [Fact]
    public void An_imported_replay_is_kept_beside_the_players_own_plays()
    {
        Keep(100);
        string path = world.StorePath + ".import";
        // The score is well above the player's 100, so it would take over as best if imports were
        // counted.
        File.WriteAllBytes(path, ReplayFile.Write(Replay() with { Score = 99_999 }));

        var row = archive.Import(path, Songs, out var refusal);
        Assert.True(row != null, refusal);
        var rows = world.Data.GetPlayHistory("Hexwire");
        Assert.Equal([(100, false), (99_999, true)], rows.Select(r => (r.Score, r.Imported)));
        Assert.Equal(2, Files.Length);
        Assert.Equal(99_999, archive.Load(rows[1], Songs, out _)!.Score);
        // Someone else's run is no best of the player's: ten more plays of their own leave only theirs with replays.
        for (int i = 1; i <= 11; i++) Keep(i, minute: i);
        // Of the eleven new plays the first loses its replay. If the import counted as the best,
        // the replay of the 100 would go too and one file would be missing.
        Assert.Equal(PlayArchive.LatestReplaysKept + 1 + 1, Files.Length); // the last ten, the best, the imported
        Assert.Equal(100, world.Data.GetPlayHistory("Hexwire").Where(r => !r.Imported).Max(r => r.Score));
    }
}
