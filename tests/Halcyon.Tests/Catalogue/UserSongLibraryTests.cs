using Engine.Diagnostics;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Tests.Catalogue;

/// <summary>
/// The player's own songs as the library keeps them: music becomes songs through the chart maker and the
/// cache, folders are read again when they change. The analyses run on the test's thread and the folders
/// are read when the test says, so nothing here waits on a worker.
/// </summary>
public sealed class UserSongLibraryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    private readonly string songs, data;
    private readonly FakeChartMaker maker = new();
    private readonly List<UserSongLibrary> libraries = new();

    private static readonly Dictionary<string, CharacterDatabase> Characters = new[] { "gf", "marlo", "vesper" }
        .ToDictionary(n => n, n => new CharacterDatabase { characterName = n });

    public UserSongLibraryTests()
    {
        songs = Path.Combine(temp.Path, "songs");
        data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(songs);
    }

    public void Dispose()
    {
        foreach (var library in libraries) library.Dispose();
        log.Dispose();
        temp.Dispose();
    }

    private UserSongLibrary Library(Func<double>? clock = null, IChartMaker? chartMaker = null)
    {
        var library = new UserSongLibrary(new[] { songs }, Path.Combine(data, "cache"), chartMaker ?? maker, Characters, new[] { "marlo", "vesper" }, clock);
        libraries.Add(library);
        library.Load();
        return library;
    }

    private string Music(string name, double seconds = 24) => MusicFixtures.Clicks(Path.Combine(songs, name), seconds);

    [Fact]
    public void A_music_file_is_analysed_into_a_playable_song_named_by_its_file()
    {
        Music("Lumen Bay - Night Swim.wav");
        var library = Library();

        var song = Assert.Single(library.Songs);
        Assert.Equal("Lumen Bay - Night Swim.wav", song.Id);
        Assert.Equal(UserSongState.Analysing, song.State);
        Assert.Equal(new SongTags("Night Swim", "Lumen Bay"), song.Tags);
        Assert.Equal("Night Swim · Lumen Bay", song.DisplayName);
        // Listed while it is analysed, so its row can show how far it has come.
        Assert.Same(song.Data, Assert.Single(library.Category.songs));
        Assert.Contains(song.Opponent, new[] { "marlo", "vesper" });

        int changes = 0;
        library.Changed += () => changes++;
        library.RunAnalyses();

        Assert.Equal(UserSongState.Ready, song.State);
        Assert.Equal(1, changes);
        Assert.Equal(1.0, song.Progress);
        Assert.Equal(120, song.Tempo);
        Assert.True(song.Data.dataEasy.playerNotes < song.Data.dataHard.playerNotes);
        Assert.NotNull(song.Data.clipSong);
        Assert.Empty(library.Skipped);
    }

    [Fact]
    public void The_same_music_is_analysed_once_and_again_when_its_bytes_or_the_maker_change()
    {
        string file = Music("loop.wav");
        var first = Library();
        first.RunAnalyses();
        Assert.Equal(1, maker.Calls);
        var made = first.Songs[0].Data.dataHard;

        // Another start reads the kept charts.
        var second = Library();
        second.RunAnalyses();
        Assert.Equal(1, maker.Calls);
        Assert.Equal(UserSongState.Ready, second.Songs[0].State);
        Assert.Equal(ChartText.Write(new SongJson { song = made }), ChartText.Write(new SongJson { song = second.Songs[0].Data.dataHard }));

        // Other bytes under the same name: analysed again.
        MusicFixtures.Clicks(file, seconds: 30);
        second.Rescan();
        Assert.Equal(UserSongState.Analysing, second.Songs[0].State);
        second.RunAnalyses();
        Assert.Equal(2, maker.Calls);
        Assert.True(second.Songs[0].Data.dataHard.playerNotes > made.playerNotes);

        // A new version of the maker makes its own charts.
        maker.Version = 2;
        Library().RunAnalyses();
        Assert.Equal(3, maker.Calls);
        // One entry per sound: the newer version's charts took the place of the older's.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(data, "cache", "charts"), "*.json").Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "cache", "charts"), "*.tmp"));
    }

    /// <summary>Ways a cache entry can be other than the chart maker wrote it: cut short, or rewritten by someone.</summary>
    private static void Damage(string entry, string how)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(entry))!.AsObject();
        switch (how)
        {
            case "cut short": File.WriteAllText(entry, "{\"version\": 1, \"easy\": {\"song\": "); return;
            case "empty charts":
                foreach (var member in new[] { "easy", "normal", "hard" }) json[member] = System.Text.Json.Nodes.JsonNode.Parse("""{"song": {"notes": []}}""");
                break;
            case "offset of -1e7": json["timeOffset"] = -1e7; break;
            case "300,000 notes":
                var notes = string.Join(",", Enumerable.Range(0, 300_000).Select(i => $"[{4000 + i * 0.06:0.##}, {i % 4}, 0]"));
                json["hard"] = System.Text.Json.Nodes.JsonNode.Parse("{\"song\": {\"speed\": 1.6, \"notes\": [{\"mustHitSection\": true, \"sectionNotes\": [" + notes + "]}]}}");
                break;
            default: throw new ArgumentException(how);
        }
        File.WriteAllText(entry, json.ToJsonString());
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("empty charts")]
    [InlineData("offset of -1e7")]
    [InlineData("300,000 notes")]
    public void A_cache_entry_that_cannot_be_read_is_made_again(string how)
    {
        string file = Music("loop.wav");
        Library().RunAnalyses();
        string entry = Path.Combine(data, "cache", "charts", ChartCache.ContentHash(new[] { file }) + ".json");
        Damage(entry, how);

        var again = Library();
        again.RunAnalyses();
        Assert.Equal(UserSongState.Ready, again.Songs[0].State);
        Assert.Equal(2, maker.Calls);
        Assert.NotNull(new ChartCache(Path.Combine(data, "cache")).TryRead(ChartCache.ContentHash(new[] { file }), maker.Version)?.Charts);
        log.Lines.RemoveAll(l => l.Message.StartsWith("Chart cache: ", StringComparison.Ordinal));
    }

    [Fact]
    public void At_start_the_charts_kept_for_songs_that_are_gone_are_let_go_and_the_others_stay()
    {
        string kept = Music("kept.wav"), gone = Music("gone.wav", seconds: 25);
        Library().RunAnalyses();
        string charts = Path.Combine(data, "cache", "charts");
        string Entry(string file) => Path.Combine(charts, ChartCache.ContentHash(new[] { file }) + ".json");
        string keptEntry = Entry(kept), goneEntry = Entry(gone);
        // An entry written before entries named their music cannot be judged: it stays.
        string older = Path.Combine(charts, new string('0', 64) + ".json");
        File.WriteAllText(older, $"{{\"version\": {maker.Version}, \"failure\": \"no beat\"}}");
        File.Delete(gone);

        var again = Library();
        again.RunAnalyses();
        Assert.Equal(new[] { keptEntry, older }.Order(), Directory.GetFiles(charts).Order());
        Assert.Equal(UserSongState.Ready, Assert.Single(again.Songs).State);
        Assert.Equal(2, maker.Calls);
    }

    [Fact]
    public void A_kept_failure_is_shown_as_one_line_of_bounded_text()
    {
        string file = Music("loop.wav");
        string hash = ChartCache.ContentHash(new[] { file });
        new ChartCache(Path.Combine(data, "cache")).WriteFailure(hash, maker.Version, "no beat\n2027-01-04 12:00:00.000 ERROR forged line" + new string('x', 5000), new[] { file });

        var library = Library();
        library.RunAnalyses();

        var skipped = Assert.Single(library.Skipped);
        Assert.DoesNotContain('\n', skipped.Reason);
        Assert.True(skipped.Reason.Length < 1000, $"a kept reason of {skipped.Reason.Length} characters");
        Assert.Equal(0, maker.Calls);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_costs_an_analysis_not_the_song()
    {
        Music("loop.wav");
        Directory.CreateDirectory(Path.Combine(data, "cache"));
        File.WriteAllText(Path.Combine(data, "cache", "charts"), "a file where the cache's folder would be");
        var library = Library();
        library.RunAnalyses();
        Assert.Equal(UserSongState.Ready, library.Songs[0].State);
        Assert.Single(log.Lines, l => l.Message.StartsWith("Chart cache: ", StringComparison.Ordinal) && l.Message.Contains("cannot be written"));
        log.Lines.RemoveAll(l => l.Message.StartsWith("Chart cache: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_whose_charts_the_player_wrote_plays_them_and_is_never_analysed()
    {
        UserSongFolder.Write(songs, "Handmade", opponent: "vesper");
        var bare = Path.Combine(songs, "Bare");
        Directory.CreateDirectory(bare);
        MusicFixtures.Clicks(Path.Combine(bare, "instrumental.wav"));
        MusicFixtures.Clicks(Path.Combine(bare, "vocals.wav"));
        File.WriteAllText(Path.Combine(bare, "song.json"), """{"opponent": "marlo"}""");
        var library = Library();
        library.RunAnalyses();

        var handmade = library.Find("Handmade")!;
        Assert.Equal(UserSongState.Ready, handmade.State);
        Assert.False(handmade.Generated);
        Assert.Equal(3, handmade.Data.dataNormal.playerNotes);
        Assert.Equal("vesper", handmade.Opponent);

        var made = library.Find("Bare")!;
        Assert.Equal(UserSongState.Ready, made.State);
        Assert.Equal("marlo", made.Opponent);
        Assert.NotNull(made.Data.clipSong);
        Assert.NotNull(made.Data.clipVoice);
        Assert.Equal(1, maker.Calls);

        // One chart written by hand is enough for the rule: the other two must be there too, not made.
        File.WriteAllText(Path.Combine(bare, "hard.json"), UserSongFolder.Chart);
        library.Rescan();
        Assert.Equal(UserSongState.Failed, library.Find("Bare")!.State);
        Assert.Contains("easy.json", library.Find("Bare")!.Failure);
        Assert.Equal(1, maker.Calls);
    }

    /// <summary>Music that cannot become a song: each gets its reason and is not listed as playable.</summary>
    public static TheoryData<string, Action<string>, string> BadMusic => new()
    {
        { "not audio", path => File.WriteAllText(path, "these are the words of a song, not its sound"), "cannot be read as music" },
        { "truncated", path => File.WriteAllBytes(path, File.ReadAllBytes(MusicFixtures.Clicks(path))[..5000]), "the WAV data chunk claims" },
        { "empty", path => File.WriteAllBytes(path, Array.Empty<byte>()), "empty" },
        { "silent", path => WavFile.Write(path, new float[MusicFixtures.Rate * 25], MusicFixtures.Rate, 1), "the music is silent" },
        // The header promises 30 s; what follows it is no sound: the probe passes, the decoding does not.
        { "undecodable", path => File.WriteAllBytes(path, MusicFixtures.FlacHeaderOverNoise(seconds: 30)), "cannot be decoded" },
        { "too short", path => MusicFixtures.Clicks(path, seconds: 12), "a song needs at least 20 s" },
        { "too long", path => MusicFixtures.LongSilence(path, 21 * 60), "a song may last at most 20 min" },
    };

    [Theory]
    [MemberData(nameof(BadMusic))]
    public void Music_that_cannot_be_a_song_is_left_out_with_its_reason(string what, Action<string> write, string reason)
    {
        string file = Path.Combine(songs, what + ".wav");
        write(file);
        var library = Library();
        library.RunAnalyses();

        var song = Assert.Single(library.Songs);
        Assert.Equal(UserSongState.Failed, song.State);
        Assert.Empty(library.Category.songs);
        var skipped = Assert.Single(library.Skipped);
        Assert.Equal(file, skipped.Folder);
        Assert.Contains(reason, skipped.Reason);
        Assert.StartsWith(file, skipped.Reason);
        // Nothing was written but the cache, inside the data folder.
        Assert.Equal(new[] { file }, Directory.GetFiles(songs));
        log.Lines.RemoveAll(l => l.Message.StartsWith("User song skipped: ", StringComparison.Ordinal));
    }

    /// <summary>A chart maker whose first analysis sees its file rewritten (longer) before it is done.</summary>
    private sealed class RewrittenWhileAnalysed(string file) : IChartMaker
    {
        public readonly FakeChartMaker Inner = new();
        public int Version => Inner.Version;

        public Halcyon.Catalogue.Analysis.AutoChartResult Make(Engine.Audio.PcmAudio audio, string songId, Action<double> progress, CancellationToken cancel)
        {
            if (Inner.Calls == 0) MusicFixtures.Clicks(file, seconds: 30);
            return Inner.Make(audio, songId, progress, cancel);
        }
    }

    [Fact]
    public void Music_that_changes_while_it_is_analysed_is_analysed_again_and_only_its_new_bytes_are_kept()
    {
        string file = Music("moving.wav");
        string oldHash = ChartCache.ContentHash(new[] { file });
        var rewriting = new RewrittenWhileAnalysed(file);
        var library = Library(chartMaker: rewriting);
        library.RunAnalyses();

        Assert.Equal(2, rewriting.Inner.Calls);
        var song = Assert.Single(library.Songs);
        Assert.Equal(UserSongState.Ready, song.State);
        var cache = new ChartCache(Path.Combine(data, "cache"));
        Assert.Null(cache.TryRead(oldHash, rewriting.Version));
        var kept = cache.TryRead(ChartCache.ContentHash(new[] { file }), rewriting.Version)?.Charts;
        Assert.NotNull(kept);
        Assert.Equal(30, kept.Seconds, 1);
    }

    [Fact]
    public void Copies_of_music_that_cannot_be_charted_share_one_analysis_and_each_names_its_own_file()
    {
        string first = Path.Combine(songs, "first.wav"), copy = Path.Combine(songs, "copy.wav");
        MusicFixtures.LongSilence(first, 24);
        File.Copy(first, copy);

        // at the analysis, and again at the next start from the cache
        foreach (var library in new[] { Library(), Library() })
        {
            library.RunAnalyses();
            Assert.Equal(2, library.Skipped.Count);
            foreach (var skipped in library.Skipped)
                Assert.Equal($"{skipped.Folder}: the music is silent", skipped.Reason);
        }
        Assert.Equal(1, maker.Calls);
        log.Lines.RemoveAll(l => l.Message.StartsWith("User song skipped: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Songs_added_changed_and_removed_are_followed_when_the_folders_are_read_again()
    {
        Music("first.wav");
        var library = Library();
        library.RunAnalyses();
        int changes = 0;
        library.Changed += () => changes++;

        library.Rescan();
        Assert.Equal(0, changes); // nothing changed, nothing raised

        Music("second.wav");
        UserSongFolder.Write(songs, "Folder Song");
        library.Rescan();
        Assert.Equal(new[] { "Folder Song", "first.wav", "second.wav" }, library.Songs.Select(s => s.Id));
        Assert.Equal(UserSongState.Analysing, library.Find("second.wav")!.State);
        Assert.Equal(UserSongState.Ready, library.Find("Folder Song")!.State);
        var first = library.Find("first.wav")!;

        // The removed song's analysis is called off before it runs.
        File.Delete(Path.Combine(songs, "second.wav"));
        File.WriteAllText(Path.Combine(songs, "first.wav"), "not music any more");
        library.Rescan();
        library.RunAnalyses();
        Assert.Null(library.Find("second.wav"));
        Assert.NotSame(first, library.Find("first.wav"));
        Assert.Equal(UserSongState.Failed, library.Find("first.wav")!.State);
        Assert.Equal(new[] { "Folder Song" }, library.Category.songs.Select(s => s.song));
        Assert.Equal(1, maker.Calls);
        Assert.Equal(2, changes);
        log.Lines.RemoveAll(l => l.Message.StartsWith("User song skipped: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_look_reads_only_the_songs_whose_change_times_moved()
    {
        string handmade = UserSongFolder.Write(songs, "Handmade", vocals: true);
        Music("first.wav");
        var library = Library();
        library.RunAnalyses();
        var before = library.Songs.ToList();

        // A chart written in place, its time put back: only a look that listed the folder's files would see it.
        string chart = Path.Combine(handmade, "hard.json");
        var written = File.GetLastWriteTimeUtc(chart);
        File.AppendAllText(chart, "\n");
        File.SetLastWriteTimeUtc(chart, written);
        Assert.False(library.Look());
        Assert.Equal(before, library.Songs);

        // A song added to a root, a song's music rewritten, a file removed from a song's folder: each is seen.
        UserSongFolder.Write(songs, "Second");
        Assert.True(library.Look());
        Assert.Equal(new[] { "Handmade", "Second", "first.wav" }, library.Songs.Select(s => s.Id));
        Assert.Same(before[0], library.Find("Handmade"));
        Music("first.wav", seconds: 30);
        Assert.True(library.Look());
        Assert.NotSame(before[1], library.Find("first.wav"));
        File.Delete(Path.Combine(handmade, "vocals.wav"));
        Assert.True(library.Look());
        Assert.NotSame(before[0], library.Find("Handmade"));
        Assert.Null(library.Find("Handmade")!.Data.clipVoice);
        Assert.False(library.Look());
    }

    [Fact]
    public void The_watcher_reads_the_folders_once_a_change_has_settled()
    {
        double now = 0;
        var library = Library(clock: () => now);
        library.StartWatching(analyseOnWorker: false);
        Assert.Empty(library.Songs);

        // Each look lets the settle time pass since the change heard last: an event of the same change that the
        // watcher's thread delivers late (a busy machine) starts that time again. While a look runs on its worker
        // the clock stands: spinning here must not run it on to the periodic look.
        bool SettledInto(int count)
        {
            if (library.ChangeHeard && !library.Looking) now += UserSongLibrary.Settle;
            library.Update();
            return library.Songs.Count == count;
        }

        Music("dropped.wav");
        Assert.True(Eventually(() => library.ChangeHeard), "the watcher did not hear the file");
        // Until the change has settled nothing is read: a copy may still be going on.
        library.Update();
        Assert.Empty(library.Songs);
        Assert.True(Eventually(() => SettledInto(1)), "the dropped file did not appear");

        File.Delete(Path.Combine(songs, "dropped.wav"));
        Assert.True(Eventually(() => library.ChangeHeard), "the watcher did not hear the removal");
        Assert.True(Eventually(() => SettledInto(0)), "the removed file did not go");
        // All of it by the watcher: the periodic look was not due.
        Assert.True(now < UserSongLibrary.LookEvery);
    }

    [Fact]
    public void Without_a_change_heard_the_folders_are_still_looked_at_every_few_seconds()
    {
        double now = 0;
        var library = Library(clock: () => now);
        Music("quiet.wav");
        library.StartWatching(analyseOnWorker: false);
        library.Update();
        Assert.Empty(library.Songs);
        now += UserSongLibrary.LookEvery;
        Assert.True(Eventually(() => { library.Update(); return library.Songs.Count == 1; }));
    }

    /// <summary>Polls <paramref name="condition"/> until it holds or the time is up (real time: files and threads).</summary>
    // Generous: reading and analysing a dropped file on a busy machine takes a while; the wait ends as soon as it is done.
    private static bool Eventually(Func<bool> condition, double seconds = 300)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Yield();
        }
        return condition();
    }
}
