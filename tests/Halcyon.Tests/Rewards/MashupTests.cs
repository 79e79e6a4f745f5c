/*
 * Checks the mashup panel: which play buttons it offers, what a play costs, when it asks for an
 * interstitial, and how it draws songs and portraits. The panel is built on a canvas of its own,
 * with its play callback replaced by a recorder, so a press leaves an entry in plays and starts no
 * song. Its wallet and daily counts are those of the reward world, so tests prepare a case by
 * changing player data and calling Init to redraw. One test turns to the song list instead and
 * buys a song there.
 */
using System.Numerics;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Tovo;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.Tests.Rewards;

public sealed class MashupTests : IDisposable
{
    private readonly RewardWorld world = RewardWorld.Start();
    /// <summary>
    /// Each request to play, in order; an empty list shows that a press was refused.
    /// </summary>
    private readonly List<(string song, Difficult diff, bool mashup)> plays = new();
    private readonly UIMashupItem panel;

    public MashupTests()
    {
        var canvas = UiBuild.Canvas("MashupTestCanvas", 5);
        var (left, right) = UIMashupItemLayout.Portraits(DatabaseManager.Instance!.mashupCharacterDatabase, DatabaseManager.Instance.stagesData);
        panel = UIMashupItemLayout.Build(canvas.Transform, left, right);
        panel.play = (song, diff, mashup) => plays.Add((song, diff, mashup));
        // Sharing the world's wallet lets a gold play show up in world.Data.GetGold.
        panel.wallet = world.Data.Wallet;
        world.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Which buttons show, in the order free, gold, video. Free and gold take turns, so the usual
    /// triples are (true, false, true) and (false, true, true).
    /// </summary>
    private (bool free, bool gold, bool video) Buttons() =>
        (panel.btnPlayFree!.GameObject.ActiveSelf, panel.btnPlayGold!.GameObject.ActiveSelf, panel.btnPlayAds!.GameObject.ActiveSelf);

    [Fact]
    public void The_days_free_play_gives_way_to_gold_and_the_video_is_always_offered()
    {
        Assert.Equal((true, false, true), Buttons());
        Assert.Equal(Difficult.NORMAL, panel.currentDiff);
        Assert.True(world.Click(panel.btnPlayFree!));
        Assert.Equal((false, true, true), Buttons());
        Assert.Equal("200", panel.textPrice!.Text);
        var (song, diff, mashup) = Assert.Single(plays);
        // The song is drawn at random, so the test can only rule out the tutorial.
        Assert.NotEqual(UIMashupItem.TutorialSong, song);
        Assert.Equal((Difficult.NORMAL, true), (diff, mashup));

        // The very first song of a new player: no interstitial, and the first-play flag is set.
        Assert.Empty(world.Interstitials);
        Assert.True(world.Data.GetIsPlayingFirstTime());

        // A video play goes through its reward handler and leaves the buttons as they were, since
        // the free play was already spent.
        panel.OnRewardPlayAds(1);
        Assert.Equal(2, plays.Count);
        Assert.Equal((false, true, true), Buttons());
    }

    [Fact]
    public void A_gold_play_costs_two_hundred_and_always_asks_for_an_interstitial()
    {
        // Marks the day's free play as used. The panel only shows this after Init, which brings up
        // the gold button that the test clicks.
        world.Data.SetNumFreePlayMashupDaily(1);
        panel.Init();
        // One short of the price: the press must leave both the gold and the play list untouched.
        world.Data.SetGold(199);
        Assert.True(world.Click(panel.btnPlayGold!));
        Assert.Equal("金币不够 ", Toast.Current);
        Assert.Empty(plays);
        Assert.Equal(199, world.Data.GetGold());

        world.Data.SetGold(200);
        Assert.True(world.Click(panel.btnPlayGold!));
        // Exactly the price is enough, and it empties the wallet.
        Assert.Equal(0, world.Data.GetGold());
        Assert.Single(plays);
        Assert.Equal(["inter_play_everyone_sings_it"], world.Interstitials);
    }

    [Fact]
    public void A_free_play_after_the_first_song_asks_for_an_interstitial()
    {
        // With the first song marked as played, the exemption for a new player's very first song
        // no longer applies, so the free play asks for its ad.
        world.Data.SetPlayFirstTime();
        panel.OnPlayFree();
        Assert.Equal(["inter_play_everyone_sings_it"], world.Interstitials);
        // The day's free play is used: a second call plays nothing.
        panel.OnPlayFree();
        Assert.Single(plays);
    }

    [Fact]
    public void A_clock_set_back_a_month_brings_the_free_play_back_at_its_next_midnight_not_a_month_later()
    {
        panel.OnPlayFree();
        // The stored day now lies a month ahead. It must not pass for a new day, or setting the
        // clock back would hand out another free play.
        world.WallClock.UtcNow -= TimeSpan.FromDays(30);
        Assert.False(world.Data.IsFirstLoginInNewDay());
        panel.Init();
        Assert.Equal((false, true, true), Buttons());

        // One minute past the next UTC midnight, still about a month before the day the free play
        // was used.
        world.WallClock.UtcNow = world.WallClock.UtcNow.Date.AddDays(1).AddMinutes(1);
        Assert.True(world.Data.IsFirstLoginInNewDay());
        panel.Init();
        Assert.Equal((true, false, true), Buttons());
    }

    [Fact]
    public void Buying_a_song_keeps_what_its_record_gained_since_the_row_was_drawn()
    {
        // The row is drawn first on purpose: whatever it holds of the song's record is out of date
        // by the time OnBuy runs.
        var row = world.Ui.uiSongManger!.ShowRow("Brindle") ?? throw new InvalidOperationException("no Brindle row");
        // A play by video since the row was drawn counted a play.
        var record = world.Data.GetSongData("Brindle");
        record.PlayedAmount = 3;
        world.Data.SetSongData("Brindle", record);
        world.Data.SetGold(500);
        row.OnBuy();
        var stored = world.Data.GetSongData("Brindle");
        Assert.True(stored.IsOwned);
        // Had the purchase written back the record from when the row was drawn, the three plays
        // would be lost.
        Assert.Equal(3, stored.PlayedAmount);
        // The 500 gold set above is exactly the song's price.
        Assert.Equal(0, world.Data.GetGold());
    }

    [Fact]
    public void The_difficulty_steps_round_both_ways()
    {
        // From NORMAL the steps go to HARD, round to EASY, and back to HARD with the previous
        // button.
        Assert.True(world.Click(panel.btnNextDiff!));
        Assert.Equal((Difficult.HARD, "HARD"), (panel.currentDiff, panel.textDiff!.Text));
        Assert.True(world.Click(panel.btnNextDiff!));
        Assert.Equal(Difficult.EASY, panel.currentDiff);
        Assert.True(world.Click(panel.btnPrevDiff!));
        Assert.Equal(Difficult.HARD, panel.currentDiff);
        panel.OnChangeDiff(-1);
        Assert.Equal(Difficult.HARD, panel.currentDiff);
        // Values past the end go to the first difficulty and are not reduced by remainder: 5 gives
        // EASY, where 5 % 3 = 2 would give HARD. In the same way -1 gives the last one.
        panel.OnChangeDiff(5);
        Assert.Equal(Difficult.EASY, panel.currentDiff);
        Assert.Same(panel.listSpriteDiff[0], panel.imgDiff!.Sprite);
    }

    [Fact]
    public void The_draw_skips_the_tutorial_and_takes_the_fallback_after_twenty_tutorials()
    {
        // With nothing but the tutorial to draw, every try fails and the fallback song comes back,
        // so the draw ends even on such a list.
        Assert.Equal("Pavelor", UIMashupItem.DrawSong(["Tutorial"], new Random(3)));
        var songs = DatabaseManager.Instance!.GetSongsDictionary().Keys.ToList();
        Assert.Contains("Tutorial", songs);
        var random = new Random(11);
        // Sixty draws per song make it all but impossible to miss one, and the seed keeps the
        // result the same on each run.
        var drawn = Enumerable.Range(0, 60 * songs.Count).Select(_ => UIMashupItem.DrawSong(songs, random)).ToList();
        Assert.DoesNotContain("Tutorial", drawn);
        Assert.Equal(songs.Where(s => s != "Tutorial").OrderBy(s => s), drawn.Distinct().OrderBy(s => s));
    }

    [Fact]
    public void The_portraits_are_drawn_again_each_time_the_panel_is_shown()
    {
        var seen = new HashSet<Engine.Graphics.Sprite?>();
        for (int i = 0; i < 20; i++)
        {
            panel.Init();
            // A set keeps distinct sprites only, so a count above one proves that Init changed the
            // portrait at least once in twenty showings.
            seen.Add(panel.imgLeft!.Sprite);
        }
        Assert.True(seen.Count > 1, "the left portrait never changed");
        Assert.All(seen, s => Assert.Contains(s, panel.listSpriteLeft));
    }
}
