// Field names are the asset's member names as the rest of the game knows them.
#pragma warning disable IDE1006

namespace Halcyon
{
    /// <summary>One skin's entry in the shop: how it is unlocked and what it costs.</summary>
    public sealed class DataShop
    {
        /// <summary>Index into the character's icon and skin-name lists; 0 is the default skin.</summary>
        public int idSkin;
        public TypeUnlockSkin typeUnlock;
        /// <summary>Rewarded videos that unlock it.</summary>
        public int numberVideoUnlock;
        /// <summary>Price in gold.</summary>
        public int numberCoinUnlock;
        /// <summary>Kept with the entry; nothing reads it.</summary>
        public int levelUnlock;
    }

    /// <summary>Each character's skins in shop order.</summary>
    public sealed class DataShopSkin
    {
        public Dictionary<TypeEquipment, List<DataShop>> dataShop = new();

        /// <summary>The character's skins; a character the asset does not list is an error naming it.</summary>
        public List<DataShop> GetDataShop(TypeEquipment typeEquipment) =>
            dataShop.TryGetValue(typeEquipment, out var list)
                ? list
                : throw new NullReferenceException(string.Format("Value of type {0} has not been assigned to {1}", typeEquipment, nameof(DataShopSkin)));
    }
}

namespace Halcyon.UI.Shop
{
    /// <summary>The buttons of a skin tile, in the order of its button list.</summary>
    public enum TypeButtonBehavior
    {
        SPIN = 0,
        UNLOCK_BY_COIN = 1,
        UNLOCK_BY_VIDEO = 2,
        REMOVE = 3,
        USE = 4,
    }
}

/// <summary>The ways a skin can be unlocked; they combine.</summary>
[Flags]
public enum TypeUnlockSkin
{
    NONE = 0,
    SPIN = 2,
    COIN = 4,
    VIDEO = 8,
}
