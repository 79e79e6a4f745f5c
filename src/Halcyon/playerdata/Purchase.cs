using Halcyon.Tovo;
using Halcyon.UI.Shop;
using Halcyon.Utils;

namespace Halcyon.PlayerData;

/// <summary>
/// Something gold buys: its name for the log, its price, whether the player has it already, and the
/// writes that hand it over (made inside the wallet's transaction).
/// </summary>
public sealed record Purchase
{
    public Purchase(string name, int price, Func<bool> isOwned, Action deliver)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        Name = name;
        Price = price;
        IsOwned = isOwned;
        Deliver = deliver;
    }

    public string Name { get; }
    public int Price { get; }
    public Func<bool> IsOwned { get; }
    public Action Deliver { get; }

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
