using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Utilities;

namespace Halcyon.PlayerData;

/// <summary>Where earned gold comes from; the log names it.</summary>
public enum GoldSource
{
    Win,
    WinVideo,
    DailyReward,
    DailyRewardVideo,
    TimeReward,
    TimeRewardVideo,
    LuckyWheel,
}

/// <summary>Why a purchase did or did not happen.</summary>
public enum PurchaseResult
{
    Bought,
    NotEnoughGold,
    AlreadyOwned,
}

/// <summary>
/// The one owner of the player's gold: the balance under "GOLD", the event that tells each change, what
/// the player earns and what they buy. A purchase checks the balance and writes the new balance with what
/// was bought in one store transaction, so it happens whole or not at all, and a refusal says why.
/// Main thread only.
/// </summary>
/// <remarks>
/// <paramref name="readInt"/> reads a whole number from the store (the player data's reader, which keeps a
/// value of another kind aside with a warning before it is replaced); by default the store's own read.
/// </remarks>
public sealed class Wallet(Func<IKeyValueStore> store, Func<string, int, int>? readInt = null)
{
    private IKeyValueStore Store => store();

    public int Balance => readInt?.Invoke(Helper.GOLD, 0) ?? Store.GetInt(Helper.GOLD, 0);

    /// <summary>Raised after every write of the balance, with the new balance.</summary>
    public event Action<int>? Changed;

    /// <summary>
    /// Adds a reward's gold; the balance stops at the integer limit instead of wrapping.
    /// <paramref name="markTaken"/> writes what says the reward was taken (a claimed day, a spin paid):
    /// it goes in one transaction with the gold, so a game that dies between the two neither pays a
    /// reward twice nor marks it taken unpaid.
    /// </summary>
    public void Earn(int amount, GoldSource source, Action? markTaken = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        int balance = Sum(Balance, amount);
        using (var transaction = Store.BeginTransaction())
        {
            Store.SetInt(Helper.GOLD, balance);
            markTaken?.Invoke();
            transaction.Commit();
        }
        Log.Info($"Gold: +{amount} from {source}, balance {balance}");
        Changed?.Invoke(balance);
    }

    /// <summary>
    /// Buys <paramref name="purchase"/> when the player has enough gold and does not own it yet. When the
    /// hand-over throws half way, neither the gold nor any of it is written, and the exception goes on.
    /// </summary>
    public PurchaseResult Buy(Purchase purchase)
    {
        if (purchase.IsOwned()) return PurchaseResult.AlreadyOwned;
        int balance = Balance;
        if (balance < purchase.Price) return PurchaseResult.NotEnoughGold;
        int after = balance - purchase.Price;
        using (var transaction = Store.BeginTransaction())
        {
            Store.SetInt(Helper.GOLD, after);
            purchase.Deliver();
            transaction.Commit();
        }
        Log.Info($"Gold: {purchase.Name} bought for {purchase.Price}, balance {after}");
        Changed?.Invoke(after);
        return PurchaseResult.Bought;
    }

    /// <summary>Writes the balance as given, unchecked: the player data store's own gold setters come through here.</summary>
    internal int Set(int balance)
    {
        Store.SetInt(Helper.GOLD, balance);
        Changed?.Invoke(balance);
        return balance;
    }

    /// <summary>The wallet a screen's builder wired in; a screen used without one was built wrong, and says so.</summary>
    public static Wallet Wired(Wallet? wallet, object user) =>
        wallet ?? throw new InvalidOperationException($"{user.GetType().Name} has no wallet: its builder sets one.");

    internal static int Sum(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
