using Halcyon.Database;
using Halcyon.Utils;

namespace Halcyon.PlayerData;

/// <summary>
/// What a won song pays, decided once when it is won, from the stored best of its difficulty: the stars
/// that best reaches and the gold, 50 + 25 per difficulty step + 15 per star. It travels with the game's
/// result to the win screen, which shows it; the video multiplies the gold.
/// </summary>
public sealed record SongReward(Difficult Difficulty, int Best, int MaxScore, int Stars, int Gold)
{
    /// <summary>The reward of a win whose stored best is <paramref name="best"/> of <paramref name="maxScore"/>.</summary>
    public static SongReward ForBest(int best, int maxScore, Difficult diff)
    {
        int stars = StarsFor(Share(best, maxScore), diff);
        return new SongReward(diff, best, maxScore, stars, GoldFor(stars, diff));
    }

    /// <summary>The gold in all when the video multiplies it by <paramref name="multiplier"/>.</summary>
    public int WithVideo(int multiplier) => Gold * multiplier;

    /// <summary>What the video adds to the plain gold, which the win has paid already.</summary>
    public int VideoBonus(int multiplier) => WithVideo(multiplier) - Gold;

    /// <summary>0 to 3: the highest star threshold of <paramref name="diff"/> that a share of the maximum score reaches.</summary>
    public static int StarsFor(float share, Difficult diff)
    {
        for (int stars = 3; stars >= 1; stars--)
            if (share >= GameConfig.GetRateStarByDiff(stars, diff)) return stars;
        return 0;
    }

    /// <summary>The share of the maximum score a score is; 0 for a chart with no player notes.</summary>
    public static float Share(float point, float maxPoint) => maxPoint > 0 ? point / maxPoint : 0f;

    public static int GoldFor(int stars, Difficult diff) =>
        stars * GameConfig.GOLD_WIN_ENCREASE_BY_START + (int)diff * GameConfig.GOLD_WIN_ENCREASE_BY_DIFFICULT + GameConfig.GOLD_WIN;
}
