/*
 * Checks the song catalogue component: its lookups by song, category and difficulty, its stage and
 * mashup queries, and the moment it counts as initialised. Tests build plain data with Song and
 * Category, then pass it to Manager, which puts a live component into the test world. Lookups are
 * asked straight after creation, while the start-up tests advance the world with Step and look at
 * the state between frames. Warnings reads what the log captured, so a failed query is judged by
 * its message as well as its null result.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Database;
using Halcyon.Tests.Core;
using Halcyon.Tests.Fsm;
using Halcyon.Tovo;

namespace Halcyon.Tests.Catalogue;

public sealed class DatabaseManagerTests : WorldTest
{
    private readonly LogCapture log = new();

    public override void Dispose()
    {
        log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The notes go to the hard chart alone; a test that asks for another difficulty meets a chart
    /// left at its defaults.
    /// </summary>
    private static SongData Song(string id, string source = "", int playerNotes = 0) =>
        new() { song = id, source = source, dataHard = new Song { playerNotes = playerNotes } };

    private static CategoryData Category(string name, params SongData[] songs)
    {
        var c = new CategoryData(name);
        c.songs.AddRange(songs);
        return c;
    }

    /// <summary>A manager wired as the main scene wires it: fields set before it wakes.</summary>
    private static DatabaseManager Manager(Func<IEnumerator>? playerDataInit, params CategoryData[] categories)
    {
        // The component is added while this scope is open and wakes when it closes. The return
        // expression is evaluated first and the scope is disposed on the way out, so callers
        // receive a manager that is already awake. Categories or a start-up routine assigned after
        // the scope would come too late for that wake-up.
        using (World.Construct())
        {
            var db = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
            db.songsData.categoriesInOrder.AddRange(categories);
            db.playerDataInit = playerDataInit;
            return db;
        }
    }

    private List<string> Warnings() => log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    [Fact]
    public void The_dictionary_enumerates_the_categories_in_order_and_their_songs_in_order()
    {
        var db = Manager(null,
            Category("First", Song("c"), Song("a"), Song("b")),
            Category("Second", Song("z"), Song("y")));
        Assert.Equal(new[] { "c", "a", "b", "z", "y" }, db.GetSongsDictionary().Keys);
        Assert.Equal(new[] { "c", "a", "b", "z", "y" }, db.GetSongsDictionary().Values.Select(s => s.song));
        Assert.Same(db.CategoriesInOrder[1].songs[0], db.GetSongData("z"));
        // Identifiers are compared with case, so "Z" does not find "z".
        Assert.Null(db.GetSongData("Z"));
    }

    [Fact]
    public void Category_lookups_take_the_first_exact_match()
    {
        var first = Category("Pop", Song("a"));
        // The three names separate two rules: "Pop" appears twice, so the first must win, and
        // "pop" differs only by case, so it must be found as itself.
        var db = Manager(null, first, Category("pop", Song("b")), Category("Pop", Song("c")));
        Assert.Same(first, db.GetCategoryData("Pop"));
        Assert.Equal("b", db.GetCategoryData("pop")!.songs[0].song);
        Assert.Null(db.GetCategoryData("POP"));
    }

    [Fact]
    public void The_maximum_score_of_an_unknown_song_is_zero()
    {
        var db = Manager(null, Category("Pop", Song("a", playerNotes: 3)));
        // A note is worth 600 points, so 3 notes give 1800. The easy chart has no notes and gives
        // 0, the same answer as for an unknown song.
        Assert.Equal(1800, db.GetMaxScoreSong("a", Difficult.HARD));
        Assert.Equal(0, db.GetMaxScoreSong("a", Difficult.EASY));
        Assert.Equal(0, db.GetMaxScoreSong("nowhere", Difficult.HARD));
    }

    [Fact]
    public void Missing_stage_character_and_mashup_data_give_nothing_with_their_warnings()
    {
        var db = Manager(null, Category("Pop", Song("staged"), Song("bare")));
        var opponent = new CharacterDatabase { characterName = "marlo" };
        db.stagesData.dictionaryStagesAll["staged"] = new StageInfo { characters = opponent };
        // A stage without a character: the stage lookup would succeed, yet the character lookup
        // must still come back empty.
        db.stagesData.dictionaryStagesAll["empty"] = new StageInfo();

        Assert.Same(opponent, db.GetCharacterInfo("staged"));
        Assert.Same(opponent, db.GetStageInfo("staged")!.characters);
        Assert.Empty(Warnings());

        Assert.Null(db.GetStageInfo("bare"));
        Assert.Null(db.GetCharacterInfo("bare"));
        Assert.Null(db.GetCharacterInfo("empty"));
        Assert.Null(db.GetRandomCharacterMashupInfo());
        // Four failed queries leave four lines, in call order. The character lookup for "bare"
        // adds only its own warning, not a second one about the missing stage.
        Assert.Equal(new[]
        {
            "[Vintry] Get Stage Info Error: Not found stage information: bare",
            "[Vintry] Error: Not found character information: bare",
            "[Vintry] Error: Not found character information: empty",
            "[Vintry] Error: Not found character mashup information",
        }, Warnings());

        db.mashupCharacterDatabase.charactersMashup.Add(opponent);
        Assert.Same(opponent, db.GetRandomCharacterMashupInfo());
        Assert.Equal(4, Warnings().Count);
    }

    [Fact]
    public void The_mashup_draw_reaches_every_character_of_the_pool()
    {
        var db = Manager(null);
        var pool = Enumerable.Range(0, 4).Select(i => new CharacterDatabase { characterName = "c" + i }).ToList();
        db.mashupCharacterDatabase.charactersMashup.AddRange(pool);
        // With even odds, the chance that 400 draws miss a given one of the four is 0.75^400,
        // about 1e-50, so the unseeded draw does not make this test flaky. The sets are compared
        // without regard to order.
        var drawn = Enumerable.Range(0, 400).Select(_ => db.GetRandomCharacterMashupInfo()!).ToHashSet();
        Assert.Equal(pool.ToHashSet(), drawn);
    }

    [Fact]
    public void It_is_initialised_only_after_the_player_data_start_up_has_run()
    {
        int startUpFrames = 0;
        bool release = false;
        // An iterator body does not run until it is first advanced, so the counter stays 0 at
        // creation, becomes 1 on the first step and grows by one on each later resume.
        IEnumerator PlayerDataStartUp()
        {
            startUpFrames++;
            while (!release) { yield return null; startUpFrames++; }
        }
        var db = Manager(PlayerDataStartUp, Category("Pop", Song("a")));
        Assert.False(db.IsInitialzed);
        Assert.Equal(0, startUpFrames);
        Assert.Same(db, DatabaseManager.Instance);

        Step();
        Assert.False(db.IsInitialzed);
        Assert.Equal(1, startUpFrames);

        Step(5);
        Assert.False(db.IsInitialzed);
        // The routine reads this captured variable when it next resumes, so a single step both
        // ends it and lets the manager finish.
        release = true;
        Step();
        Assert.True(db.IsInitialzed);
        Step(3);
        Assert.True(db.IsInitialzed);
    }

    [Fact]
    public void With_the_real_player_data_start_up_it_takes_the_creation_frame_and_two_more()
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        var data = new GameObject("PlayerDataManager").AddComponent<PlayerDataManager>();
        // The lambda below captures the variable, not its present null. It must not be called
        // before Manager has returned and assigned db, which holds because the routine first runs
        // in a later step.
        DatabaseManager db = null!;
        data.Configure(store, () => db.GetSongsDictionary(), () => 3);
        db = Manager(data.InitRoutine, Category("Starters", Song("Tutorial"), Song("Quennet"), Song("Pavelor")));

        Assert.False(db.IsInitialzed);
        Step();
        Assert.False(db.IsInitialzed);
        // The start-up ran on this frame against the finished dictionary: the starters are owned.
        Assert.True(data.GetSongData("Tutorial").IsOwned);
        Step();
        Assert.True(db.IsInitialzed);
    }

    [Fact]
    public void A_repeated_song_identifier_keeps_the_first_and_names_both_sources()
    {
        var first = Song("Echo", "/assets/songs/Echo");
        var db = Manager(null,
            Category("Authored", first, Song("Other")),
            Category("My Songs", Song("Echo", "/home/me/songs/Echo")));
        Assert.Same(first, db.GetSongData("Echo"));
        Assert.Equal(new[] { "Echo", "Other" }, db.GetSongsDictionary().Keys);
        // Both lookups above have used the dictionary by now, and still just one warning exists.
        // Neither path contains the other, so the two checks below need both sources to be named.
        var warning = Assert.Single(Warnings());
        Assert.StartsWith("[Vintry] ", warning);
        Assert.Contains("/home/me/songs/Echo", warning);
        Assert.Contains("/assets/songs/Echo", warning);
    }
}
