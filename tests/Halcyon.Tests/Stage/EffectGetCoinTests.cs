/*
 * Checks the coin burst of EffectGetCoin: how many coins fly, when the sound plays, and that the
 * coins return to SimplePool. The constructor builds what a burst needs, with the prefab, target
 * and sound callback set before Play is called. Tests move time on in frames of 1/60 s with Step,
 * and the callback notes the game time of each sound.
 */
using System.Numerics;
using Engine.Core;
using Halcyon.Tests.Core;

namespace Halcyon.Tests.Stage;

public sealed class EffectGetCoinTests : WorldTest
{
    private readonly List<double> sounds = new();
    private readonly Prefab coin;
    private readonly EffectGetCoin effect;

    public EffectGetCoinTests()
    {
        // The pool is static, so it is emptied before and after each test; otherwise coins from
        // another test would be counted.
        SimplePool.ClearPool();
        new GameObject("storage").AddComponent<PrefabStorage>();
        coin = Resources.Register("Test/Coin", p => new GameObject("coin", parent: p));
        effect = new GameObject("coins").AddComponent<EffectGetCoin>();
        effect.CoinPrefab = coin;
        effect.EndPos = new GameObject("counter").Transform;
        effect.EndPos.Position = new Vector3(900, 1800, 0);
        effect.playCollectSound = () => sounds.Add(Time.GameTime);
    }

    public override void Dispose()
    {
        SimplePool.ClearPool();
        base.Dispose();
    }

    /// <summary>
    /// Counts the active children only, since a finished coin may stay under the effect as an
    /// inactive child.
    /// </summary>
    private int CoinsOut => effect.Transform.ChildCount - Enumerable.Range(0, effect.Transform.ChildCount).Count(i => !effect.Transform.GetChild(i).GameObject.ActiveSelf);

    [Fact]
    public void A_burst_sounds_at_one_second_and_its_last_coin_is_home_by_one_point_two()
    {
        var start = new GameObject("win").Transform;
        start.Position = new Vector3(540, 900, 35);
        Step(1);
        double t0 = Time.GameTime;
        effect.Play(start);
        Assert.Equal(10, CoinsOut);
        Assert.Same(effect, EffectGetCoin.Instance);

        // 59 frames are 0.983 s, just short of the sound; the next two bring it to 61 frames,
        // 1.017 s.
        Step(59);
        Assert.Empty(sounds);
        Step(2);
        Assert.InRange(Assert.Single(sounds) - t0, 1.0, 1.0 + 1.5 / 60);
        Step(11); // 1.2 s and a frame of slack for the callbacks' frame boundaries
        Assert.Equal(0, CoinsOut);
        Assert.Equal(10, SimplePool.GetStackCount(coin));
    }

    [Fact]
    public void Two_bursts_show_twenty_coins_and_sound_twice_and_scatter_ends_at_z_zero()
    {
        var start = new GameObject("win").Transform;
        start.Position = new Vector3(540, 900, 35);
        // Without the random delay the coins fly together, so both bursts are over after 30 + 45 =
        // 75 frames, 1.25 s.
        effect.MaxRandomDelayScale = 0;
        effect.Play(start);
        effect.Play(start);
        Assert.Equal(20, CoinsOut);
        Step(30); // the scatter is over, the flights have begun
        // The burst starts at z 35, so a coin that kept its starting depth would fall outside this
        // range.
        for (int i = 0; i < effect.Transform.ChildCount; i++)
            Assert.InRange(effect.Transform.GetChild(i).Position.Z, -1f, 0.5f);
        Step(45);
        Assert.Equal(2, sounds.Count);
        Assert.Equal(0, CoinsOut);
    }
}
