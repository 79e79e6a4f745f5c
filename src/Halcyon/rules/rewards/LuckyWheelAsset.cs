/*
 * Turns the lucky wheel's JSON into a DataLuckyWheel through the shared asset reader. The
 * top-level numbers come first, then the slots, whose count is checked, then the milestones; the
 * filled object is returned only when every step has passed.
 */
namespace Halcyon;

/// <summary>Reads the lucky wheel's asset (assets/rewards/lucky_wheel.json).</summary>
public static class LuckyWheelAsset
{
    public const string RelativePath = "rewards/lucky_wheel.json";

    /// <summary>The wheel's slots and milestones; a fault names the file and the entry.</summary>
    public static DataLuckyWheel Load(string path) => Utilities.AssetJson.Read(path, (json, root) =>
    {
        var data = new DataLuckyWheel
        {
            TimeFreeWaitRoll = json.Int(root, "timeFreeWaitRoll", "the file", min: 1, fallback: 180),
            NumberSpinDaily = json.Int(root, "numberSpinDaily", "the file", min: 0),
        };
        int i = 0;
        foreach (var slot in json.Array(root, "slots", "the file"))
        {
            // The counter is read before it is raised, so the first entry is named "slot 0" in a
            // fault, matching its index in the list.
            string where = $"slot {i++}";
            data.ListDataRewrds.Add(new DataRewardLuckyWheel
            {
                Type = json.Enum<TypeGift>(slot, "type", where),
                IdType = json.Int(slot, "idType", where, fallback: 0),
                Amount = json.Int(slot, "amount", where, min: 0, fallback: 0),
                NumberCoinReplace = json.Int(slot, "numberCoinReplace", where, min: 0, fallback: 0),
            });
        }
        // GetIdLuckyWheel draws an index from this list's own count, so a list of another length
        // would give draws that do not match the wheel's pieces.
        if (data.ListDataRewrds.Count != UI.LuckyWheel.NUMBER_PIECE_OF_WHEEL)
            throw json.Fail($"the wheel has {UI.LuckyWheel.NUMBER_PIECE_OF_WHEEL} slots, the file lists {data.ListDataRewrds.Count}");
        // Milestones are numbered from 0 again, apart from the slots.
        i = 0;
        foreach (var m in json.Array(root, "milestones", "the file"))
        {
            string where = $"milestone {i++}";
            data.ListDataReceiveFrees.Add(new RewardEndGame
            {
                Type = json.Enum<TypeEquipment>(m, "character", where),
                Id = json.Int(m, "skin", where, min: 1),
                NumberWin = json.Int(m, "spins", where, min: 1),
                NumberCoinReplace = json.Int(m, "numberCoinReplace", where, min: 0, fallback: 0),
            });
        }
        return data;
    });
}
