using Engine.Core;

namespace Halcyon;

/// <summary>Shared wait objects, so repeated waits of the same length allocate nothing.</summary>
public static class Yielders
{
    private sealed class WorldState
    {
        public readonly Dictionary<float, WaitForSeconds> _timeInterval = new();
        public readonly Dictionary<float, WaitForSecondsRealtime> _timeIntervalRealTime = new();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private static Dictionary<float, WaitForSeconds> _timeInterval => W._timeInterval;
    private static Dictionary<float, WaitForSecondsRealtime> _timeIntervalRealTime => W._timeIntervalRealTime;
    private static readonly WaitForEndOfFrame endOfFrame = new();

    public static WaitForEndOfFrame EndOfFrame => endOfFrame;

    /// <summary>A wait of <paramref name="seconds"/> of game time, rounded to hundredths (halfway to even).</summary>
    public static WaitForSeconds Get(float seconds)
    {
        float key = Hundredths(seconds);
        if (!_timeInterval.TryGetValue(key, out var wait))
            _timeInterval[key] = wait = new WaitForSeconds(key);
        return wait;
    }

    /// <summary>A wait of <paramref name="seconds"/> of real time, rounded like <see cref="Get"/>.</summary>
    public static WaitForSecondsRealtime GetRealTime(float seconds)
    {
        float key = Hundredths(seconds);
        if (!_timeIntervalRealTime.TryGetValue(key, out var wait))
            _timeIntervalRealTime[key] = wait = new WaitForSecondsRealtime(key);
        return wait;
    }

    /// <summary>The length a cached wait of <paramref name="seconds"/> lasts: taken to the nearest hundredth (halfway to even).</summary>
    public static float Hundredths(float seconds) => (float)Math.Round((double)seconds, 2, MidpointRounding.ToEven);
}
