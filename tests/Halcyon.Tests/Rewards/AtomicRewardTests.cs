using Engine.Storage;
using Halcyon.Tests.PlayerData;
using Halcyon.UI;
using Halcyon.Utilities;

namespace Halcyon.Tests.Rewards;

/// <summary>
/// Each reward is written whole or not at all: the game's store is made to die right after the first
/// write of the action, as a kill between two commits does, and what is saved must still agree.
/// </summary>
public sealed class AtomicRewardTests : IDisposable
{
    private RewardWorld world = RewardWorld.Start();

    public void Dispose() => world.Dispose();

    private static IKeyValueStore Saved => GameServices.Store!;

    /// <summary>Thrown by the store where the game would have died.</summary>
    private sealed class Died : Exception;

    /// <summary>Runs <paramref name="action"/> with a store that dies after its first write, then gives the player data its store back.</summary>
    private void DiesAfterFirstWrite(Action action)
    {
        Rewire(new CountedWritesStore(Saved, n => { if (n == 1) throw new Died(); }));
        try { Assert.Throws<Died>(action); }
        finally { Rewire(Saved); }
    }

    private void Rewire(IKeyValueStore store) =>
        world.Data.Configure(store, Tovo.DatabaseManager.Instance!.GetSongsDictionary, () => world.WheelAsset.NumberSpinDaily,
            world.WallClock, settings: world.Data.Settings);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_daily_claim_that_dies_half_way_pays_nothing_and_can_be_claimed_once(bool byVideo)
    {
        world.Ui.OpenDailyReward();
        world.Step();
        int before = world.Data.GetGold();
        Action claim = byVideo ? () => world.Daily.OnRewardX2(1) : world.Daily.OnClickFree;

        DiesAfterFirstWrite(claim);
        Assert.Equal(before, world.Data.GetGold());
        Assert.False(world.Data.IsReceivedDailyReward());

        claim();
        claim();
        Assert.Equal(before + (byVideo ? 1000 : 500), world.Data.GetGold());
        Assert.True(world.Data.IsReceivedDailyReward());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_time_reward_that_dies_half_way_pays_nothing_and_stays_due(bool byVideo)
    {
        world.Data.SetLastTimeTakeReward(DateText.Format(world.WallClock.Now - TimeSpan.FromHours(1)));
        world.Step();
        world.Ui.OpenTimeOnlineReward();
        world.Step();
        UITimeReward popup = world.TimeReward;
        int before = world.Data.GetGold();
        Action collect = byVideo ? () => popup.OnRewardVideo(1) : popup.OnClickBtnCollect;

        DiesAfterFirstWrite(collect);
        Assert.Equal(before, world.Data.GetGold());
        Assert.Equal(1, world.Data.GetNumberTakeIdleReward());
        Assert.True(world.Gift.RewardAvailable);

        collect();
        collect();
        Assert.Equal(before + (byVideo ? 150 : 50), world.Data.GetGold());
        Assert.Equal(2, world.Data.GetNumberTakeIdleReward());
    }

    [Fact]
    public void A_spin_that_dies_as_it_starts_spends_nothing()
    {
        world.Ui.OpenLuckyWheel();
        world.Step();
        int videos = world.Data.GetNumberWatchDailyVideo(), spins = world.Data.GetNumberWatchVideoSpin();

        DiesAfterFirstWrite(() => world.Wheel.StartRotateWheel(isFree: false));

        Assert.Equal(videos, world.Data.GetNumberWatchDailyVideo());
        Assert.Equal(spins, world.Data.GetNumberWatchVideoSpin());
        Assert.Null(world.Data.GetUnpaidWheelSlot());
        Assert.False(world.Wheel.isRotate);
    }

    [Fact]
    public void A_spin_whose_game_ends_mid_turn_is_paid_once_at_the_next_start()
    {
        world.Wheel.random = new FixedDraw { Value = 2 };
        world.Ui.OpenLuckyWheel();
        world.Step();
        int before = world.Data.GetGold();
        world.Wheel.StartRotateWheel(isFree: true);
        world.Step(30);
        using var saved = new TempFolder();
        int slotGold = world.WheelAsset.ListDataRewrds[2].Gold;

        // Twice: the start after the kill pays the spin, the one after that finds it paid.
        for (int start = 1; start <= 2; start++)
        {
            // The save as a game killed at this moment leaves it.
            CopySave(GameServices.DataDir, saved.Path);
            world.Dispose();
            world = RewardWorld.Start(prepareDataDir: dir => CopySave(saved.Path, dir));
            Assert.Equal(before + slotGold, world.Data.GetGold());
            Assert.Null(world.Data.GetUnpaidWheelSlot());
            Assert.False(world.Data.GetFreeSpin());
        }
    }

    private static void CopySave(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "save.db*"))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
