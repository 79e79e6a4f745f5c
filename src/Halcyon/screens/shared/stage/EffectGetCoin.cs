// Field names follow the component's stored member names.
#pragma warning disable IDE1006

using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;

namespace Halcyon;

/// <summary>
/// A burst of pooled coins that pop out where gold was won, scatter and fly to the gold counter, with the
/// collect sound as the first of them arrive. Purely visual: the caller adds the gold.
/// </summary>
public sealed class EffectGetCoin : Component
{
    private sealed class WorldState
    {
        public EffectGetCoin? Instance;
        public readonly Random random = new();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private static Random random => W.random;

    /// <summary>The effect most recently created.</summary>
    public static EffectGetCoin? Instance { get => W.Instance; private set => W.Instance = value; }

    public Prefab? CoinPrefab;
    public Vector3 CoinScaleMin = Vector3.One;
    public Vector3 CoinScaleMax = Vector3.One;
    public float SpeedScale = 0.3f;
    public Ease EaseScale = Ease.OutBack;
    public float MaxRandomDelayScale = 0.2f;
    public int NumberOfCoin = 10;
    /// <summary>Radius of the scatter in reference units.</summary>
    public float RandomRadius = 120f;
    public float SpeedShow = 0.5f;
    public Ease EasyShow = Ease.OutBack;
    public float SpeedGet = 0.5f;
    public Ease EasyGet = Ease.InQuart;
    public Transform? EndPos;
    public Vector2 positionRandom;

    /// <summary>Where coins in flight say a reward is counting up, so no full-screen ad covers it (set by the scene builder).</summary>
    public Halcyon.Services.TimedInteractions? interactions;
    // The unscaled moment the last burst's coins have all arrived.
    private double landedBy;

    /// <summary>Plays the collect sound; a test may listen here instead.</summary>
    public Action playCollectSound = () => SoundManager.Instance?.PlaySoundCollectCoin();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update() => interactions?.Set(Halcyon.Services.TimedInteraction.RewardCounting, Time.UnscaledTime < landedBy);

    protected override void OnDisable()
    {
        landedBy = 0;
        interactions?.Set(Halcyon.Services.TimedInteraction.RewardCounting, false);
    }

    /// <summary>One burst from the world position of <paramref name="start"/>.</summary>
    public void Play(Transform start)
    {
        if (CoinPrefab == null || EndPos == null)
        {
            Log.Warning($"EffectGetCoin '{GameObject.Name}' has no {(CoinPrefab == null ? "coin template" : "end position")}; no coins shown.");
            return;
        }
        var from = start.Position;
        landedBy = Math.Max(landedBy, Time.UnscaledTime + MaxRandomDelayScale + SpeedShow + SpeedGet);
        interactions?.Set(Halcyon.Services.TimedInteraction.RewardCounting, true);
        for (int i = 0; i < NumberOfCoin; i++)
        {
            var coin = SimplePool.Spawn(CoinPrefab, from, Quaternion.Identity, true);
            coin.Transform.SetParent(Transform, worldPositionStays: true);
            coin.Transform.Position = from;
            coin.Transform.LocalScale = CoinScaleMin;
            float angle = (float)(random.NextDouble() * Math.Tau), r = MathF.Sqrt((float)random.NextDouble());
            positionRandom = new Vector2(from.X, from.Y) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (r * RandomRadius);
            MoveCoin(coin, positionRandom);
        }
        StartRoutine(PlaySoundCollectCoin(SpeedShow + SpeedGet));
    }

    /// <summary>Grows the coin, scatters it to <paramref name="pos"/> (z 0) after a random delay, then flies it to the counter and back to the pool.</summary>
    public void MoveCoin(GameObject coin, Vector2 pos)
    {
        var t = coin.Transform;
        Tweens.Scale(t, CoinScaleMax, SpeedScale).SetEase(EaseScale);
        Tweens.Move(t, new Vector3(pos, 0f), SpeedShow)
            .SetEase(EasyShow)
            .SetDelay((float)random.NextDouble() * MaxRandomDelayScale)
            .OnComplete(() =>
            {
                var target = EndPos != null ? EndPos.Position : t.Position;
                Tweens.Move(t, target, SpeedGet).SetEase(EasyGet).OnComplete(() => SimplePool.Despawn(coin));
            });
    }

    /// <summary>Waits <paramref name="time"/> seconds of game time, then plays the collect sound.</summary>
    public IEnumerator PlaySoundCollectCoin(float time)
    {
        yield return Yielders.Get(time);
        playCollectSound();
    }
}
