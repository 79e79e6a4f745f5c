/*
 * Loads real song folders, written to a temporary directory, through the catalogue loader and
 * checks which songs appear and what is logged. A test writes folders under root, may damage one
 * with Break, calls Load, then reads the outcome through Mine and Skipped. Faults come in two
 * groups: those met while loading keep the folder out of the category, while those inside a chart
 * surface when a score is first asked for, and the song leaves the list at the library's next
 * Update. The last test goes through the game's own entry point and its static settings instead of
 * Load.
 */
using Engine.Diagnostics;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Music;
using Halcyon.Scenes;
using Halcyon.Tests.Fsm;

namespace Halcyon.Tests.Catalogue;

/// <summary>The user's song folders loaded with the game's catalogue. Changes the game's folders, so one at a time.</summary>
public sealed class UserSongLoadingTests : IDisposable
{
    /// <summary>
    /// Holds everything a test writes, including the link targets and the data folder, so disposing
    /// it clears the whole test.
    /// </summary>
    private readonly TempFolder temp = new();
    /// <summary>
    /// Captures from construction on, before any load, so Skipped sees each warning the test
    /// causes.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly string root;
    /// <summary>
    /// A sibling of root, so a link target placed here is outside the song's folder and is not
    /// found as a song of its own.
    /// </summary>
    private readonly string outside;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with both folders present and
    /// empty.
    /// </summary>
    public UserSongLoadingTests()
    {
        root = Path.Combine(temp.Path, "songs");
        outside = Path.Combine(temp.Path, "elsewhere");
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(outside);
    }

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The authored categories come from the real assets, but the data path lies inside the
    /// temporary folder, so a developer's own data folder plays no part in the result.
    /// </summary>
    private LoadedCatalogue Load(params string[] userDirs) =>
        CatalogueLoader.Load(RealCatalogue.Assets, Path.Combine(temp.Path, "data"), null, userDirs);

    /// <summary>
    /// Gives null when the user category is absent and throws if it is present twice, so each
    /// caller also checks that several user folders share one category.
    /// </summary>
    private static CategoryData? Mine(LoadedCatalogue c) =>
        c.Songs.CategoriesInOrder.SingleOrDefault(x => x.category == CatalogueLoader.UserCategory);

    /// <summary>
    /// Picks out the loader's skip messages by level and prefix, so unrelated warnings do not
    /// disturb the counts. The list is a snapshot; call again after a step that may log more.
    /// </summary>
    private List<string> Skipped() =>
        log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("User song skipped: ", StringComparison.Ordinal))
            .Select(l => l.Message).ToList();

    /// <summary>
    /// Zephyr is written before Aria, so the expected order shows sorting by name rather than by
    /// creation. The offset, speed and note counts checked here come from what UserSongFolder.Write
    /// puts in the folder; change the two together.
    /// </summary>
    [Fact]
    public void A_good_folder_loads_into_my_songs_after_the_authored_categories()
    {
        UserSongFolder.Write(root, "Zephyr", opponent: "vesper");
        UserSongFolder.Write(root, "Aria", opponent: "gf", vocals: true);
        var c = Load(root);

        var categories = c.Songs.CategoriesInOrder;
        Assert.Equal(CatalogueLoader.UserCategory, categories[^1].category);
        // At least four authored categories plus the user's own.
        Assert.True(categories.Count >= 5);
        var mine = categories[^1].songs;
        Assert.Equal(new[] { "Aria", "Zephyr" }, mine.Select(s => s.song));
        Assert.Equal("gf", c.Stages.dictionaryStagesAll["Aria"].characters!.characterName);
        Assert.Equal("vesper", c.Stages.dictionaryStagesAll["Zephyr"].characters!.characterName);

        var zephyr = mine[1];
        Assert.Equal(Path.Combine(root, "Zephyr"), zephyr.source);
        Assert.Equal(12.5f, zephyr.timeDataOffset);
        // The vocals flag decides which clip exists: Zephyr has only an instrumental and Aria only
        // a voice, and either one is enough for a song to load.
        Assert.NotNull(zephyr.clipSong);
        Assert.Null(zephyr.clipVoice);
        Assert.Null(mine[0].clipSong);
        Assert.NotNull(mine[0].clipVoice);
        Assert.Equal(1.2f, zephyr.dataHard.speed);
        // Player notes: lanes 0-3 of the player's section and 4-7 of the opponent's.
        Assert.Equal(3, zephyr.dataNormal.playerNotes);
        // Three player notes at 600 points each give 1800.
        Assert.Equal(1800, zephyr.GetMaxScore(Difficult.EASY));
        Assert.Empty(Skipped());
    }

    /// <summary>
    /// An existing but empty folder and a path that does not exist are both ordinary: no category
    /// appears and no warning is logged.
    /// </summary>
    [Fact]
    public void Without_usable_user_songs_there_is_no_my_songs_tab()
    {
        Assert.Null(Mine(Load(root, Path.Combine(temp.Path, "does-not-exist"))));
        Assert.Empty(Skipped());
    }

    /// <summary>Ways to break the folder "Broken" that <see cref="UserSongFolder.Write"/> made.</summary>
    private void Break(string how, string folder)
    {
        // This local function hides System.IO.File inside the method, which is why the calls below
        // spell out the full name.
        string File(string name) => Path.Combine(folder, name);
        // The case names must match the InlineData strings exactly; an unknown one throws, so a
        // misspelt case cannot pass as an unbroken folder.
        switch (how)
        {
            case "missing song.json": System.IO.File.Delete(File("song.json")); break;
            case "malformed song.json": System.IO.File.WriteAllText(File("song.json"), """{"opponent": "marlo",, }"""); break;
            case "missing chart": System.IO.File.Delete(File("hard.json")); break;
            // Lane codes run from 0 to 7, so 8 is the first one out of range.
            case "lane code 8": System.IO.File.WriteAllText(File("normal.json"), UserSongFolder.ChartWithNote("[100, 8, 0]")); break;
            case "negative time": System.IO.File.WriteAllText(File("easy.json"), UserSongFolder.ChartWithNote("[-5, 1, 0]")); break;
            case "no audio": System.IO.File.Delete(File("instrumental.wav")); break;
            case "unknown opponent": System.IO.File.WriteAllText(File("song.json"), """{"opponent": "zed"}"""); break;
            // The chart's content stays valid and only its place changes, so the link itself is
            // the one possible reason for the refusal.
            case "linked chart":
                string target = Path.Combine(outside, "hard.json");
                System.IO.File.Move(File("hard.json"), target);
                System.IO.File.CreateSymbolicLink(File("hard.json"), target);
                break;
            case "linked folder":
                string real = Path.Combine(outside, "Broken");
                Directory.Move(folder, real);
                Directory.CreateSymbolicLink(folder, real);
                break;
            // Opening a pipe to read waits for a writer, and none comes here, so code that opened
            // it would hang instead of reporting. Needs the mkfifo command.
            case "named pipe as chart":
                System.IO.File.Delete(File("normal.json"));
                using (var make = System.Diagnostics.Process.Start("mkfifo", File("normal.json"))) make.WaitForExit();
                break;
            case "named pipe as audio":
                System.IO.File.Delete(File("instrumental.wav"));
                using (var make = System.Diagnostics.Process.Start("mkfifo", File("instrumental.wav"))) make.WaitForExit();
                break;
            // 3 * 8000 mono samples at 8000 Hz last 3 s, under the 20 s minimum, at an accepted
            // sample rate.
            case "3 s of audio": WavFile.Write(File("instrumental.wav"), new float[3 * 8000], 8000, 1); break;
            // 64 samples at 1 Hz last 64 s, long enough for a song, so only the sample rate can be
            // at fault.
            case "audio at 1 Hz": WavFile.Write(File("instrumental.wav"), new float[64], 1, 1); break;
            // Lane 4 in a section with mustHitSection true belongs to the opponent, so the chart
            // has a note but none for the player.
            case "no player notes": System.IO.File.WriteAllText(File("hard.json"), """{"song": {"notes": [{"mustHitSection": true, "sectionNotes": [[100, 4, 0]]}]}}"""); break;
            // 3e38 still fits in a float, so the number parses as finite and has to be caught by
            // comparing it with the music's length.
            case "note long after the music": System.IO.File.WriteAllText(File("easy.json"), UserSongFolder.ChartWithNote("[3e38, 1, 0]")); break;
            case "offset far before the music": System.IO.File.WriteAllText(File("song.json"), """{"opponent": "marlo", "timeOffset": -3e38}"""); break;
            // Positive and a valid float, so a check for zero or less would let it through; the
            // lower limit of 0.1 is what refuses it.
            case "speed 1e-30": System.IO.File.WriteAllText(File("hard.json"), """{"song": {"speed": 1e-30, "notes": [{"mustHitSection": true, "sectionNotes": [[100, 0, 0]]}]}}"""); break;
            case "two notes members": System.IO.File.WriteAllText(File("hard.json"), """{"song": {"notes": [{"mustHitSection": true, "sectionNotes": [[100, 0, 0]]}], "notes": []}}"""); break;
            // 0xC3 starts a two-byte UTF-8 sequence and 0x28 cannot continue one, so the text
            // around them is sound JSON but not valid UTF-8.
            case "invalid UTF-8 in a chart's text":
                System.IO.File.WriteAllBytes(File("normal.json"), [.. "{\"song\": {\"song\": \"x"u8, 0xC3, 0x28, .. "\", \"notes\": [{\"mustHitSection\": true, \"sectionNotes\": [[100, 0, 0]]}]}}"u8]);
                break;
            case "invalid UTF-8 in a chart's key":
                System.IO.File.WriteAllBytes(File("easy.json"), [.. "{\"song\": {\""u8, 0xFF, 0xFE, .. "\": 1, \"notes\": [{\"mustHitSection\": true, \"sectionNotes\": [[100, 0, 0]]}]}}"u8]);
                break;
            // Notes are 0.2 ms apart from 1000 ms on and cycle through four lanes, so neighbours
            // in one lane are 0.8 ms apart, far below the 40 ms limit.
            case "5000 notes in one second":
                System.IO.File.WriteAllText(File("hard.json"), UserSongFolder.ChartWithNote(string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"[{1000 + i * 0.2f}, {i % 4}, 0]"))));
                break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// These faults are found during Load itself. An empty file name means the warning names the
    /// song's folder rather than a file in it. The Good folder beside it shows that one bad folder
    /// does not stop the rest.
    /// </summary>
    [Theory]
    [InlineData("missing song.json", "song.json", "missing")]
    [InlineData("malformed song.json", "song.json", "is an invalid start of a property name")]
    [InlineData("missing chart", "hard.json", "missing")]
    [InlineData("no audio", "", "no instrumental.* or vocals.* file")]
    [InlineData("unknown opponent", "song.json", "the opponent \"zed\" is not one of the game's characters")]
    [InlineData("linked chart", "hard.json", "is a link; only files inside the song's folder are read")]
    [InlineData("linked folder", "", "the folder is a link")]
    [InlineData("named pipe as chart", "normal.json", "is not a plain file")]
    [InlineData("named pipe as audio", "instrumental.wav", "is not a plain file")]
    [InlineData("3 s of audio", "instrumental.wav", "lasts 3 s; a song needs at least 20 s")]
    [InlineData("audio at 1 Hz", "instrumental.wav", "sample rate 1 Hz is outside 8-384 kHz")]
    public void A_broken_folder_is_skipped_with_a_line_naming_the_file_and_the_reason(string how, string file, string reason)
    {
        UserSongFolder.Write(root, "Good");
        Break(how, UserSongFolder.Write(root, "Broken"));

        var mine = Mine(Load(root));

        Assert.Equal(new[] { "Good" }, mine!.songs.Select(s => s.song));
        AssertSkipped(file, reason);
    }

    // What is wrong inside a chart is found when the chart is first read: when its song is shown or played, not at start.
    [Theory]
    [InlineData("lane code 8", "normal.json", "song.notes[0].sectionNotes[0]: lane code 8 is outside 0-7")]
    [InlineData("negative time", "easy.json", "song.notes[0].sectionNotes[0]: time -5 is negative")]
    [InlineData("no player notes", "hard.json", "has no notes for the player")]
    [InlineData("note long after the music", "easy.json", "lies outside the music")]
    [InlineData("offset far before the music", "easy.json", "lies outside the music")]
    [InlineData("speed 1e-30", "hard.json", "song.speed must be from 0.1 to 10")]
    [InlineData("two notes members", "hard.json", "the member \"notes\" appears twice")]
    [InlineData("invalid UTF-8 in a chart's text", "normal.json", "holds bytes that are not UTF-8 text")]
    [InlineData("invalid UTF-8 in a chart's key", "easy.json", "holds bytes that are not UTF-8 text")]
    [InlineData("5000 notes in one second", "hard.json", "are closer than 40 ms")]
    public void A_broken_chart_fails_its_song_when_the_song_is_first_shown(string how, string file, string reason)
    {
        UserSongFolder.Write(root, "Good");
        Break(how, UserSongFolder.Write(root, "Broken"));

        var catalogue = Load(root);
        var mine = Mine(catalogue)!;
        // Loading alone does not read the charts, so the broken song is still listed and nothing
        // has been logged.
        Assert.Equal(new[] { "Broken", "Good" }, mine.songs.Select(s => s.song));
        Assert.Empty(Skipped());

        var library = catalogue.UserSongs!;
        // Asking for a score makes the library read the charts. The failure comes back as a score
        // of 0, not as an exception, and the state and the warning are set by the time the call
        // returns.
        Assert.Equal(0, mine.songs[0].GetMaxScore(Difficult.HARD));
        Assert.Equal(UserSongState.Failed, library.Find("Broken")!.State);
        AssertSkipped(file, reason);
        // The failed song leaves the category only here, so the list does not change under code
        // that is asking for a score.
        library.Update();
        Assert.Equal(new[] { "Good" }, mine.songs.Select(s => s.song));
        Assert.Contains(library.Skipped, s => s.Folder == Path.Combine(root, "Broken") && s.Reason.Contains(reason));
        Assert.Equal(UserSongState.Ready, library.Find("Good")!.State);
    }

    /// <summary>
    /// Requires exactly one skip warning, so a fault reported twice fails too. The colon after the
    /// path pins where the name ends: for an empty file it must be the folder, with no trailing
    /// separator.
    /// </summary>
    private void AssertSkipped(string file, string reason)
    {
        string line = Assert.Single(Skipped());
        string named = Path.Combine(root, "Broken", file).TrimEnd(Path.DirectorySeparatorChar);
        Assert.StartsWith("User song skipped: " + named + ":", line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// Kept comes before Given although the alphabet would reverse them, so the data folder's songs
    /// precede those of the extra folder and sorting applies only within a folder.
    /// </summary>
    [Fact]
    public void The_game_reads_the_data_folders_songs_and_the_command_lines_folder()
    {
        string data = Path.Combine(temp.Path, "data"), extra = Path.Combine(temp.Path, "extra");
        UserSongFolder.Write(Path.Combine(data, "songs"), "Kept");
        UserSongFolder.Write(extra, "Given");
        // These settings are static and shared by the whole process, so they are put back in the
        // finally block even when an assertion fails.
        var saved = (GameServices.AssetsDir, GameServices.DataDir, GameServices.ExtraSongsDir, GameServices.Sprites);
        try
        {
            (GameServices.AssetsDir, GameServices.DataDir, GameServices.ExtraSongsDir, GameServices.Sprites) = (RealCatalogue.Assets, data, extra, null);
            Assert.Equal(new[] { "Kept", "Given" }, Mine(HalcyonGame.LoadCatalogue())!.songs.Select(s => s.song));
            // Without an extra folder only its own songs go; those of the data folder stay.
            GameServices.ExtraSongsDir = null;
            Assert.Equal(new[] { "Kept" }, Mine(HalcyonGame.LoadCatalogue())!.songs.Select(s => s.song));
        }
        finally
        {
            (GameServices.AssetsDir, GameServices.DataDir, GameServices.ExtraSongsDir, GameServices.Sprites) = saved;
        }
    }
}
