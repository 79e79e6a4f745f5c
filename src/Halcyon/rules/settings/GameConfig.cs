/*
 * Holds the numbers that rewards and ratings are computed from, and picks the share of the maximum
 * score that a star needs. WinReward tries 3 stars, then 2, then 1 against that share and turns
 * the result into gold. The numbers are constants, so the shared instance holds no data of its
 * own.
 */
using Halcyon.Database;

namespace Halcyon.Utils;

/// <summary>The game's tuning constants and star-rating thresholds.</summary>
public sealed class GameConfig
{
    private static readonly Engine.Core.PerWorld<GameConfig> slot = new();

    /// <summary>
    /// Reads and writes go through the slot, so the assignment in Instance fills it on first use.
    /// </summary>
    private static GameConfig? instance { get => slot.Value; set => slot.Value = value; }

    /// <summary>The shared configuration, created on first use.</summary>
    public static GameConfig Instance => instance ??= new GameConfig();

    public const int GOLD_UNLOCK_SONG = 500;
    public const int GOLD_DAILY_REWARD = 250;
    /// <summary>
    /// WinReward.Gold adds this base to the two increases below: 3 stars at difficulty value 1 pay
    /// 50 + 25 + 45 = 120.
    /// </summary>
    public const int GOLD_WIN = 50;
    public const int GOLD_WIN_ENCREASE_BY_DIFFICULT = 25;
    public const int GOLD_WIN_ENCREASE_BY_START = 15;
    public const int GOLD_TIME_ONLINE = 50;
    public const int GOLD_TIME_ONLINE_ENCREASE_EACH_TIME = 25;
    public const int GOLD_PLAY_EVERYONE_SINGS_IT = 200;
    public const int NUM_PLAY_EVERYONE_SINGS_IT = 1;
    public const string HOT_CATEGORY = "HOT";
    public const string NEW_CATEGORY = "NEW";
    public const int HOT_CATEGORY_NUMBER = 6;
    public const int NEW_CATEGORY_NUMBER = 4;
    public const int OFFSET_HIT_PERFECT = 64;
    public const int OFFSET_HIT_GOOD = 176;
    public const int OFFSET_HIT_NOT_BAD = 256;
    public const int POINT_HIT_PERFECT = 600;
    public const int POINT_HIT_GOOD = 400;
    public const int POINT_HIT_NOT_BAD = 200;
    public const int POINT_HIT_PRESS = 10;
    public const int POINT_PRESS_MISS = 100;
    public const int POINT_NOTE_MISS = 50;
    public const int BATTLE_HEALTH = 25;
    public const float ALIVE_MIN = 176.0f;

    /// <summary>
    /// Within a difficulty the shares must rise with the stars, because WinReward.Stars stops at
    /// the first one reached, counting down. A share of 0.72 earns 3 stars on EASY, 2 on NORMAL and
    /// 1 on HARD.
    /// </summary>
    public const float RATE_1_STAR_EASY = 0.25f;
    public const float RATE_2_STAR_EASY = 0.5f;
    public const float RATE_3_STAR_EASY = 0.7f;
    public const float RATE_1_STAR_NORMAL = 0.35f;
    public const float RATE_2_STAR_NORMAL = 0.65f;
    public const float RATE_3_STAR_NORMAL = 0.85f;
    public const float RATE_1_STAR_HARD = 0.55f;
    public const float RATE_2_STAR_HARD = 0.75f;
    public const float RATE_3_STAR_HARD = 0.95f;

    /// <summary>Share of the maximum score needed for <paramref name="numOfStar"/> stars at <paramref name="diff"/>.</summary>
    public static float GetRateStarByDiff(int numOfStar, Difficult diff)
    {
        // Any count but 3 or 2 gets the one-star share, 0 included.
        int row = numOfStar is 3 or 2 ? numOfStar : 1;
        // A difficulty other than HARD or NORMAL falls to the EASY shares.
        return diff switch
        {
            Difficult.HARD => row switch { 3 => RATE_3_STAR_HARD, 2 => RATE_2_STAR_HARD, _ => RATE_1_STAR_HARD },
            Difficult.NORMAL => row switch { 3 => RATE_3_STAR_NORMAL, 2 => RATE_2_STAR_NORMAL, _ => RATE_1_STAR_NORMAL },
            _ => row switch { 3 => RATE_3_STAR_EASY, 2 => RATE_2_STAR_EASY, _ => RATE_1_STAR_EASY },
        };
    }
}
