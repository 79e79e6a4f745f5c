/*
 * Runs the timed gift and its popup in a reward world whose clock the tests move, and reads the
 * labels, buttons and gold that come out. xUnit builds a new instance of the class for each case,
 * so no case sees another's stored values, and Dispose ends the world. Store puts a reward number
 * and a last collection time in place and OpenPopup shows the popup; both step the world once,
 * because the screens take up a change in a step. Where a test needs both, Store comes first.
 */
using Halcyon.UI;
using Halcyon.Utilities;

namespace Halcyon.Tests.Rewards;

public sealed class TimeRewardTests : IDisposable
{
    private readonly RewardWorld world = RewardWorld.Start();

    public void Dispose() => world.Dispose();

    private GiftBox Gift => world.Gift;
    private UITimeReward Popup => world.TimeReward;

    /// <summary>The stored reward count and the last collection <paramref name="ago"/> before now.</summary>
    private void Store(int n, TimeSpan ago)
    {
        world.Data.SetNumberTakeIdleReward(n);
        world.Data.SetLastTimeTakeReward(DateText.Format(world.WallClock.Now - ago));
        world.Step();
    }

    private void OpenPopup()
    {
        world.Ui.OpenTimeOnlineReward();
        world.Step();
    }

    [Fact]
    public void A_new_player_gets_fifty_gold_five_minutes_after_the_gift_first_runs()
    {
        // One second short of the 5 minutes that reward number 1 waits, so the label has to read
        // 00:01.
        world.Advance(TimeSpan.FromMinutes(4) + TimeSpan.FromSeconds(59));
        Assert.False(Gift.thisBtn!.Interactable);
        Assert.Equal("00:01", Gift.txtCooldown!.Text);
        Assert.True(Gift.txtCooldown.GameObject.ActiveInHierarchy);
        Assert.False(Gift.notiImg!.ActiveSelf);
        world.Advance(TimeSpan.FromSeconds(1));
        // The gift lights at the exact second; the reward is available strictly after it.
        Assert.True(Gift.thisBtn.Interactable);
        Assert.True(Gift.glowObj!.ActiveSelf);
        Assert.False(Gift.cooldownBack!.ActiveSelf);
        Assert.False(Gift.RewardAvailable);
        world.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Gift.RewardAvailable);

        Assert.True(world.Click(Gift.thisBtn));
        world.Step();
        Assert.True(Popup.IsShow);
        Assert.Equal("+50", Popup.txtCoinReward!.Text);
        Assert.True(world.Click(Popup.btnCollect!));
        Assert.Equal(50, world.Data.GetGold());
        world.Step();
        // Collecting moves the player to reward number 2, so popup and gift already show its
        // figures: 75 gold after 10 minutes.
        Assert.False(Popup.btnCollect!.Interactable);
        Assert.Equal("+75", Popup.txtCoinReward.Text);
        Assert.Equal("10:00", Gift.txtCooldown.Text);
        Assert.True(Gift.txtCooldown.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The rows follow 25 × (n + 1) gold: 50 for 1, 325 for 12, 525 for 20. The wait is n × 5
    /// minutes in the rows up to 12 and a full day in those from 13.
    /// </summary>
    [Theory]
    [InlineData(1, 5 * 60, 50)]
    [InlineData(2, 10 * 60, 75)]
    [InlineData(12, 60 * 60, 325)]
    [InlineData(13, 86400, 350)]
    [InlineData(20, 86400, 525)]
    public void Each_step_waits_longer_and_pays_more_up_to_the_day_long_tail(int n, int waitSeconds, int gold)
    {
        Store(n, TimeSpan.FromSeconds(waitSeconds));
        // Exactly at the end of the wait the reward is still closed; the extra second below gets
        // past the strict comparison.
        Assert.False(Gift.RewardAvailable);
        world.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Gift.RewardAvailable);
        OpenPopup();
        Assert.Equal($"+{gold}", Popup.txtCoinReward!.Text);
        // The video pays three times the step's gold into an empty wallet, 150 for n = 1, and
        // moves the number on by one.
        Popup.OnRewardVideo(1);
        Assert.Equal(3 * gold, world.Data.GetGold());
        Assert.Equal(n + 1, world.Data.GetNumberTakeIdleReward());
    }

    [Fact]
    public void The_countdown_shows_minutes_and_seconds_only()
    {
        // Of the 24 hours, 1 hour 30 minutes remain; the label drops the hour and reads 30:00.
        Store(13, TimeSpan.FromHours(22) + TimeSpan.FromMinutes(30));
        Assert.Equal("30:00", Gift.txtCooldown!.Text);
    }

    [Fact]
    public void A_second_collect_without_reopening_pays_the_new_step()
    {
        // Number 3 waits 15 minutes and pays 100, so 16 minutes make it due; number 4 then waits
        // 20 minutes and pays 125.
        Store(3, TimeSpan.FromMinutes(16));
        OpenPopup();
        Popup.OnClickBtnCollect();
        Assert.Equal(100, world.Data.GetGold());
        // Collected, the popup counts down to the next gift over its locked buttons.
        world.Step(2);
        Assert.False(Popup.btnCollect!.Interactable);
        Assert.Equal(UITimeReward.WaitText + "20:00", Popup.txtStatus!.Text);
        world.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(UITimeReward.WaitText + "15:00", Popup.txtStatus.Text);
        // The next wait (20 minutes) passes with the popup still open.
        world.Advance(TimeSpan.FromMinutes(15) + TimeSpan.FromSeconds(1));
        Assert.True(Popup.btnCollect!.Interactable);
        Assert.Equal(UITimeReward.DueText, Popup.txtStatus.Text);
        Popup.OnClickBtnCollect();
        Assert.Equal(100 + 125, world.Data.GetGold());
    }

    [Fact]
    public void Nothing_is_collected_before_the_wait_has_passed()
    {
        Store(2, TimeSpan.FromMinutes(3));
        OpenPopup();
        Assert.False(Popup.btnCollect!.Interactable);
        // Called directly, past the disabled button, so the handlers themselves have to refuse an
        // early collection.
        Popup.OnClickBtnCollect();
        Popup.OnRewardVideo(1);
        Assert.Equal(0, world.Data.GetGold());
        Popup.OnBackPressed();
        Assert.True(Popup.IsShow);
        Popup.CloseThisPopup();
        Assert.False(Popup.IsShow);
        Assert.Equal(["inter_out_time_online"], world.Interstitials);
    }

    [Fact]
    public void A_clock_set_back_makes_no_wait_longer_than_its_full_length()
    {
        Store(4, TimeSpan.Zero);
        // The stored collection now lies three days ahead. Counted from it, the wait would be
        // three days and 20 minutes; it has to be cut to the full 20 and run from the new time.
        world.Advance(TimeSpan.FromDays(-3));
        Assert.Equal("20:00", Gift.txtCooldown!.Text);
        world.Advance(TimeSpan.FromMinutes(20) + TimeSpan.FromSeconds(1));
        Assert.True(Gift.RewardAvailable);
    }

    [Fact]
    public void The_first_launch_of_a_new_utc_day_starts_the_schedule_again()
    {
        Store(9, TimeSpan.FromHours(2));
        // One minute past the next UTC midnight, the following step has to replace number 9 with 1
        // and start its full 5 minutes.
        world.WallClock.UtcNow = world.WallClock.UtcNow.Date.AddDays(1).AddMinutes(1);
        Assert.True(world.Data.IsFirstLoginInNewDay());
        world.Step();
        Assert.Equal(1, world.Data.GetNumberTakeIdleReward());
        Assert.Equal("05:00", Gift.txtCooldown!.Text);
    }
}
