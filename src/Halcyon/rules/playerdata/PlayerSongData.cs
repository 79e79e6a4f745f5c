using System.Text.Json.Serialization;

namespace Halcyon.PlayerData;

/// <summary>
/// The player's record of one song, stored as JSON under "Data_song_" + song identifier. The
/// fields are the stored members, in stored order; a changed record must be written back.
/// </summary>
public sealed class PlayerSongData
{
    public bool IsOwned;
    public int ScoreEasy;
    public int ScoreNormal;
    public int ScoreHard;
    public int PlayedAmount;
    public bool IsHot;
    public bool IsNew;
    public int ScoreMaxEasy;
    public int ScoreMaxNormal;
    public int ScoreMaxHard;
    public string SongID;

    /// <summary>A fresh record: nothing owned, no scores, no plays.</summary>
    [JsonConstructor]
    public PlayerSongData(string songID) => SongID = songID ?? "";

    /// <summary>The best score of a difficulty: <see cref="ScoreEasy"/> for EASY, <see cref="ScoreNormal"/> for NORMAL, <see cref="ScoreHard"/> for any other.</summary>
    public int BestScore(Database.Difficult diff) => diff switch
    {
        Database.Difficult.EASY => ScoreEasy,
        Database.Difficult.NORMAL => ScoreNormal,
        _ => ScoreHard,
    };
}
