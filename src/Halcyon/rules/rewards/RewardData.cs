// Field names are the asset's member names as the rest of the game knows them.
#pragma warning disable IDE1006

namespace Halcyon
{
    /// <summary>
    /// The lucky wheel's asset: the wait between free spins, the video spins of a day, what each of the
    /// eight slots pays (in slot order) and the spin milestones that unlock skins.
    /// </summary>
    public sealed class DataLuckyWheel
    {
        /// <summary>Minutes between free spins.</summary>
        public int TimeFreeWaitRoll = 180;
        /// <summary>Video spins granted per calendar day.</summary>
        public int NumberSpinDaily = 3;
        public List<DataRewardLuckyWheel> ListDataRewrds = new();
        public List<RewardEndGame> ListDataReceiveFrees = new();

        /// <summary>A slot drawn uniformly; every slot is equally likely whatever it pays.</summary>
        public int GetIdLuckyWheel() => GetIdLuckyWheel(Random.Shared);

        public int GetIdLuckyWheel(Random random) => random.Next(ListDataRewrds.Count);
    }

    /// <summary>The end-of-game reward list a rewards popup carries.</summary>
    public sealed class DataRewardEndGame
    {
        public List<RewardEndGame> Datas = new();
    }
}

/// <summary>What a wheel slot holds; only <see cref="GOLD"/> pays its own amount, the others pay their replacement gold.</summary>
public enum TypeGift
{
    GOLD = 0,
    MINI_CEW = 1,
    X5_GOLD = 2,
    HAT = 4,
    SKIN = 5,
    PET = 6,
}

/// <summary>One slot of the wheel.</summary>
public sealed class DataRewardLuckyWheel
{
    public TypeGift Type;
    public int IdType;
    /// <summary>Gold paid when <see cref="Type"/> is gold.</summary>
    public int Amount;
    /// <summary>Gold paid instead for any other type.</summary>
    public int NumberCoinReplace;

    /// <summary>The gold this slot pays.</summary>
    public int Gold => Type == TypeGift.GOLD ? Amount : NumberCoinReplace;
}

/// <summary>A skin won by reaching a count (spins of the wheel), or its gold when it is already owned.</summary>
public sealed class RewardEndGame
{
    public Halcyon.TypeEquipment Type;
    /// <summary>The skin's id.</summary>
    public int Id;
    /// <summary>The count that wins it.</summary>
    public int NumberWin;
    public int NumberCoinReplace;
}
