using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Lets keys press an element as fingers do: each bound key is its own pointer, so pressing D and J
/// holds two lane buttons at once. The element receives pointer down on key press and pointer up on key
/// release (and a click when it is still reachable), through the same handlers as touches. When several
/// live bindings share a key, the one on the topmost canvas takes it; switched-off canvases and
/// non-blocking fading groups stop keys as they stop touches, and so does a screen drawn over the element
/// (a key presses only what a tap at the element's centre would reach).
/// </summary>
public sealed class KeyPointerBinding : Component
{
    private sealed class WorldState
    {
        public readonly List<KeyPointerBinding> Live = new();
        public Key[] polled = Array.Empty<Key>();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private static List<KeyPointerBinding> Live => W.Live;
    /// <summary>Every key a binding has asked for in this world; only grows, so a key held while its element goes away is still seen going up.</summary>
    private static Key[] polled { get => W.polled; set => W.polled = value; }
    private Key[] keys = Array.Empty<Key>();

    /// <summary>The keys the event system reads each frame. Replaced, never changed in place: safe to walk while handlers bind keys.</summary>
    internal static Key[] PolledKeys => polled;

    /// <summary>The keys that press this element.</summary>
    public IReadOnlyList<Key> Keys => keys;

    /// <summary>Binds the given keys (replacing earlier ones).</summary>
    public void Bind(params Key[] bound)
    {
        keys = (Key[])bound.Clone();
        var more = keys.Where(k => Array.IndexOf(polled, k) < 0).Distinct().ToArray();
        if (more.Length > 0) polled = [.. polled, .. more];
    }

    /// <summary>Binds the two lane keys of <paramref name="lane"/> (0-3): D/Left, F/Down, J/Up, K/Right.</summary>
    public void BindLane(int lane)
    {
        if (lane is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(lane), lane, "Lanes are 0 to 3.");
        Bind(EventSystem.LaneKeys[lane], EventSystem.LaneKeys[lane + 4]);
    }

    public bool IsBound(Key key) => Array.IndexOf(keys, key) >= 0;

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);

    /// <summary>The reachable binding of <paramref name="key"/> on the topmost canvas (the latest enabled among equals).</summary>
    internal static KeyPointerBinding? Topmost(Key key)
    {
        KeyPointerBinding? best = null;
        int bestOrder = -1;
        var canvases = Canvas.InDrawOrder();
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var b = Live[i];
            if (!b.IsBound(key)) continue;
            var root = UIRaycaster.ReachableRoot(b.GameObject);
            if (root == null) continue;
            int order = canvases.IndexOf(root);
            if (order > bestOrder) { best = b; bestOrder = order; }
        }
        return best;
    }
}
