namespace Halcyon.UI.Shop;

/// <summary>Skin ownership, equipment and video progress per character, as the shop items use it.</summary>
public interface IDataSkin
{
    /// <summary>Id of the character's equipped skin, -1 when none was ever equipped.</summary>
    int GetIdEquipSkin(TypeEquipment type);

    void SetIdEquipSkin(TypeEquipment type, int id);

    bool GetUnlockSkin(TypeEquipment type, int id);

    /// <summary>Unlocks the skin and equips it.</summary>
    void SetUnlockSkin(TypeEquipment typeEquipment, int dataShopIDSkin);

    int GetVideoSkinCount(TypeEquipment typeEquipment, int dataShopIDSkin);

    void SetVideoSkinCount(TypeEquipment typeEquipment, int dataShopIDSkin, int numberWatchVideo);
}
