/*
 * Tests the writer that turns a music file into a song folder with charts. The main test writes a
 * folder with a fake chart maker, loads it through the user song library as if a player had put it
 * there, and compares what was loaded with what was made. It then writes again and expects a
 * refusal. The theory feeds in music that cannot be charted and checks that the reason is given
 * and no folder is left behind.
 */
using Engine.Diagnostics;
using Halcyon.Catalogue;
using Halcyon.Database;

namespace Halcyon.Tests.Catalogue;

/// <summary>The chart tool's folder: charts made from music, written so that they load as charts written by hand.</summary>
public sealed class ChartSetWriterTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Counts its calls, which shows whether loading the folder had charts made a second time.
    /// </summary>
    private readonly FakeChartMaker maker = new();
    private static readonly string[] Opponents = { "marlo", "vesper" };

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void The_folder_written_is_a_song_with_its_own_charts()
    {
        // Artist and title are in the file name, which is where the tags expected further down
        // come from.
        string music = MusicFixtures.Clicks(temp.File("Lake Choir - Still Water.wav"));
        string songs = temp.File("songs");
        string folder = Path.Combine(songs, "Still Water");
        var progress = new List<double>();
        var made = ChartSetWriter.Write(music, folder, maker, Opponents, progress.Add);

        // Sorted by ordinal because the file system promises no order.
        Assert.Equal(new[] { "easy.json", "hard.json", "instrumental.wav", "normal.json", "song.json" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The music is copied unchanged, not decoded and encoded again.
        Assert.Equal(File.ReadAllBytes(music), File.ReadAllBytes(Path.Combine(folder, "instrumental.wav")));
        Assert.Contains(1.0, progress);

        // The library gets "gf" as well as the two opponents, but the pool that opponents are
        // picked from holds only those two.
        var characters = new[] { "gf", "marlo", "vesper" }.ToDictionary(n => n, n => new CharacterDatabase { characterName = n });
        using var library = new UserSongLibrary(new[] { songs }, temp.File("data"), maker, characters, Opponents);
        library.Load();
        var song = Assert.Single(library.Songs);
        Assert.Equal(UserSongState.Ready, song.State);
        // Not marked as generated: the library treats the charts in the folder as the song's own.
        Assert.False(song.Generated);
        Assert.Equal(new SongTags("Still Water", "Lake Choir"), song.Tags);
        // The opponent follows from the title and the pool, so the writer and the library must
        // agree on it.
        Assert.Equal(UserSongLibrary.OpponentFor("Still Water", Opponents), song.Opponent);
        Assert.Equal(made.Charts[Difficult.HARD].song.playerNotes, song.Data.dataHard.playerNotes);
        // The one call was the writer's; loading took the charts from the folder.
        Assert.Equal(1, maker.Calls);

        // Written once: the player's edits are never overwritten by a second run.
        var again = Assert.Throws<UserSongException>(() => ChartSetWriter.Write(music, folder, maker, Opponents));
        Assert.Contains("already holds a song's charts", again.Message);
    }

    [Theory]
    [InlineData("notes.txt", "not a music file")]
    [InlineData("short.wav", "a song needs at least 20 s")]
    [InlineData("silent.wav", "the music is silent")]
    public void Music_that_cannot_be_charted_writes_nothing(string name, string reason)
    {
        string music = temp.File(name);
        // Each file fails for one reason only. The silent one lasts 25 s, so it passes the 20 s
        // minimum and is refused for its silence; the short one has audible clicks but lasts only
        // 5 s.
        if (name == "short.wav") MusicFixtures.Clicks(music, seconds: 5);
        else if (name == "silent.wav") Halcyon.Music.WavFile.Write(music, new float[MusicFixtures.Rate * 25], MusicFixtures.Rate, 1);
        else File.WriteAllText(music, "la la la");
        string folder = temp.File("out");

        var e = Assert.Throws<UserSongException>(() => ChartSetWriter.Write(music, folder, maker, Opponents));
        Assert.Contains(reason, e.Message);
        // The folder itself must not exist, so the music has to be judged before anything is
        // created.
        Assert.False(Directory.Exists(folder));
    }
}
