/*
 * Turns the shop's JSON file into a DataShopSkin that holds, per character, its entries in file
 * order, which is the tile order. The skin lists must be loaded first, because each entry's id is
 * checked against the names in them. Load does its work in the callback it hands to
 * AssetJson.Read, and Unlock builds each entry's flags. The first entry to break a rule throws, so
 * the callback returns no half-filled shop.
 */
namespace Halcyon;

/// <summary>Reads the shop's skin lists (assets/characters/skins/shop.json).</summary>
public static class ShopAsset
{
    public const string RelativePath = "characters/skins/shop.json";

    /// <summary>
    /// Each character's skins in tile order. Every skin id must have a picture and a skin of its own in the
    /// character's skin list (<paramref name="skins"/>), so a tile can never point past it.
    /// </summary>
    public static DataShopSkin Load(string path, DataTextureSkin skins) => Utilities.AssetJson.Read(path, (json, root) =>
    {
        var data = new DataShopSkin();
        foreach (var type in new[] { TypeEquipment.Boy, TypeEquipment.Girl })
        {
            // The enum name in lower case is also the JSON member, so renaming Boy or Girl changes
            // what the file must contain.
            string member = type.ToString().ToLowerInvariant();
            int known = type == TypeEquipment.Boy ? skins.boySkeletonSkinName.Count : skins.girlSkeletonSkinName.Count;
            var list = new List<DataShop>();
            // Made anew for each character: both may list skin 0, but neither twice.
            var seen = new HashSet<int>();
            int i = 0;
            foreach (var e in json.Array(root, member, "the file"))
            {
                // Counts positions from 0, not skin ids: the third boy entry is "boy entry 2" in
                // messages.
                string where = $"{member} entry {i++}";
                var entry = new DataShop
                {
                    idSkin = json.Int(e, "idSkin", where, min: 0),
                    typeUnlock = Unlock(json, e, where),
                    numberVideoUnlock = json.Int(e, "numberVideoUnlock", where, min: 0, fallback: 0),
                    numberCoinUnlock = json.Int(e, "numberCoinUnlock", where, min: 0, fallback: 0),
                    levelUnlock = json.Int(e, "levelUnlock", where, min: 0, fallback: 0),
                };
                if (entry.idSkin >= known)
                    throw json.Fail($"{where}: skin {entry.idSkin} is not in the {member}'s skin list (skins 0 to {known - 1})");
                if (!seen.Add(entry.idSkin))
                    throw json.Fail($"{where}: skin {entry.idSkin} is listed twice");
                if (entry.typeUnlock.HasFlag(TypeUnlockSkin.VIDEO) && entry.numberVideoUnlock < 1)
                    throw json.Fail($"{where}: unlocked by video but \"numberVideoUnlock\" is not 1 or more");
                list.Add(entry);
            }
            data.dataShop[type] = list;
        }
        return data;
    });

    // Written as a list of names: ["COIN", "VIDEO"].
    private static TypeUnlockSkin Unlock(Utilities.AssetJson json, System.Text.Json.JsonElement e, string where)
    {
        var ways = TypeUnlockSkin.NONE;
        foreach (var way in json.Array(e, "unlock", where))
        {
            string name = way.GetString() ?? "";
            // TryParse also takes comma lists, so "COIN, VIDEO" in one string parses to 12;
            // IsDefined refuses it, as no single member is 12.
            if (!Enum.TryParse(name, ignoreCase: false, out TypeUnlockSkin one) || !Enum.IsDefined(one))
                throw json.Fail($"{where}: \"{name}\" is not a way to unlock (SPIN, COIN, VIDEO)");
            // COIN and VIDEO combine to 4 | 8 = 12; a repeated name changes nothing.
            ways |= one;
        }
        return ways;
    }
}
