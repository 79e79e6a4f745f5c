using Halcyon.Tovo;
using Halcyon.UI.Shop;
using Halcyon.Utils;

namespace Halcyon.PlayerData;

/// <summary>
/// Something gold buys: its name for the log, its price, whether the player has it already, and the
/// writes that hand it over (made inside the wallet's transaction).
/// </summary>
public sealed record Purchase(string Name, int Price, Func<bool> IsOwned, Action Deliver)
{
    public int Price { get; } = Price >= 0 ? Price : throw new ArgumentOutOfRangeException(nameof(Price), Price, "A price is never below 0.");

    /// <summary>A song of the catalogue, owned from then on.</summary>
    public static Purchase Song(PlayerDataManager data, string songId) =>
        new($"song {songId}", GameConfig.GOLD_UNLOCK_SONG, () => data.GetSongData(songId).IsOwned, () => data.UnlockSongData(songId));

    /// <summary>A character's skin, unlocked and put on.</summary>
    public static Purchase Skin(IDataSkin skins, TypeEquipment type, int id, int price) =>
        new($"skin {type} {id}", price, () => skins.GetUnlockSkin(type, id), () => skins.SetUnlockSkin(type, id));

    /// <summary>One play of the everyone-sings-it mode: nothing to keep, so it is never owned.</summary>
    public static Purchase MashupPlay() =>
        new("everyone-sings-it play", GameConfig.GOLD_PLAY_EVERYONE_SINGS_IT, static () => false, static () => { });
}
