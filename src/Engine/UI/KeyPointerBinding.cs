using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Lets keys press an element as fingers do: each bound key is its own pointer, so pressing D and J
/// holds two lane buttons at once. The element receives pointer down on key press and pointer up on key
/// release (and a click when it is still reachable), through the same handlers as touches. When several
/// live bindings share a key, the one on the topmost canvas takes it; switched-off canvases and
/// non-blocking fading groups stop keys as they stop touches.
/// </summary>
public sealed class KeyPointerBinding : Component
{
    private static readonly List<KeyPointerBinding> Live = new();
    private Key[] keys = Array.Empty<Key>();

    /// <summary>The keys that press this element.</summary>
    public IReadOnlyList<Key> Keys => keys;

    /// <summary>Binds the given keys (replacing earlier ones).</summary>
    public void Bind(params Key[] bound) => keys = (Key[])bound.Clone();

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

    internal static void ResetAll() => Live.Clear();
}
