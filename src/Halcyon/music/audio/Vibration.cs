using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Tweening;
using Halcyon.Tovo;

namespace Halcyon.Utils;

/// <summary>
/// Vibration when the player's vibration setting is on. The desktop has no vibrator, so a vibration is
/// a short, subtle shake of the element that asked for it (the pressed lane button).
/// </summary>
public static class Vibration
{
    private sealed class WorldState
    {
        public int Count;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>How far a shake moves its element, in reference units.</summary>
    public const float ShakeDistance = 6f;

    /// <summary>Vibrations asked for since start (tests and the run report read it).</summary>
    public static int Count { get => W.Count; private set => W.Count = value; }

    // The running shake of each element, so a new one ends only that, not the element's other animations.
    private static readonly ConditionalWeakTable<Transform, StrongBox<Tween>> Shakes = new();

    public static void Vibrate(long milliseconds, Component? source = null)
    {
        if (!IsOn()) return;
        Count++;
        // Reduced motion keeps the vibration (it is counted and reported) but nothing shakes.
        if (source == null || source.IsDestroyed || GameServices.Settings?.ReducedMotion == true) return;
        var t = source.Transform;
        float seconds = Math.Clamp(milliseconds, 10, 500) / 1000f;
        // A shake is a quick nudge and back. Completing a running shake first puts the element home again.
        var shake = Shakes.GetOrCreateValue(t);
        shake.Value.Kill(complete: true);
        var home = t.LocalPosition;
        t.LocalPosition = home + new Vector3(ShakeDistance, 0, 0);
        shake.Value = Tween.To(t, TweenProperty.LocalPosition, home, seconds).SetEase(Ease.OutElastic);
    }

    // Without player data (tools, early boot) nothing vibrates.
    private static bool IsOn() => PlayerDataManager.Exists && PlayerDataManager.Instance.GetVibrationSetting();

    internal static void ResetCount() => Count = 0;
}
