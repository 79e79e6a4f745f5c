/*
 * Checks the lobby's own behaviour: the gold counter, the timed interstitial, the notification
 * dots, the song rows and the category tabs. Each test boots a game of its own through
 * LobbyWorld.Start, changes the save or presses a button, lets simulated time pass with Step,
 * RunFor or RunUntil, and then reads what the screen objects show. Times are differences of
 * lobby.Clock, so the limits in seconds are simulated and do not depend on the machine. A change
 * written straight to the player data reaches a song row only after ReloadCurrentCategory, so
 * tests that edit a record reload before they fetch the row.
 */
using Engine.Core;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Tovo;
using Halcyon.Tests.PlayerData;
using Halcyon.UI;
using Halcyon.UI.Lobby;
using Halcyon.Utilities;

namespace Halcyon.Tests.Lobby;

public sealed class LobbyTests
{
    /// <summary>
    /// Reads the balance from the label rather than from the data, which is what shows a count in
    /// progress. The thousands commas are removed first, so "1,600" gives 1600; a label that is not
    /// a number throws and fails the test.
    /// </summary>
    private static int Shown(UILobby screen) => int.Parse(screen.txtGold!.Text.Replace(",", ""));

    /// <summary>
    /// The counter is sampled four times after the change: just before the delay ends, mid-count,
    /// after the end, and for the coin's size. With 100 to 400 that is at about 0.98 s (still 100),
    /// 1.14 s (between 101 and 399) and 1.4 s (400). With 1600 to 1100 the delay is 0, so the same
    /// points fall 1 s earlier.
    /// </summary>
    [Theory]
    // A gain waits a second for the coins to fly in, a spend counts at once; both take 0.3 s.
    [InlineData(100, 400, 1.0)]
    [InlineData(1600, 1100, 0.0)]
    public void The_gold_counter_counts_to_the_new_balance_after_its_delay_and_the_coin_pulses_then(int from, int to, double delay)
    {
        using var lobby = LobbyWorld.Start();
        lobby.Data.SetGold(from);
        // Longer than the slowest count, 1 s of delay and 0.3 s of counting, so the counter rests
        // at the start value whichever way this first change went.
        lobby.RunFor(1.5);
        Assert.Equal(from, Shown(lobby.Screen));

        lobby.Data.SetGold(to);
        double changed = lobby.Clock;
        // For a spend the limit is -0.02 s, which is already met, so the start value is checked
        // before the count has had time to move.
        lobby.RunUntil(() => lobby.Clock - changed >= delay - 0.02, 2);
        Assert.Equal(from, Shown(lobby.Screen));
        Assert.Equal(1f, lobby.Screen.transCoin!.LocalScale.X, 2);

        // Mid-count: between the two balances, the coin grown.
        lobby.RunUntil(() => lobby.Clock - changed >= delay + 0.14, 2);
        int mid = Shown(lobby.Screen);
        // Both ends are left out, so a counter that has not started or has already jumped to its
        // target fails. Min and Max let one line serve gains and spends.
        Assert.InRange(mid, Math.Min(from, to) + 1, Math.Max(from, to) - 1);
        Assert.True(lobby.Screen.transCoin.LocalScale.X > 1.1f);

        // The count ends 0.3 s after the delay; the extra 0.1 s leaves room for frame steps and
        // for the coin to shrink back.
        lobby.RunUntil(() => lobby.Clock - changed >= delay + 0.4, 2);
        Assert.Equal(to, Shown(lobby.Screen));
        Assert.Equal(to, lobby.Screen.tmpCoin);
        Assert.Equal(1f, lobby.Screen.transCoin.LocalScale.X, 2);
        // The shop dot follows the new balance. The expectation is worked out from the constant,
        // so changing the threshold does not break this test.
        Assert.Equal(to >= UILobby.ShopDotGold, lobby.Screen.notiShop!.ActiveSelf);
    }

    /// <summary>
    /// Both changes are spends, so each count begins without a delay. After 0.15 s, half of the 0.3
    /// s count, the label stands somewhere between 2000 and 1000, and the second change must carry
    /// on down from there.
    /// </summary>
    [Fact]
    public void A_second_change_during_a_count_starts_from_the_value_shown_then()
    {
        using var lobby = LobbyWorld.Start();
        lobby.Data.SetGold(2000);
        lobby.RunFor(1.5);
        lobby.Data.SetGold(1000);
        lobby.RunFor(0.15);
        int shownThen = Shown(lobby.Screen);
        Assert.InRange(shownThen, 1001, 1999);
        lobby.Data.SetGold(500);
        lobby.Step();
        // Counting on from where it was, never jumping back up to the first target's start.
        Assert.InRange(Shown(lobby.Screen), 500, shownThen);
        // Enough for a full 0.3 s count measured from the second change.
        lobby.RunFor(0.4);
        Assert.Equal(500, Shown(lobby.Screen));
    }

    [Fact]
    public void The_lobby_asks_for_no_interstitial_before_the_first_song_and_then_one_after_31_seconds_and_again()
    {
        using var lobby = LobbyWorld.Start();
        // Two periods of 31 s end at 62 s, so 70 s would reveal a timer that was merely late as
        // well as one that ran.
        lobby.RunFor(70);
        Assert.DoesNotContain(UILobby.InterLongInLobby, lobby.Interstitials);

        // Back from a first song: the timer starts from 0 when the lobby opens again.
        lobby.Data.SetPlayFirstTime();
        // Closing and reopening the screen restarts its timer. Without this the 70 s already spent
        // in the lobby would blur the measurement from opened.
        lobby.Screen.GameObject.SetActive(false);
        lobby.Screen.GameObject.SetActive(true);
        double opened = lobby.Clock;
        lobby.RunUntil(() => lobby.Clock - opened >= 30.9, 40);
        // What is recorded is the asking, through HalcyonAdManager.InterstitialAsked, so no ad has
        // to be loaded or shown for this test.
        Assert.Empty(lobby.Interstitials);
        Assert.True(lobby.RunUntil(() => lobby.Interstitials.Count == 1, 1));
        Assert.InRange(lobby.Clock - opened, 30.9, 31.2);
        Assert.Equal(UILobby.InterLongInLobby, lobby.Interstitials[0]);
        Assert.True(lobby.RunUntil(() => lobby.Interstitials.Count == 2, 40));
        // Twice 31 s is 62 s: the timer starts over after each request.
        Assert.InRange(lobby.Clock - opened, 61.9, 62.3);

        // Leaving stops the timer.
        lobby.Screen.GameObject.SetActive(false);
        // A timer still running would have asked a third time at about 93 s after opening, well
        // inside these 40 s.
        lobby.RunFor(40);
        Assert.Equal(2, lobby.Interstitials.Count);
    }

    /// <summary>
    /// The wait is 30 minutes and its end is inclusive: 29 minutes after the last spin the dot is
    /// off, at exactly 30 it is on.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]        // a fresh install: the default time lies in year 1
    [InlineData("10:00", 29, false)]
    [InlineData("10:00", 30, true)]
    public void The_lucky_wheel_dot_shows_once_the_free_spin_wait_is_over(string? lastSpin, int minutesLater, bool shown)
    {
        using var lobby = LobbyWorld.Start();
        var clock = new ManualClock { UtcNow = new DateTime(2025, 6, 10, 10, 0, 0, DateTimeKind.Utc), LocalOffset = TimeSpan.Zero };
        // The text of lastSpin only says whether a spin was recorded; the time saved comes from
        // the manual clock, which stands at 10:00 here. It must be saved before the clock is moved
        // on.
        if (lastSpin != null) lobby.Data.SetTimeLoginSpinFreeWheel(DateText.Format(clock.Now));
        clock.UtcNow = clock.UtcNow.AddMinutes(minutesLater);
        lobby.Screen.clock = clock;
        lobby.Screen.timeFreeWaitRoll = 30;
        // The lobby made its own check while booting, with its own clock and wait, so the dot has
        // to be worked out again after both are replaced.
        lobby.Screen.CheckNotiLuckyWheel();
        Assert.Equal(shown, lobby.Screen.notiLuckyWheel!.ActiveSelf);
    }

    [Fact]
    public void The_reward_buttons_without_a_network_show_the_dialog_and_leave_their_dots()
    {
        using var lobby = LobbyWorld.Start();
        // Reachability is static and outlives this lobby; LobbyWorld.Dispose puts the real one
        // back for the tests that follow.
        Engine.Device.Network.Reachability = new Engine.Device.FixedReachability(false);
        lobby.Screen.CheckNotiAll();
        // The dot must be lit beforehand, or finding it unchanged after the click would prove
        // nothing about the reward being left untaken.
        bool dot = lobby.Screen.notiDailyReward!.ActiveSelf;
        Assert.True(dot, "today's reward has not been taken on a fresh install");
        lobby.Screen.OnClickBtnDailyReward();
        Assert.True(PopupDialogCanvas.Instance!.isShow);
        Assert.Equal(UILobby.NoInternet, PopupDialogCanvas.Instance.text!.Text);
        Assert.Equal(dot, lobby.Screen.notiDailyReward.ActiveSelf);
    }

    /// <summary>
    /// The two amounts stand on either side of the price: 500 is just enough and leaves 0, while
    /// 499 leaves the gold untouched and raises the toast.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Unlocking_a_song_costs_500_gold_or_says_there_is_not_enough(int gold, bool unlocks)
    {
        using var lobby = LobbyWorld.Start();
        lobby.Data.SetGold(gold);
        var row = lobby.Row("Brindle");
        // The purchase goes through the focus and the Enter key, as a keyboard player makes it, so
        // the focus can be followed as the buy button gives way to play.
        FocusSystem.Focus(row.btnBuy!.GameObject);
        lobby.Step();
        lobby.Press(Engine.Input.Key.Enter);

        Assert.Equal(unlocks, lobby.Data.GetSongData("Brindle").IsOwned);
        Assert.Equal(unlocks ? 0 : 499, lobby.Data.GetGold());
        Assert.Equal(unlocks ? null : UISongItem.NotEnoughGold, Toast.Current);
        Assert.Equal(unlocks, row.btnPlay!.GameObject.ActiveSelf);
        Assert.Equal(!unlocks, row.btnBuy.GameObject.ActiveSelf);
        // The focus stays on the row's main button: play once it is bought.
        Assert.Same(row.MainButton!.GameObject, FocusSystem.Focused);
    }

    /// <summary>
    /// The three difficulties form a ring: one step on from HARD is EASY, one step back from EASY
    /// is HARD. The sign of step only picks which arrow is clicked.
    /// </summary>
    [Theory]
    [InlineData(Difficult.HARD, 1, Difficult.EASY)]
    [InlineData(Difficult.EASY, -1, Difficult.HARD)]
    [InlineData(Difficult.NORMAL, 1, Difficult.HARD)]
    public void The_difficulty_arrows_step_with_wrap_around(Difficult from, int step, Difficult expected)
    {
        using var lobby = LobbyWorld.Start();
        var row = lobby.Row("Tutorial");
        // Sets the starting point by hand, since the row otherwise opens where the player's stars
        // put it.
        row.OnChangeDiff((int)from);
        if (step > 0) lobby.Click(row.btnNextDiff!);
        else lobby.Click(row.btnPrevDiff!);
        Assert.Equal(expected, row.currentDiff);
        Assert.Equal(expected.ToString(), row.textDiff!.Text);
        Assert.Same(row.listSpriteDiff[(int)expected], row.imgDiff!.Sprite);
    }

    /// <summary>
    /// Below the range the row takes HARD and above it EASY, so each side goes round to the
    /// opposite end. It is not a remainder: 5 modulo 3 would be 2, HARD, but the row selects EASY.
    /// </summary>
    [Theory]
    [InlineData(-1, Difficult.HARD)]
    [InlineData(5, Difficult.EASY)]
    [InlineData(1, Difficult.NORMAL)]
    public void A_difficulty_number_out_of_range_selects_the_nearest_end_as_the_rule_says(int index, Difficult expected)
    {
        using var lobby = LobbyWorld.Start();
        var row = lobby.Row("Tutorial");
        row.OnChangeDiff(index);
        Assert.Equal(expected, row.currentDiff);
    }

    /// <summary>
    /// Stars are judged from the easiest up and the first gap decides. In the last case NORMAL has
    /// its three stars, yet the row opens at EASY because EASY has not.
    /// </summary>
    [Theory]
    // Shares of the maximum score at EASY and NORMAL, and where the row opens.
    [InlineData(0.80, 0.90, Difficult.HARD)]
    [InlineData(0.80, 0.10, Difficult.NORMAL)]
    [InlineData(0.10, 0.90, Difficult.EASY)]
    public void A_row_opens_at_the_easiest_difficulty_without_three_stars(double easy, double normal, Difficult expected)
    {
        using var lobby = LobbyWorld.Start();
        var song = DatabaseManager.Instance!.GetSongData("Quennet")!;
        var record = lobby.Data.GetSongData("Quennet");
        // Rounded up, so that cutting off the fraction cannot leave the score just under the share
        // asked for.
        record.ScoreEasy = (int)Math.Ceiling(song.GetMaxScore(Difficult.EASY) * easy);
        record.ScoreNormal = (int)Math.Ceiling(song.GetMaxScore(Difficult.NORMAL) * normal);
        lobby.Data.SetSongData("Quennet", record);
        lobby.Songs.ReloadCurrentCategory();
        var row = lobby.Row("Quennet");
        Assert.Equal(expected, row.currentDiff);
        if (expected == Difficult.NORMAL) Assert.Equal(3, CountLit(row, Difficult.EASY));
    }

    /// <summary>
    /// Stars are shown for the selected difficulty only, so the row is switched to diff, read, and
    /// switched back. Callers can go on checking currentDiff afterwards.
    /// </summary>
    private static int CountLit(UISongItem row, Difficult diff)
    {
        var was = row.currentDiff;
        row.OnChangeDiff((int)diff);
        int lit = row.LitStars;
        row.OnChangeDiff((int)was);
        return lit;
    }

    [Fact]
    public void New_wins_over_hot_in_a_rows_badge_and_background()
    {
        using var lobby = LobbyWorld.Start();
        var record = lobby.Data.GetSongData("Brindle");
        record.IsHot = true;
        record.IsNew = true;
        lobby.Data.SetSongData("Brindle", record);
        lobby.Songs.ReloadCurrentCategory();
        var row = lobby.Row("Brindle");
        Assert.True(row.imgNew!.ActiveSelf);
        Assert.False(row.imgHot!.ActiveSelf);
        Assert.Same(row.spriteBg[2], row.imgBg!.Sprite);
    }

    [Fact]
    public void The_hot_and_new_tab_shows_its_dot_until_it_is_opened_and_the_coming_soon_tab_presses_nothing()
    {
        using var lobby = LobbyWorld.Start();
        var hot = lobby.Songs.listCategoryUI["热 & 新"];
        Assert.True(hot.iconNoti!.ActiveSelf);
        lobby.Click(hot.btnCategory!);
        Assert.Equal("热 & 新", lobby.Songs.currentCategory);
        Assert.False(hot.iconNoti.ActiveSelf);
        // A category may hold empty entries, which get no row, so they are left out of the
        // expected count.
        Assert.Equal(lobby.Data.GetHotAndNewSongCategory().songs.Count(s => s != null), lobby.Songs.ShownSongs.Count);

        var tabs = lobby.Songs.categoryContent!;
        // The coming-soon tab has no song category to look it up by here, so it is taken as the
        // last child.
        var coming = tabs.GetChild(tabs.ChildCount - 1).GameObject.GetComponent<UICategory>()!;
        Assert.Equal(UICategory.ComingSoon, coming.txtCategory!.Text);
        Assert.False(coming.btnCategory!.Interactable);
        Assert.True(coming.imgComing!.ActiveSelf);
    }

    [Fact]
    public void Esc_in_the_lobby_leaves_it_open()
    {
        using var lobby = LobbyWorld.Start();
        lobby.Press(Engine.Input.Key.Escape);
        Assert.True(lobby.Screen.GameObject.ActiveInHierarchy);
        Assert.True(lobby.Screen.IsShow);
    }

    [Fact]
    public void Song_folders_left_out_are_listed_with_their_reasons_in_the_my_songs_notice()
    {
        using var lobby = LobbyWorld.Start(dir =>
        {
            var songs = Path.Combine(dir, "songs");
            Catalogue.UserSongFolder.Write(songs, "Good Song");
            var broken = Catalogue.UserSongFolder.Write(songs, "Broken Chart");
            // Only the hard chart is spoilt. That alone is enough to keep the whole song out of
            // the list.
            File.WriteAllText(Path.Combine(broken, "hard.json"), "{ not json");
        });
        var tab = lobby.Songs.listCategoryUI[Halcyon.Catalogue.CatalogueLoader.UserCategory];
        // Charts are read when their song is first shown: the broken one is found when the tab opens, and leaves the list.
        Assert.Null(tab.Transform.Find("Notice"));
        lobby.OpenTab(Halcyon.Catalogue.CatalogueLoader.UserCategory);
        lobby.Step(2);
        Assert.Equal(new[] { "Good Song" }, lobby.Songs.ShownSongs.Select(s => s.song));

        var notice = tab.Transform.Find("Notice")!.GameObject.GetComponent<Button>()!;
        lobby.Click(notice);
        Assert.True(PopupDialogCanvas.Instance!.isShow);
        var text = PopupDialogCanvas.Instance.text!.Text;
        Assert.Contains("Broken Chart", text);
        Assert.Contains("hard.json", text);
        // The notice must name the failed folder and file without listing the song that loaded.
        Assert.DoesNotContain("Good Song", text);
    }
}
