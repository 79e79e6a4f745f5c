/*
 * Tests that gold is earned and spent correctly, and that a purchase either happens completely or
 * leaves no trace. The first class runs a wallet on a memory store, wrapped where needed in one
 * that counts writes and can throw after a chosen one. The second makes the game's own purchases
 * on a save file and launches again to see what was really kept. Both rely on the price being
 * written before the bought thing is handed over, so failing at the second write tests the undoing
 * of both.
 */
using Engine.Storage;
using Halcyon.PlayerData;
using Halcyon.Tovo;

namespace Halcyon.Tests.PlayerData;

/// <summary>The wallet on a store of its own: earning, buying, refusals and the change event.</summary>
public sealed class WalletTests
{
    /// <summary>
    /// Item is the key that a test purchase writes when it is handed over, so its presence tells
    /// whether that happened.
    /// </summary>
    private const string Gold = "GOLD", Item = "bought";

    private readonly MemoryKeyValueStore memory = new();
    /// <summary>
    /// Collects the balance passed with each Changed event, in order.
    /// </summary>
    private readonly List<int> told = new();

    private Wallet WalletOn(IKeyValueStore store)
    {
        var wallet = new Wallet(() => store);
        wallet.Changed += told.Add;
        return wallet;
    }

    /// <summary>
    /// The hand-over writes to the given store, which must be the wallet's own when writes are
    /// counted; otherwise its write would be missed.
    /// </summary>
    private Purchase Thing(int price, bool owned, IKeyValueStore? store = null) =>
        new("thing", price, () => owned, () => (store ?? memory).SetInt(Item, 1));

    [Fact]
    public void Earning_adds_to_the_balance_up_to_the_integer_limit_and_tells_each_new_balance()
    {
        var wallet = WalletOn(memory);
        wallet.Earn(145, GoldSource.Win);
        // Earning nothing is allowed and still raises the event, hence the second 145 in the list.
        wallet.Earn(0, GoldSource.LuckyWheel);
        Assert.Equal(145, memory.GetInt(Gold));
        // Written behind the wallet's back, so it raises no event; the next Earn starts from it
        // and stops at the limit instead of overflowing.
        memory.SetInt(Gold, int.MaxValue - 5);
        wallet.Earn(500, GoldSource.DailyReward);

        Assert.Equal(int.MaxValue, wallet.Balance);
        Assert.Equal([145, 145, int.MaxValue], told);
        Assert.Throws<ArgumentOutOfRangeException>(() => wallet.Earn(-1, GoldSource.TimeReward));
    }

    /// <summary>
    /// Ownership is judged before the balance, so an owned thing with 0 gold is AlreadyOwned, not
    /// NotEnoughGold. A balance of -10 cannot pay even a price of 0, whereas 0 can.
    /// </summary>
    [Theory]
    [InlineData(500, 500, false, PurchaseResult.Bought, 0)]
    [InlineData(1200, 500, false, PurchaseResult.Bought, 700)]
    [InlineData(0, 0, false, PurchaseResult.Bought, 0)]
    [InlineData(499, 500, false, PurchaseResult.NotEnoughGold, 499)]
    [InlineData(-10, 0, false, PurchaseResult.NotEnoughGold, -10)]
    [InlineData(5000, 500, true, PurchaseResult.AlreadyOwned, 5000)]
    [InlineData(0, 500, true, PurchaseResult.AlreadyOwned, 0)]
    public void A_purchase_happens_whole_or_says_why_not_and_writes_nothing(int balance, int price, bool owned, PurchaseResult result, int after)
    {
        memory.SetInt(Gold, balance);
        // Made after the balance is set directly in memory, so the count covers the wallet's
        // writes alone.
        var counted = new CountedWritesStore(memory, _ => { });
        var wallet = WalletOn(counted);

        Assert.Equal(result, wallet.Buy(Thing(price, owned, counted)));

        bool bought = result == PurchaseResult.Bought;
        Assert.Equal(after, wallet.Balance);
        Assert.Equal(bought, memory.HasKey(Item));
        // A purchase makes two writes, the new balance and the item; a refusal makes none.
        Assert.Equal(bought ? 2 : 0, counted.Writes);
        Assert.Equal(bought ? [after] : [], told);
    }

    [Fact]
    public void A_purchase_whose_hand_over_fails_half_way_leaves_the_balance_and_the_store_as_they_were()
    {
        memory.SetInt(Gold, 800);
        memory.SetInt("DataEquipSkinBoy", 0);
        // The second write, the first of the hand-over, is made and then fails.
        var failing = new CountedWritesStore(memory, n => { if (n == 2) throw new IOException("the store gave way"); });
        var wallet = WalletOn(failing);
        var skin = new Purchase("skin Boy 1", 800, () => false, () =>
        {
            failing.SetInt("DataTypeSkinBoy1", 1);
            failing.SetInt("DataEquipSkinBoy", 1);
        });

        // Write 1 takes the 800 gold, write 2 sets the skin flag and then throws, and the equip
        // line is never reached. Both finished writes must be undone.
        Assert.Throws<IOException>(() => wallet.Buy(skin));

        Assert.Equal(800, wallet.Balance);
        Assert.False(memory.HasKey("DataTypeSkinBoy1"));
        Assert.Equal(0, memory.GetInt("DataEquipSkinBoy", -1));
        // No event may go out for a balance that was taken back.
        Assert.Empty(told);
    }

    [Fact]
    public void A_price_below_zero_is_no_purchase() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Thing(-1, false));
}

/// <summary>The game's purchases through the wallet, on a real save file.</summary>
public sealed class PurchaseTests : IDisposable
{
    private readonly PlayerDataWorld world = new("Tutorial", "Quennet", "Pavelor", "Brindle");

    /// <summary>
    /// The test framework makes a new instance for each case, so every case starts from its own
    /// launched world.
    /// </summary>
    public PurchaseTests() => world.Launch();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cases are names, not Purchase objects, because a purchase is tied to a manager and has
    /// to be built again after a restart.
    /// </summary>
    public static TheoryData<string> Purchases => new() { "song", "skin", "everyone-sings-it play" };

    private Purchase Named(PlayerDataManager data, string name) => name switch
    {
        "song" => Purchase.Song(data, "Brindle"),
        "skin" => Purchase.Skin(data, TypeEquipment.Girl, 2, 800),
        _ => Purchase.MashupPlay(),
    };

    /// <summary>
    /// A play is used up rather than owned, so it is false here even after it was bought.
    /// </summary>
    private bool Owned(PlayerDataManager data, string name) => name switch
    {
        "song" => data.GetSongData("Brindle").IsOwned,
        "skin" => data.GetUnlockSkin(TypeEquipment.Girl, 2) && data.GetIdEquipSkin(TypeEquipment.Girl) == 2,
        _ => false,
    };

    [Theory, MemberData(nameof(Purchases))]
    public void Each_purchase_takes_its_price_and_keeps_what_it_bought_after_a_restart(string name)
    {
        var purchase = Named(world.Data, name);
        // The 5 gold on top must be left over, which shows that exactly the price was taken.
        world.Data.SetGold(purchase.Price + 5);
        Assert.Equal(PurchaseResult.Bought, world.Data.Wallet.Buy(purchase));

        // From here on the new manager is used, so the checks see what was saved and not what the
        // old one held in memory.
        var data = world.Launch();
        Assert.Equal(5, data.GetGold());
        Assert.Equal(name != "everyone-sings-it play", Owned(data, name));
        // With the price in hand again: what is kept cannot be bought twice; a play can.
        data.SetGold(purchase.Price);
        Assert.Equal(name == "everyone-sings-it play" ? PurchaseResult.Bought : PurchaseResult.AlreadyOwned, data.Wallet.Buy(Named(data, name)));
    }

    [Fact]
    public void A_song_whose_record_cannot_be_written_is_not_bought_and_the_file_keeps_the_gold()
    {
        world.Data.SetGold(600);
        // A manager on the same file whose store fails once the song's record, the second write, is made.
        var failing = new CountedWritesStore(world.Store, n => { if (n == 2) throw new IOException("the record cannot be written"); });
        var data = new PlayerDataManager();
        // The second manager shares the first one's store through the failing wrapper, so the 600
        // gold set above is its balance too.
        data.Configure(failing, () => world.Catalogue, () => 3, world.Clock);

        Assert.Throws<IOException>(() => data.Wallet.Buy(Purchase.Song(data, "Brindle")));

        // A fresh launch reads the gold and the song again, free of anything the failing manager
        // may still hold.
        var relaunched = world.Launch();
        Assert.Equal(600, relaunched.GetGold());
        Assert.False(relaunched.GetSongData("Brindle").IsOwned);
    }
}
