/*
 * Loads the shipped catalogue from the repository's assets and checks that it is complete and
 * consistent: songs, stages, opponents' pictures, lengths and charts. RealCatalogue does the
 * costly load in its constructor, and xUnit shares that one instance among the tests of the class,
 * so they only read from it. Most checks compare two parts of the catalogue with each other, or
 * with the song descriptions on disk, so adding content does not break them.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Graphics;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Music;
using Halcyon.Scenes;
using Halcyon.Tests.Fsm;
using Halcyon.Tests.Music;

namespace Halcyon.Tests.Catalogue;

/// <summary>The game's own catalogue loaded once, with its pictures rasterised small.</summary>
public sealed class RealCatalogue
{
    /// <summary>
    /// Found from the repository root, so these are the authored assets themselves.
    /// </summary>
    public static readonly string Assets = Path.Combine(MusicTestKit.RepoRoot(), "assets");

    /// <summary>
    /// The temporary folder is deleted when the constructor returns, so whatever the tests need to
    /// know about the cache must be recorded here.
    /// </summary>
    public RealCatalogue()
    {
        using var data = new TempFolder();
        Catalogue = CatalogueLoader.Load(Assets, Path.Combine(data.Path, "cache"), SpriteAtlas.Build(Path.Combine(Assets, "sprites"), SpriteAtlas.MinScale), []);
        // A cache folder that was never created counts as zero files, the same as an empty one.
        CacheFilesAfterLoad = Directory.Exists(Path.Combine(data.Path, "cache")) ? Directory.GetFiles(Path.Combine(data.Path, "cache"), "*", SearchOption.AllDirectories).Length : 0;
    }

    public LoadedCatalogue Catalogue { get; }
    public int CacheFilesAfterLoad { get; }
}

/// <summary>
/// The fixture is passed in by xUnit. A test that changed the catalogue would change it for the
/// tests that run after it.
/// </summary>
public sealed class CatalogueLoaderTests(RealCatalogue real) : IClassFixture<RealCatalogue>
{
    private readonly LoadedCatalogue catalogue = real.Catalogue;
    /// <summary>
    /// In category order, and walked anew on each use.
    /// </summary>
    private IEnumerable<SongData> Songs => catalogue.Songs.CategoriesInOrder.SelectMany(c => c.songs);

    [Fact]
    public void The_authored_catalogue_has_the_roster_and_a_stage_for_every_song()
    {
        // Lower bounds, so new categories and songs need no change here.
        Assert.True(catalogue.Songs.CategoriesInOrder.Count >= 4);
        Assert.True(Songs.Count() >= 20);
        // The players' own songs are not part of the authored catalogue.
        Assert.DoesNotContain(catalogue.Songs.CategoriesInOrder, c => c.category == CatalogueLoader.UserCategory);
        foreach (string starter in new[] { "Tutorial", "Quennet", "Pavelor" }) Assert.Contains(Songs, s => s.song == starter);
        Assert.Equal("gf", catalogue.Stages.dictionaryStagesAll["Tutorial"].characters!.characterName);
        Assert.All(Songs, s => Assert.NotNull(catalogue.Stages.dictionaryStagesAll[s.song].characters));
        // The line above finds a stage for every song. With song names distinct, the equal count
        // also rules out a stage that has no song.
        Assert.Equal(Songs.Count(), catalogue.Stages.dictionaryStagesAll.Count);
        // Compares sequences, so a category's stages must be in the same order as its songs, not
        // merely the same set.
        foreach (var category in catalogue.Songs.CategoriesInOrder)
            Assert.Equal(category.songs.Select(s => s.song), catalogue.Stages.dictionaryCategoryStages[category.category].dictionaryStages.Keys);
    }

    [Fact]
    public void Every_opponent_has_its_three_pictures_and_the_mashup_pool_has_six()
    {
        // Several stages can share an opponent, and the mashup pool can repeat one, so each
        // character is checked once.
        var opponents = catalogue.Stages.dictionaryStagesAll.Values.Select(s => s.characters!)
            .Concat(catalogue.Mashup.CharactersMashup).Distinct().ToList();
        Assert.All(opponents, c =>
        {
            // Picture names are built from the character's name. A missing picture gives null here
            // and fails the comparison with the expected name shown, instead of throwing.
            Assert.Equal("icon_song_" + c.characterName, c.iconSong?.Name);
            Assert.Equal("icon_battle_" + c.characterName, c.iconBattle?.Name);
            Assert.Equal("stage_" + c.characterName, c.backgroundImage?.Name);
        });
        Assert.True(catalogue.Mashup.CharactersMashup.Count >= 6);
        // A repeated character would let the pool reach six entries with fewer than six opponents.
        Assert.Equal(catalogue.Mashup.CharactersMashup.Count, catalogue.Mashup.CharactersMashup.Distinct().Count());
    }

    [Fact]
    public void Songs_report_their_length_and_carry_their_charts_without_rendering_at_load()
    {
        // Rendered audio would leave files in the cache, so none there means that the load
        // rendered nothing into it.
        Assert.Equal(0, real.CacheFilesAfterLoad);
        var songsDir = Path.Combine(RealCatalogue.Assets, "songs");
        foreach (var song in Songs)
        {
            // Read again from disk, so the loaded song is compared with its source and not with
            // itself.
            var d = SongDescription.Load(Path.Combine(songsDir, song.song, "song.json"));
            Assert.Equal(AudioLoadState.Unloaded, song.clipSong!.LoadState);
            // The length is there although the clip is unloaded, so it comes from the description
            // and not from samples.
            Assert.Equal((float)d.Length, song.GetMusicLength());
            Assert.Equal(d.TimeOffset, song.timeDataOffset);
            // A score above zero at every difficulty shows that each has a chart with something to
            // hit.
            Assert.All(Enum.GetValues<Difficult>(), diff => Assert.True(song.GetMaxScore(diff) > 0, $"{song.song} {diff}"));
        }
    }
}
