/*
 * Checks how a launch picks the hot and new songs. Songs not owned are put in random order: up to
 * four become new, up to six more become hot, and owned songs fill the places hot has left. The
 * selection is stored, marked by flags in the song records and turned into the categories the game
 * shows; a launch on the same day reads it back instead of drawing again. Catalogue, ownership and
 * random source are prepared before Launch, because the draw happens during start-up.
 */
using Halcyon.PlayerData;
using Halcyon.Tovo;
using static Halcyon.Tests.PlayerData.PlayerDataWorld;

namespace Halcyon.Tests.PlayerData;

public sealed class HotAndNewTests : IDisposable
{
    private readonly PlayerDataWorld world = new("Tutorial", "Quennet", "Pavelor");

    public void Dispose() => world.Dispose();

    /// <summary>A catalogue of the three starter songs, more owned songs "Own0.." and songs not owned "Free0..".</summary>
    private void Catalogue(int notOwned, int owned)
    {
        world.AddSongs("Free", notOwned);
        // The owned count includes the three starter songs, which only become owned during Launch,
        // so it must be at least 3: with 5, two "Own" songs are added and unlocked.
        world.AddSongs("Own", owned - 3);
        for (int i = 0; i < owned - 3; i++)
            world.Data.UnlockSongData($"Own{i}");
    }

    private bool IsOwned(string id) => world.Data.GetSongData(id).IsOwned;

    /// <summary>Exactly the drawn songs wear the hot or new flag in their records.</summary>
    private void AssertFlagsFollow(HotAndNewSongData drawn, PlayerDataManager data)
    {
        // Goes through the whole catalogue, so a flag left on a song that was not drawn is caught
        // too.
        foreach (string id in world.Catalogue.Keys)
        {
            PlayerSongData record = data.GetSongData(id);
            Assert.Equal(drawn.HotSongs.Contains(id), record.IsHot);
            Assert.Equal(drawn.NewSongs.Contains(id), record.IsNew);
        }
    }

    [Fact]
    public void The_players_own_songs_are_never_drawn_hot_or_new_and_lose_a_flag_they_wore()
    {
        Catalogue(notOwned: 4, owned: 3);
        world.AddSongs("Mine", 30);
        foreach (string id in world.Catalogue.Keys.Where(id => id.StartsWith("Mine", StringComparison.Ordinal)))
            world.PlayersOwnSongs.Add(id);
        var flagged = world.Data.GetSongData("Mine0");
        flagged.IsHot = true;
        world.Data.SetSongData("Mine0", flagged);

        PlayerDataManager data = world.Launch();

        HotAndNewSongData drawn = data.GetHotAndNewSong();
        Assert.DoesNotContain(drawn.HotSongs.Concat(drawn.NewSongs), id => id.StartsWith("Mine", StringComparison.Ordinal));
        Assert.Equal(4, drawn.NewSongs.Count);
        // All four songs not owned went to new, so hot gets only the three starter songs; had the
        // 30 own songs been eligible, it would hold six.
        Assert.Equal(3, drawn.HotSongs.Count);
        Assert.False(data.GetSongData("Mine0").IsHot);
    }

    /// <summary>
    /// With 7 songs not owned and 5 owned, 4 become new, the 3 left go to hot and 3 owned songs
    /// bring it to six.
    /// </summary>
    [Theory]
    [InlineData(17, 3, 4, 6, 0)]  // 20 songs, 3 owned: all ten drawn are not owned
    [InlineData(7, 5, 4, 3, 3)]
    [InlineData(3, 10, 3, 0, 6)]
    [InlineData(0, 8, 0, 0, 6)]   // all owned
    [InlineData(0, 4, 0, 0, 4)]   // all owned, fewer than six
    [InlineData(5, 3, 4, 1, 3)]   // fewer owned songs than places left: all of them
    public void The_draw_fills_new_from_songs_not_owned_and_tops_hot_up_with_owned_songs(
        int notOwned, int owned, int expectedNew, int hotNotOwned, int hotOwned)
    {
        Catalogue(notOwned, owned);

        PlayerDataManager data = world.Launch();

        HotAndNewSongData drawn = data.GetHotAndNewSong();
        Assert.Equal(expectedNew, drawn.NewSongs.Count);
        Assert.All(drawn.NewSongs, id => Assert.False(IsOwned(id)));
        Assert.Equal(hotNotOwned + hotOwned, drawn.HotSongs.Count);
        // Songs not owned come before the owned ones in the hot list, so its front and its rest
        // can be checked apart.
        Assert.All(drawn.HotSongs.Take(hotNotOwned), id => Assert.False(IsOwned(id)));
        Assert.All(drawn.HotSongs.Skip(hotNotOwned), id => Assert.True(IsOwned(id)));
        Assert.Empty(drawn.HotSongs.Intersect(drawn.NewSongs));
        Assert.Equal(drawn.HotSongs.Count, drawn.HotSongs.Distinct().Count());

        Assert.Equal(drawn.HotSongs, Ids(data.GetHotSongCategory()));
        Assert.Equal(drawn.NewSongs, Ids(data.GetNewSongCategory()));
        // The combined category is shuffled on its own, so both sides are sorted and only the
        // contents are compared.
        Assert.Equal(drawn.HotSongs.Concat(drawn.NewSongs).Order(), Ids(data.GetHotAndNewSongCategory()).Order());
        Assert.Equal(("HOT", "NEW", "热 & 新"),
            (data.GetHotSongCategory().category, data.GetNewSongCategory().category, data.GetHotAndNewSongCategory().category));
        AssertFlagsFollow(drawn, data);
    }

    [Fact]
    public void Equal_random_keys_keep_catalogue_order_so_the_positions_show()
    {
        Catalogue(notOwned: 12, owned: 9);
        // Must be set before Launch, which hands the source to the new manager. Equal keys leave
        // the order as it was, so Free0 to Free3 become new, Free4 to Free9 hot, and Free10 and
        // Free11 are not drawn.
        world.RandomSource = () => new ConstantRandom();

        PlayerDataManager data = world.Launch();

        HotAndNewSongData drawn = data.GetHotAndNewSong();
        Assert.Equal(new[] { "Free0", "Free1", "Free2", "Free3" }, drawn.NewSongs);
        Assert.Equal(new[] { "Free4", "Free5", "Free6", "Free7", "Free8", "Free9" }, drawn.HotSongs);
        Assert.Equal(drawn.HotSongs.Concat(drawn.NewSongs), Ids(data.GetHotAndNewSongCategory()));
    }

    [Fact]
    public void The_owned_top_up_takes_the_first_of_the_owned_songs_in_random_order()
    {
        Catalogue(notOwned: 5, owned: 6);
        world.RandomSource = () => new CountdownRandom(); // later items get smaller keys: reversed order

        HotAndNewSongData drawn = world.Launch().GetHotAndNewSong();

        // Reversed, the songs not owned run from Free4 to Free0: four go to new and Free0 leads
        // hot. Five of the six owned songs follow from the end of the catalogue, which leaves out
        // Tutorial.
        Assert.Equal(new[] { "Free4", "Free3", "Free2", "Free1" }, drawn.NewSongs);
        Assert.Equal(new[] { "Free0", "Own2", "Own1", "Own0", "Pavelor", "Quennet" }, drawn.HotSongs);
    }

    [Fact]
    public void A_relaunch_on_the_same_day_shows_the_stored_selection_in_its_order()
    {
        Catalogue(notOwned: 15, owned: 6);
        PlayerDataManager first = world.Launch();
        var hot = Ids(first.GetHotSongCategory()).ToList();
        var fresh = Ids(first.GetNewSongCategory()).ToList();
        var records = world.Catalogue.Keys.ToDictionary(id => id, id => world.Store.GetString("Data_song_" + id));

        world.Clock.UtcNow = world.Clock.UtcNow.AddHours(3);
        // The world counts its seed up across launches, so each launch shuffles from a new seed,
        // yet a rerun of the test gives the same orders.
        var combinedOrders = new HashSet<string>();
        for (int launch = 0; launch < 4; launch++)
        {
            PlayerDataManager again = world.Launch();
            Assert.Equal(hot, Ids(again.GetHotSongCategory()));
            Assert.Equal(fresh, Ids(again.GetNewSongCategory()));
            Assert.Equal(hot.Concat(fresh).Order(), Ids(again.GetHotAndNewSongCategory()).Order());
            combinedOrders.Add(string.Join(",", Ids(again.GetHotAndNewSongCategory())));
        }

        Assert.True(combinedOrders.Count > 1, "the combined category is reshuffled at each launch");
        Assert.All(records, pair => Assert.Equal(pair.Value, world.Store.GetString("Data_song_" + pair.Key)));
    }

    [Fact]
    public void A_new_draw_clears_every_flag_outside_the_new_selection()
    {
        Catalogue(notOwned: 30, owned: 8);
        world.Launch();

        for (int day = 1; day <= 3; day++)
        {
            // One day on, the stored selection is out of date and a new draw starts. With 30 songs
            // not owned, hot needs no owned songs, and those dropped from yesterday's draw must
            // lose their flags.
            world.Clock.UtcNow = world.Clock.UtcNow.AddDays(1);
            PlayerDataManager data = world.Launch();
            HotAndNewSongData drawn = data.GetHotAndNewSong();
            Assert.Equal((4, 6), (drawn.NewSongs.Count, drawn.HotSongs.Count));
            AssertFlagsFollow(drawn, data);
        }
    }

    [Fact]
    public void An_empty_catalogue_gives_empty_categories_and_an_empty_stored_selection()
    {
        world.Catalogue.Clear();

        PlayerDataManager data = world.Launch();

        Assert.Empty(data.GetHotSongCategory().songs);
        Assert.Empty(data.GetNewSongCategory().songs);
        Assert.Empty(data.GetHotAndNewSongCategory().songs);
        Assert.Equal("{\"HotSongs\":[],\"NewSongs\":[]}", world.Store.GetString(PlayerDataKey.HOT_NEW_SONG));
    }

    [Fact]
    public void A_stored_song_gone_from_the_catalogue_is_left_out_but_kept_in_the_record()
    {
        // Marks the clock's day, 10 June, as already begun, so Launch keeps the planted selection
        // instead of drawing over it.
        world.Store.SetString("Next_Day_Login", "6/11/2025 12:00:00 AM");
        world.Store.SetString(PlayerDataKey.HOT_NEW_SONG, "{\"HotSongs\":[\"Gone\",\"Quennet\"],\"NewSongs\":[\"Tutorial\"]}");

        PlayerDataManager data = world.Launch();

        Assert.Equal(new[] { "Quennet" }, Ids(data.GetHotSongCategory()));
        Assert.Equal(new[] { "Tutorial" }, Ids(data.GetNewSongCategory()));
        Assert.Contains("\"Gone\"", world.Store.GetString(PlayerDataKey.HOT_NEW_SONG));
        Assert.Single(world.WarningsAbout("Gone"));
    }

    [Fact]
    public void Asking_for_a_category_before_init_builds_them()
    {
        world.AddSongs("Free", 6); // with the starter songs, not yet unlocked: 9 songs not owned

        // Nine songs not owned give four new and five hot; no owned song exists to fill the sixth
        // place.
        Assert.Equal(4, world.Data.GetNewSongCategory().songs.Count);
        Assert.Equal(5, world.Data.GetHotSongCategory().songs.Count);
        Assert.Equal(9, world.Data.GetHotAndNewSongCategory().songs.Count);
        Assert.True(world.Store.HasKey("Next_Day_Login"));
    }

    [Fact]
    public void An_absent_selection_is_written_at_once()
    {
        Assert.Empty(world.Data.GetHotAndNewSong().HotSongs);
        Assert.Equal("{\"HotSongs\":[],\"NewSongs\":[]}", world.Store.GetString(PlayerDataKey.HOT_NEW_SONG));
    }

    private sealed class ConstantRandom : Random
    {
        public override int Next() => 7;
    }

    private sealed class CountdownRandom : Random
    {
        /// <summary>
        /// Keys fall by one per call, 1000, 999, 998, so an ascending sort puts the last item
        /// first.
        /// </summary>
        private int next = 1000;

        public override int Next() => next--;
    }
}
