using Engine.Input;

namespace Halcyon;

/// <summary>What a bound key does: press a lane (each lane has two keys), pause, retry or go back.</summary>
public enum BoundAction
{
    Lane0, Lane1, Lane2, Lane3, Lane0Alt, Lane1Alt, Lane2Alt, Lane3Alt, Pause, Retry, Back,
}

/// <summary>
/// The player's keys, one per <see cref="BoundAction"/>, no key twice. Changing one key swaps it with the
/// action that had it, so no action is ever left without a key. Immutable.
/// </summary>
public sealed class KeyBindings : IEquatable<KeyBindings>
{
    public static readonly int ActionCount = Enum.GetValues<BoundAction>().Length;

    /// <summary>Keys the player cannot bind: F11 toggles full screen and M mutes, everywhere.</summary>
    public static readonly Key[] Reserved = { Key.F11, Key.M };

    public static KeyBindings Defaults { get; } = new(new[]
    {
        Key.D, Key.F, Key.J, Key.K, Key.Left, Key.Down, Key.Up, Key.Right, Key.P, Key.R, Key.Escape,
    });

    /// <summary>
    /// A gamepad's buttons: the d-pad and the face buttons in the lanes' order (X left, A down, Y up, B right),
    /// Start pauses, the right shoulder retries, Select goes back.
    /// </summary>
    public static KeyBindings PadDefaults { get; } = new(new[]
    {
        Key.PadLeft, Key.PadDown, Key.PadUp, Key.PadRight, Key.PadX, Key.PadA, Key.PadY, Key.PadB,
        Key.PadStart, Key.PadRightShoulder, Key.PadSelect,
    });

    private readonly Key[] keys;

    private KeyBindings(Key[] keys) => this.keys = keys;

    public Key this[BoundAction action] => keys[(int)action];

    /// <summary>The two keys of lane 0-3: main, then alternative.</summary>
    public (Key main, Key alt) Lane(int lane) => (keys[lane], keys[lane + 4]);

    /// <summary>The action a key does, or null.</summary>
    public BoundAction? ActionOf(Key key) => Array.IndexOf(keys, key) is var i and >= 0 ? (BoundAction)i : null;

    public static bool IsReserved(Key key) => Array.IndexOf(Reserved, key) >= 0;

    /// <summary>
    /// <paramref name="action"/> on <paramref name="key"/>; the action that had the key takes the one
    /// <paramref name="action"/> gave up. A reserved key changes nothing.
    /// </summary>
    public KeyBindings With(BoundAction action, Key key)
    {
        if (IsReserved(key) || this[action] == key) return this;
        var next = (Key[])keys.Clone();
        if (ActionOf(key) is { } other) next[(int)other] = keys[(int)action];
        next[(int)action] = key;
        return new KeyBindings(next);
    }

    /// <summary>The stored form: key names in action order, separated by spaces.</summary>
    public string Encode() => string.Join(' ', keys);

    /// <summary>
    /// Reads the stored form; null when it is not a full set of distinct, bindable keys, all of the keyboard
    /// or, with <paramref name="pad"/>, all of a gamepad (the caller keeps the defaults and says so).
    /// </summary>
    public static KeyBindings? Parse(string text, bool pad = false)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != ActionCount) return null;
        var keys = new Key[ActionCount];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Enum.TryParse(parts[i], ignoreCase: false, out Key key) || !Enum.IsDefined(key) || IsReserved(key) || key.IsPad() != pad) return null;
            if (Array.IndexOf(keys, key, 0, i) >= 0) return null;
            keys[i] = key;
        }
        return new KeyBindings(keys);
    }

    public bool Equals(KeyBindings? other) => other != null && keys.AsSpan().SequenceEqual(other.keys);
    public override bool Equals(object? obj) => Equals(obj as KeyBindings);
    public override int GetHashCode() => Encode().GetHashCode(StringComparison.Ordinal);
    public override string ToString() => Encode();
}
