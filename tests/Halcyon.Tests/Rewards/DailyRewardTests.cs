/*
 * Tests the seven-day reward calendar through its popup, with a clock the tests can move. A test
 * stores or keeps a calendar state, opens the popup, claims by button or video and reads the
 * outcome from the cells, the gold and the saved data. The saved state is a day index from 1 to 7
 * plus the moment from which that day can be claimed, and the clock decides whether that moment
 * has come.
 */
using Halcyon.PlayerData;

namespace Halcyon.Tests.Rewards;

/// <summary>
/// xUnit makes a new instance for each test, so each gets its own RewardWorld and disposes of it
/// afterwards.
/// </summary>
public sealed class DailyRewardTests : IDisposable
{
    private readonly RewardWorld world = RewardWorld.Start();

    public void Dispose() => world.Dispose();

    private UIDailyReward Daily => world.Daily;

    private void Open()
    {
        world.Ui.OpenDailyReward();
        world.Step();
    }

    /// <summary>The cells' states, day 1 first: C claimed, T today, . still to come.</summary>
    private string Cells() => string.Concat(Daily.listDailyRewardItems.Select(c =>
        c.coatingObject!.ActiveSelf ? 'C' : c.textDay!.FontSize == 42 ? 'T' : '.'));

    private bool ButtonsShown => Daily.buttonFree!.GameObject.ActiveSelf && Daily.buttonX2!.GameObject.ActiveSelf;

    /// <summary>
    /// The index is the day to be claimed next, not the last one claimed. The date must be of UTC
    /// kind, because DateTimeOffset would read any other kind as local time and shift the stored
    /// seconds.
    /// </summary>
    private void StoreCalendar(int dayIndex, DateTime nextDayUtc) =>
        world.Data.SaveDailyRewardData(new DailyRewardData { DayIndex = dayIndex, NextDay = new DateTimeOffset(nextDayUtc).ToUnixTimeSeconds() });

    [Fact]
    public void A_new_player_sees_day_one_to_claim_with_both_buttons()
    {
        Open();
        Assert.Equal("T......", Cells());
        Assert.True(ButtonsShown);
        Assert.Equal(["500", "750", "1000", "1250", "1500", "1750", "3000"], Daily.listDailyRewardItems.Select(c => c.textCoin!.Text));
        Assert.Equal("第1天", Daily.listDailyRewardItems[0].textDay!.Text);
    }

    /// <summary>
    /// A video claim pays double the day's gold: day 3 is worth 1000 and gives 2000, day 7 is worth
    /// 3000 and gives 6000.
    /// </summary>
    [Theory]
    [InlineData(1, false, 500)]
    [InlineData(3, true, 2000)]
    [InlineData(6, false, 1750)]
    [InlineData(7, false, 3000)]
    [InlineData(7, true, 6000)]
    public void A_claim_pays_the_days_own_gold(int day, bool byVideo, int gold)
    {
        // A moment three days in the past makes the chosen day due at once.
        StoreCalendar(day, world.WallClock.UtcNow.AddDays(-3));
        Open();
        int before = world.Data.GetGold();
        if (byVideo) Daily.OnRewardX2(1);
        else Assert.True(world.Click(Daily.buttonFree!));
        Assert.Equal(gold, world.Data.GetGold() - before);
        Assert.False(ButtonsShown);
        Assert.True(Daily.listDailyRewardItems[day - 1].coatingObject!.ActiveSelf);
        // The index moves on with the claim and wraps after the week: 3 becomes 4, 7 becomes 1.
        Assert.Equal(day == 7 ? 1 : day + 1, world.Data.GetDailyRewardData().DayIndex);

        // A second claim the same day pays nothing, and reopening shows the days up to this one claimed.
        Daily.OnClickFree();
        Daily.OnRewardX2(1);
        Assert.Equal(gold, world.Data.GetGold() - before);
        Daily.Close();
        Open();
        // For day 3 this is "CCC....". After day 7 the index is already 1, yet all seven cells
        // must stay claimed until the next day begins.
        Assert.Equal(new string('C', day) + new string('.', 7 - day), Cells());
        Assert.False(ButtonsShown);
    }

    [Fact]
    public void Missed_days_do_not_reset_the_calendar()
    {
        // Day 4 was claimed a week ago.
        StoreCalendar(5, world.WallClock.UtcNow.AddDays(-7).Date.AddDays(1));
        Open();
        // The stored index 5 was due six days ago: four days show as claimed and the fifth is
        // today's, however many days were missed.
        Assert.Equal("CCCCT..", Cells());
        Assert.True(ButtonsShown);
    }

    [Fact]
    public void A_claim_at_one_minute_to_midnight_lets_the_next_day_be_claimed_a_minute_later_and_the_week_starts_again()
    {
        // A fixed time, so that the 61 seconds added later end one second past midnight.
        world.WallClock.UtcNow = new DateTime(2025, 6, 10, 23, 59, 0, DateTimeKind.Utc);
        StoreCalendar(7, world.WallClock.UtcNow.AddDays(-1));
        Open();
        Daily.OnClickFree();
        Assert.Equal("CCCCCCC", Cells());

        // Midnight passes with the calendar open: it opens the next day on its own.
        world.Advance(TimeSpan.FromSeconds(61));
        world.Step();
        Assert.Equal("T......", Cells());
        Assert.True(ButtonsShown);
    }

    [Fact]
    public void A_clock_set_back_after_a_claim_keeps_today_claimed_and_opens_the_next_day_at_the_next_midnight()
    {
        Open();
        Daily.OnClickFree();
        Daily.Close();
        // A week back: without the cap the calendar would stay shut for a week.
        world.Advance(TimeSpan.FromDays(-7));
        Open();
        // The claim had set the next day by the old clock, now a week ahead; today must still
        // count as claimed.
        Assert.Equal("C......", Cells());
        Assert.False(ButtonsShown);
        Daily.Close();
        var now = world.WallClock.UtcNow;
        // Moves the clock to midnight exactly, which shows that the next day opens at that very
        // moment and not only after it.
        world.Advance(now.Date.AddDays(1) - now);
        Open();
        Assert.Equal("CT.....", Cells());
        Assert.True(ButtonsShown);
    }

    [Fact]
    public void Closing_asks_for_the_interstitial_and_puts_out_the_lobbys_dot_once_today_is_claimed()
    {
        Open();
        // The dot must be lit before the claim, or finding it out at the end would prove nothing.
        Assert.True(world.Ui.uiLobby!.notiDailyReward!.ActiveSelf);
        Daily.OnClickFree();
        Daily.OnBackPressed();
        Assert.False(world.Ui.uiLobby.notiDailyReward.ActiveSelf);
        Assert.False(Daily.IsShow);
        Assert.Equal(["inter_out_daily_reward"], world.Interstitials);
    }
}
