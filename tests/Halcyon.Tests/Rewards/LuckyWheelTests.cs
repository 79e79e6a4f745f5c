/*
 * Drives the lucky wheel in a booted reward world and checks its draw, stopping angle, payout,
 * free-spin wait and daily video spins. A FixedDraw replaces the wheel's random source, so a test
 * can name the slot. Most tests open the wheel, start a spin, run it out with FinishSpin and then
 * read the stored player data. Two kinds of time matter: frames, which turn the wheel and tick its
 * visible clock, and the wall clock, from which waits and new days are reckoned when the wheel
 * opens.
 */
using System.Numerics;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

public sealed class LuckyWheelTests : IDisposable
{
    private readonly RewardWorld world = RewardWorld.Start();
    private readonly FixedDraw draw = new();

    /// <summary>
    /// Set before any spin, so every draw made by the wheel itself comes from draw.Value; the
    /// spread test passes its own Random to the reward asset instead.
    /// </summary>
    public LuckyWheelTests() => world.Wheel.random = draw;

    public void Dispose() => world.Dispose();

    private LuckyWheel Wheel => world.Wheel;

    private void Open()
    {
        // The step after opening gives the screen a frame to set itself up before a test reads its
        // buttons and texts.
        world.Ui.OpenLuckyWheel();
        world.Step();
    }

    /// <summary>Runs until the running spin has paid.</summary>
    private void FinishSpin()
    {
        // Without this check a spin that never started would pass for one that had ended, as
        // isRotate is false in both cases.
        Assert.True(Wheel.isRotate, "no spin is running");
        // One second beyond the rotation time leaves room for the frames around the spin's start
        // and end.
        Assert.True(world.RunUntil(() => !Wheel.isRotate, LuckyWheel.TIME_ROTATE + 1), "the spin did not end");
    }

    /// <summary>The slot whose icon stands nearest the pointer.</summary>
    private int SlotUnderPointer()
    {
        var pointer = Wheel.Transform.Find("AboveBanner/Pointer")!.Position;
        int best = -1;
        float nearest = float.MaxValue;
        for (int i = 0; i < Wheel.listItemRewards.Count; i++)
        {
            // World positions are compared, so the wheel's rotation counts: the result is where
            // the icons really stand, independent of the slot number that the wheel reports.
            float d = Vector3.Distance(Wheel.listItemRewards[i].iconReward!.Transform.Position, pointer);
            if (d < nearest) (nearest, best) = (d, i);
        }
        return best;
    }

    [Fact]
    public void Every_drawn_slot_stops_under_the_pointer_and_pays_its_gold()
    {
        Open();
        for (int slot = 0; slot < LuckyWheel.NUMBER_PIECE_OF_WHEEL; slot++)
        {
            draw.Value = slot;
            int gold = world.Data.GetGold();
            Wheel.StartRotateWheel(isFree: false);
            Assert.Equal(slot, Wheel.slotWheel);
            // Thirty frames put the wheel in mid-turn, where closing must be locked.
            world.Step(30);
            Assert.False(Wheel.btnClose!.Interactable, "the wheel can be closed mid-spin");
            FinishSpin();
            Assert.Equal(slot, SlotUnderPointer());
            var paid = world.WheelAsset.ListDataRewrds[slot];
            // A gold slot pays its Amount; a slot of another gift type pays the gold set as its
            // replacement, NumberCoinReplace.
            Assert.Equal(paid.Type == TypeGift.GOLD ? paid.Amount : paid.NumberCoinReplace, world.Data.GetGold() - gold);
            Assert.True(Wheel.btnClose.Interactable);
        }
        // Spins started with isFree false count as video spins, so one for each slot adds up to
        // the number of slots.
        Assert.Equal(LuckyWheel.NUMBER_PIECE_OF_WHEEL, world.Data.GetNumberWatchVideoSpin());
    }

    [Theory]
    [InlineData(0, -2160f)]
    [InlineData(7, -1845f)]
    [InlineData(3, -2025f)]
    public void A_slot_ends_the_wheel_five_turns_on_at_its_own_angle(int slot, float z)
    {
        // The argument counts back from the slot total: slot 7 passes 8 - 7 = 1, giving -(5 × 360
        // + 1 × 45) = -1845, while slot 0 passes 8 and gets a whole extra turn, -2160.
        Assert.Equal(z, LuckyWheel.CalculateAngle(LuckyWheel.NUMBER_PIECE_OF_WHEEL - slot).Z);
        // The C# remainder keeps the sign, hence the added 360: -1845 % 360 is -45, which becomes
        // 315 = 45 × 7.
        Assert.Equal(45f * slot, ((z % 360) + 360) % 360);
    }

    [Fact]
    public void Draws_spread_over_every_slot()
    {
        var asset = world.WheelAsset;
        var random = new Random(7);
        var counts = new int[asset.ListDataRewrds.Count];
        for (int i = 0; i < 8000; i++) counts[asset.GetIdLuckyWheel(random)]++;
        // With eight slots an even draw averages 1000 hits each, and the band allows 15 percent
        // either way. The fixed seed makes the counts repeat from run to run.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void The_free_spin_waits_three_hours_counts_down_each_second_and_comes_back_without_reopening()
    {
        Open();
        Assert.True(Wheel.btnFreeSpin!.Interactable);
        Assert.False(Wheel.objClockFreeSpin!.ActiveSelf);
        Assert.Equal("3", Wheel.txtNumberDaily!.Text);

        Assert.True(world.Click(Wheel.btnFreeSpin));
        Assert.False(world.Data.GetFreeSpin());
        // The wall clock is moved by hand while the wheel turns, so the wait reads three hours
        // less these three seconds when the spin ends.
        world.WallClock.UtcNow += TimeSpan.FromSeconds(3);
        FinishSpin();
        Assert.True(Wheel.objClockFreeSpin.ActiveSelf);
        Assert.False(Wheel.btnFreeSpin.Interactable);
        Assert.Equal("02:59:57", Wheel.txtClockFreeSpin!.Text);
        // Stops at the very tick that changes the text, which gives the next two waits a known
        // start: 0.95 s is still short of a second, 1.05 s is past it.
        Assert.True(world.RunUntil(() => Wheel.txtClockFreeSpin.Text != "02:59:57", 1.1));
        Assert.Equal("02:59:56", Wheel.txtClockFreeSpin.Text);
        world.RunFor(0.95);
        Assert.Equal("02:59:56", Wheel.txtClockFreeSpin.Text);
        world.RunFor(0.1);
        Assert.Equal("02:59:55", Wheel.txtClockFreeSpin.Text);

        // Closed and opened again two hours later: the clock resumes from the stored time.
        Wheel.Close();
        // With the three seconds added earlier, exactly two hours of wall time have passed since
        // the spin. The frames run in between do not count, so reopening shows a round hour.
        world.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(3));
        Open();
        Assert.Equal("01:00:00", Wheel.txtClockFreeSpin.Text);

        // The last seconds run out with the wheel open.
        world.Advance(TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(57));
        Wheel.Close();
        // Reopening makes the wheel reckon the wait again from the stored spin; after that the
        // last three seconds run down on frames alone.
        Open();
        Assert.Equal("00:00:03", Wheel.txtClockFreeSpin.Text);
        world.RunFor(3.1);
        Assert.True(Wheel.btnFreeSpin.Interactable);
        Assert.False(Wheel.objClockFreeSpin.ActiveSelf);
    }

    [Fact]
    public void Video_spins_run_out_and_are_set_again_on_the_next_days_first_opening()
    {
        Open();
        for (int i = 3; i > 0; i--)
        {
            Assert.True(Wheel.btnVideoSpin!.Interactable);
            // Calls the reward handler as a watched video would, so no ad is needed to earn the
            // spin.
            Wheel.OnRewardVideo(1);
            FinishSpin();
            Assert.Equal((i - 1).ToString(), Wheel.txtNumberDaily!.Text);
        }
        Assert.False(Wheel.btnVideoSpin!.Interactable);
        Wheel.Close();
        Open();
        Assert.False(Wheel.btnVideoSpin.Interactable, "the spins came back the same day");

        // Local midnight (UTC+7 in the test clock) passes: the day's spins are set, not added.
        Wheel.Close();
        world.Advance(TimeSpan.FromHours(10));
        Open();
        Assert.Equal("3", Wheel.txtNumberDaily!.Text);
        Assert.True(Wheel.btnVideoSpin.Interactable);
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_more_and_locks_nothing_beyond_a_full_wait()
    {
        Open();
        Wheel.OnClickBtnFreeSpin();
        FinishSpin();
        Wheel.OnRewardVideo(1);
        FinishSpin();
        Wheel.Close();
        // One of the three daily video spins is gone; the free spin does not draw on them.
        Assert.Equal(2, world.Data.GetNumberWatchDailyVideo());

        // Two days back: the stored spin and refill lie in the future. No refill, no free spin, and the
        // wait shown is the full three hours, not three hours and two days.
        world.Advance(TimeSpan.FromDays(-2));
        Open();
        Assert.Equal(2, world.Data.GetNumberWatchDailyVideo());
        Assert.False(Wheel.btnFreeSpin!.Interactable);
        // The wait is in seconds, between 10799 and 10800; the lower bound allows for one tick
        // after opening.
        Assert.InRange(Wheel.totalTimeReset, 3 * 3600 - 1, 3 * 3600);
        Wheel.Close();

        // On that clock, a full wait later the free spin is back, and the next local day refills.
        world.Advance(TimeSpan.FromHours(3));
        Open();
        Assert.True(Wheel.btnFreeSpin.Interactable);
        Wheel.Close();
        // A full day on the set-back clock is bound to cross a local midnight, whatever the hour,
        // so the refill is due.
        world.Advance(TimeSpan.FromDays(1));
        Open();
        Assert.Equal(3, world.Data.GetNumberWatchDailyVideo());
    }

    [Fact]
    public void Closing_asks_for_the_interstitial_and_the_back_key_does_not_close_a_turning_wheel()
    {
        Open();
        Wheel.OnClickBtnFreeSpin();
        Wheel.OnBackPressed();
        Assert.True(Wheel.IsShow);
        FinishSpin();
        Wheel.OnBackPressed();
        Assert.False(Wheel.IsShow);
        Assert.Equal(["inter_out_lucky_wheel"], world.Interstitials);
        // The free spin is used: the lobby's wheel dot goes out as the wheel closes.
        Assert.False(world.Ui.uiLobby!.notiLuckyWheel!.ActiveSelf);
    }
}
