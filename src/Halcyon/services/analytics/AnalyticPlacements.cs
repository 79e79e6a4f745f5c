/*
 * Holds the fixed names of ad placements and song events, so that screens, ad calls and analytics
 * share one spelling. There is no state or logic here, but some values are whole names and others
 * are beginnings that the caller completes. Analytics uses the song names: a normal song sends two
 * events, a mashup one. The names are written to the event log as they stand, so changing a value
 * splits the records between the old name and the new.
 */
namespace Halcyon.Constant;

/// <summary>The ad placements and event names, as the analytics receive them.</summary>
public static class AnalyticPlacements
{
    public const string INTER_COLLECT_END_GAME_WIN = "inter_collect_end_game_win";
    public const string REWARD_X3_END_GAME_WIN = "reward_x3_end_game_win";
    public const string REWARD_X3_TIME_ONLINE = "reward_x3_time_online";
    public const string INTER_OUT_TIME_ONLINE = "inter_out_time_online";
    public const string INTER_HOME_END_GAME_LOSE = "inter_home_end_game_lose";
    public const string INTER_RETRY_END_GAME_LOSE = "inter_retry_end_game_lose";
    public const string INTER_LONG_IN_LOBBY = "inter_long_in_lobby";
    public const string INTER_HOME_PAUSE_GAME = "inter_home_pause_game";
    public const string INTER_RESUME_PAUSE_GAME = "inter_resume_pause_game";
    public const string INTER_RESTART_PAUSE_GAME = "inter_restart_pause_game";
    public const string INTER_LONG_IN_PAUSE_GAME = "inter_long_in_pause_game";
    public const string INTER_OPEN_PAUSE_GAME = "inter_open_pause_game";
    public const string REWARD_X2_DAILY_REWARD = "reward_x2_daily_reward";
    public const string INTER_OUT_DAILY_REWARD = "inter_out_daily_reward";
    public const string INTER_OUT_SHOP = "inter_out_shop";
    public const string INTER_OUT_LUCKY_WHEEL = "inter_out_lucky_wheel";
    public const string INTER_OUT_SETTINGS = "inter_out_settings";
    public const string REWARD_LUCKY_WHEEL = "reward_lucky_wheel";
    public const string INTER_PLAY_SONG_ = "inter_play_song_";
    public const string REWARD_PLAY_SONG_ = "reward_play_song_";
    public const string INTER_PLAY_EVERYONE_SINGS_IT = "inter_play_everyone_sings_it";
    public const string REWARD_PLAY_EVERYONE_SINGS_IT = "reward_play_everyone_sings_it";
    /// <summary>
    /// LogPlaySong appends the song identifier directly: "abc" gives "play_song_abc". Without the
    /// final underscore the two would run together.
    /// </summary>
    public const string PLAY_SONG = "play_song_";
    public const string PLAY_NORMAL = "play_normal";
    public const string PLAY_EVERYONE_SINGS_IT = "play_everyone_sings_it";
    public const string BUY_SKIN = "buy_skin_";
    /// <summary>The shop's video unlock of a skin: followed by the equipment type name (Boy or Girl).</summary>
    public const string VIDEO_SHOP_ = "video_shop_";
}
