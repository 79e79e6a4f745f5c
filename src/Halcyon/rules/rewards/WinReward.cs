using Halcyon.Database;
using Halcyon.Utils;

namespace Halcyon.UI;

/// <summary>The gold of a won song: 50, plus 25 per difficulty step, plus 15 per star of the stored best.</summary>
public static class WinReward
{
    /// <summary>0 to 3: the highest star threshold of <paramref name="diff"/> that a share of the maximum score reaches.</summary>
    public static int Stars(float share, Difficult diff)
    {
        for (int stars = 3; stars >= 1; stars--)
            if (share >= GameConfig.GetRateStarByDiff(stars, diff)) return stars;
        return 0;
    }

    /// <summary>The share of the maximum score a score is; 0 for a chart with no player notes.</summary>
    public static float Share(float point, float maxPoint) => maxPoint > 0 ? point / maxPoint : 0f;

    public static int Gold(int stars, Difficult diff) =>
        stars * GameConfig.GOLD_WIN_ENCREASE_BY_START + (int)diff * GameConfig.GOLD_WIN_ENCREASE_BY_DIFFICULT + GameConfig.GOLD_WIN;

    /// <summary>The gold of a win whose stored best is <paramref name="best"/> of <paramref name="maxScore"/>.</summary>
    public static int GoldOfBest(int best, int maxScore, Difficult diff) => Gold(Stars(Share(best, maxScore), diff), diff);
}
