/*
 * Checks the songs, music and sounds committed under assets against the rules of the game and
 * against the code that generates them. The song index is loaded once and shared by the tests, and
 * it also supplies one test case per song. Charts are composed again from each description and
 * compared with the stored ones, so a change to the composer or the chart generator also calls for
 * new committed charts.
 */
using Engine.Audio;
using Halcyon.Database;
using Halcyon.Music;
using Halcyon.Tests.Music;

namespace Halcyon.Tests.Charts;

/// <summary>The committed catalogue: complete, by the roster, and its charts match their descriptions.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Must stay above Catalogue: static fields are initialised in the order they are written, and
    /// the index is loaded from this path.
    /// </summary>
    private static readonly string Songs = Path.Combine(MusicTestKit.RepoRoot(), "assets", "songs");
    private static readonly IReadOnlyList<CatalogueCategory> Catalogue = CatalogueIndex.Load(Songs);

    [Fact]
    public void FollowsTheRoster()
    {
        var songs = Catalogue.SelectMany(c => c.Songs).ToList();
        Assert.True(Catalogue.Count >= 4);
        Assert.True(songs.Count >= 20);
        foreach (string starter in new[] { "Tutorial", "Quennet", "Pavelor" }) Assert.Contains(songs, s => s.Id == starter);
        Assert.Equal("gf", songs.Single(s => s.Id == "Tutorial").Description.Opponent);
        // The Tutorial's opponent gf is left out; each other opponent needs at least two songs,
        // and the failure message gives the name.
        foreach (string opponent in Voices.OpponentNames.Where(o => o != "gf"))
            Assert.True(songs.Count(s => s.Description.Opponent == opponent) >= 2, opponent);
        Assert.All(songs, s => Assert.InRange(s.Description.Length, 90, 180));
        Assert.Equal(songs.Count, songs.Select(s => s.Description.Title).Distinct().Count());
    }

    /// <summary>
    /// Sizes are worked out from the described lengths, without rendering anything.
    /// </summary>
    [Fact]
    public void The_whole_catalogue_rendered_fits_in_the_audio_cache_with_the_menu_music()
    {
        long songs = Catalogue.SelectMany(c => c.Songs).Sum(s => SongAudioCache.SongBytes(s.Description.Length));
        // The menus' loops are short: a few songs' worth leaves room for them.
        Assert.True(songs + 4 * SongAudioCache.SongBytes(SongDescription.MaxSongLength) <= SongAudioCache.DefaultCapBytes,
            $"the catalogue takes {songs >> 20} MiB rendered, the cap is {SongAudioCache.DefaultCapBytes >> 20} MiB");
    }

    /// <summary>
    /// Passing only the id gives each song its own named result, so a failure shows which one
    /// differs.
    /// </summary>
    public static TheoryData<string> SongIds() => new(Catalogue.SelectMany(c => c.Songs).Select(s => s.Id));

    [Theory]
    [MemberData(nameof(SongIds))]
    public void CommittedChartsAreTheGeneratedOnes(string id)
    {
        var song = Catalogue.SelectMany(c => c.Songs).Single(s => s.Id == id);
        var generated = ChartGenerator.GenerateAll(Composer.Compose(song.Description));
        foreach (var diff in Enum.GetValues<Difficult>())
        {
            var committed = ChartText.Load(song.ChartPath(diff));
            // Both sides are written by the same writer with section data included, so layout
            // differences in the committed text do not matter, only content.
            Assert.Equal(ChartText.Write(generated[diff], true), ChartText.Write(committed, true));
        }
    }

    [Fact]
    public void MenuMusicAndSoundsArePresent()
    {
        string root = MusicTestKit.RepoRoot();
        // Lobby, win and lose music must all be marked as loops.
        foreach (string m in SoundFiles.LobbyMusic.Append(SoundFiles.WinMusic).Append(SoundFiles.LoseMusic))
            Assert.True(SongDescription.Load(Path.Combine(root, "assets", "music", m)).Loop, m);
        var sounds = SoundEffects.All.Select(s => s.File).Concat([SoundFiles.Three, SoundFiles.Two, SoundFiles.One, SoundFiles.Go]);
        foreach (string f in sounds)
        {
            var pcm = AudioDecoder.DecodeFile(Path.Combine(root, "assets", "sounds", f));
            Assert.InRange(pcm.Seconds, 0.03, 5);
            // The loudest sample must be clearly audible yet stay below full scale, which is 1.
            Assert.InRange(pcm.Samples.Max(Math.Abs), 0.3f, 0.95f);
        }
    }
}
