/*
 * Boots the reward world under clocks at the edges of DateTime, takes each through the daily
 * reward, the online-time reward and a free wheel spin, then checks the gold gained. A second test
 * gives edge moments to DateText as stored text and checks that date arithmetic still has room
 * around the result. Each clock gets a world of its own, disposed when the test ends.
 */
using Halcyon.Tests.PlayerData;
using Halcyon.Utilities;

namespace Halcyon.Tests.Rewards;

/// <summary>Device clocks and stored moments at the edges of what a date can hold: the game starts and every reward screen works.</summary>
public sealed class ExtremeClockTests
{
    public static TheoryData<string> Clocks => new()
    {
        "9999-12-31T23:59:59",
        "0001-01-01T00:00:00",
        "1969-12-31T23:00:00",
        "1900-03-01T12:00:00",
    };

    [Theory, MemberData(nameof(Clocks))]
    public void A_device_clock_at_an_edge_of_the_calendar_starts_the_game_and_every_reward_screen_pays(string utc)
    {
        // SpecifyKind labels the parsed value as UTC without shifting it, and the zero offset
        // keeps local time equal to it, so the edge moment reaches the game exactly as written.
        var clock = new ManualClock { UtcNow = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc), LocalOffset = TimeSpan.Zero };
        using var world = RewardWorld.Start(clock);
        int gold = world.Data.GetGold();

        world.Ui.OpenDailyReward();
        world.Step();
        world.Daily.OnClickFree();
        world.Daily.Close();
        world.Step();
        world.Ui.OpenTimeOnlineReward();
        world.Step(5);
        world.TimeReward.CloseThisPopup();
        world.Ui.OpenLuckyWheel();
        world.Step();
        world.Wheel.OnClickBtnFreeSpin();
        Assert.True(world.RunUntil(() => !world.Wheel.isRotate, 5), "the spin did not end");
        world.Step(120);

        Assert.True(world.Data.GetGold() >= gold + 500, "the daily claim and the spin did not pay");
    }

    [Theory]
    [InlineData("12/31/9999 11:59:59 PM")]
    [InlineData("1/1/1 12:00:00 AM")]
    public void Stored_moments_at_an_edge_of_the_calendar_read_as_moments_the_rules_can_reckon_with(string stored)
    {
        Assert.True(DateText.TryParse(stored, out DateTime moment));
        // AddDays throws outside DateTime's range, so this passes only if TryParse returns a
        // moment at least seven days inside both ends: the steps reach +7, then -7, then return to
        // 0.
        Assert.Equal(moment, moment.AddDays(7).AddDays(-14).AddDays(7));
    }
}
