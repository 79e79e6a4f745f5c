// Constant names are the ones the rest of the game uses.
#pragma warning disable IDE1006

namespace Halcyon.PlayerData;

/// <summary>Stored key names shared between the player data store and the screens that read them directly.</summary>
public static class PlayerDataKey
{
    public const string DATA_SONG = "Data_song_";
    public const string DATA_DAILY_REWARD = "Data_Daily_Reward";
    public const string VIBRATION = "Vibration_Setting";
    public const string NEXT_DAY_LOGIN = "Next_Day_Login";
    public const string HOT_NEW_SONG = "Hot_New_Song";
    public const string IS_PLAYING_FIRST_TIME = "Is_Playing_First_Time";
    public const string NUMBER_WIN_SHOW_RATE = "Number_Win_Show_Rate";
    public const string IS_SHOW_RATE = "Is_Show_Rate";
    public const string NUMBER_PLAY_EVERYONE_SINGS_ITS = "Number_Play_Everyone_Sings_It";
}
