/*
 * Checks the arithmetic of SongReward through plain calls, with no world or store set up. Share
 * turns points and a maximum into a fraction, StarsFor turns that into stars by difficulty and
 * GoldFor turns stars into gold, while ForBest has to reach the same figures in one call from a
 * stored best. The last two tests cover the video multiplier and a maximum of zero.
 */
using Halcyon.Database;
using Halcyon.PlayerData;

namespace Halcyon.Tests.Rewards;

/// <summary>Stars from a share of the maximum score, and the gold of a win by stars and difficulty.</summary>
public sealed class WinRewardTests
{
    /// <summary>
    /// The rows hold each pairing of the three difficulties with 0 to 3 stars. HARD is two steps
    /// above EASY, so three stars there give 50 + 2 × 25 + 3 × 15 = 145.
    /// </summary>
    [Theory]
    [InlineData(Difficult.EASY, 0, 50)] [InlineData(Difficult.EASY, 1, 65)] [InlineData(Difficult.EASY, 2, 80)] [InlineData(Difficult.EASY, 3, 95)]
    [InlineData(Difficult.NORMAL, 0, 75)] [InlineData(Difficult.NORMAL, 1, 90)] [InlineData(Difficult.NORMAL, 2, 105)] [InlineData(Difficult.NORMAL, 3, 120)]
    [InlineData(Difficult.HARD, 0, 100)] [InlineData(Difficult.HARD, 1, 115)] [InlineData(Difficult.HARD, 2, 130)] [InlineData(Difficult.HARD, 3, 145)]
    public void Gold_is_50_plus_25_a_difficulty_step_plus_15_a_star(Difficult diff, int stars, int gold) =>
        Assert.Equal(gold, SongReward.GoldFor(stars, diff));

    /// <summary>Each threshold exactly, and one point below it, of a 1000-point song.</summary>
    [Theory]
    [InlineData(Difficult.EASY, 249, 0)] [InlineData(Difficult.EASY, 250, 1)] [InlineData(Difficult.EASY, 499, 1)] [InlineData(Difficult.EASY, 500, 2)]
    [InlineData(Difficult.EASY, 699, 2)] [InlineData(Difficult.EASY, 700, 3)]
    [InlineData(Difficult.NORMAL, 349, 0)] [InlineData(Difficult.NORMAL, 350, 1)] [InlineData(Difficult.NORMAL, 650, 2)] [InlineData(Difficult.NORMAL, 849, 2)]
    [InlineData(Difficult.NORMAL, 850, 3)] [InlineData(Difficult.NORMAL, 1200, 3)]
    [InlineData(Difficult.HARD, 549, 0)] [InlineData(Difficult.HARD, 550, 1)] [InlineData(Difficult.HARD, 750, 2)] [InlineData(Difficult.HARD, 940, 2)]
    [InlineData(Difficult.HARD, 950, 3)] [InlineData(Difficult.HARD, -300, 0)]
    public void Stars_are_the_highest_threshold_of_the_difficulty_the_share_reaches(Difficult diff, int point, int stars) =>
        Assert.Equal(stars, SongReward.StarsFor(SongReward.Share(point, 1000), diff));

    /// <summary>The reward of a stored best of a 1000-point song, one case per difficulty and star count, each on its threshold.</summary>
    [Theory]
    [InlineData(Difficult.EASY, 0, 0, 50)] [InlineData(Difficult.EASY, 250, 1, 65)] [InlineData(Difficult.EASY, 500, 2, 80)] [InlineData(Difficult.EASY, 700, 3, 95)]
    [InlineData(Difficult.NORMAL, 349, 0, 75)] [InlineData(Difficult.NORMAL, 350, 1, 90)] [InlineData(Difficult.NORMAL, 650, 2, 105)] [InlineData(Difficult.NORMAL, 850, 3, 120)]
    [InlineData(Difficult.HARD, 549, 0, 100)] [InlineData(Difficult.HARD, 550, 1, 115)] [InlineData(Difficult.HARD, 750, 2, 130)] [InlineData(Difficult.HARD, 1000, 3, 145)]
    public void A_wins_reward_is_the_stars_its_best_reaches_and_their_gold(Difficult diff, int best, int stars, int gold) =>
        Assert.Equal(new SongReward(diff, best, 1000, stars, gold), SongReward.ForBest(best, 1000, diff));

    /// <summary>
    /// The bonus leaves out the plain gold, which the win pays by itself: five times 145 is 725 in
    /// all, and 725 − 145 = 580 is still owed.
    /// </summary>
    [Theory]
    [InlineData(2, 290, 145)] [InlineData(5, 725, 580)]
    public void The_video_multiplies_the_gold_and_adds_what_the_win_has_not_paid(int multiplier, int inAll, int bonus)
    {
        // A full score on HARD earns three stars and 145 gold, the base of both rows.
        var reward = SongReward.ForBest(1000, 1000, Difficult.HARD);
        Assert.Equal((inAll, bonus), (reward.WithVideo(multiplier), reward.VideoBonus(multiplier)));
    }

    [Fact]
    public void A_chart_without_player_notes_has_a_share_of_zero_and_earns_the_plain_gold()
    {
        // Dividing 600 by 0 as floats would give infinity, which passes any threshold, so a
        // maximum of zero has to be answered with a share of zero.
        Assert.Equal(0f, SongReward.Share(600, 0));
        // A share of zero reaches no star, which leaves 50 + 25 = 75 for NORMAL.
        Assert.Equal(75, SongReward.ForBest(600, 0, Difficult.NORMAL).Gold);
    }
}
