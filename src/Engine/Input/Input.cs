using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Keys of a full keyboard, by their place on a US layout (a binding names the key, not the letter a
/// layout prints on it), and the buttons of a gamepad (any pad: they are pressed as keys are). The first
/// thirteen keep their values: pointer ids of keys are built from them.
/// </summary>
public enum Key
{
    D, F, J, K, Left, Down, Up, Right, Escape, Space, Enter, F11, P,
    A, B, C, E, G, H, I, L, M, N, O, Q, R, S, T, U, V, W, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    /// <summary>The key left of 1, above Tab (` and ~ on a US layout).</summary>
    Grave,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter,
    /// <summary>A gamepad's buttons by their place: A is the lower face button, B the right one, X the left, Y the upper.</summary>
    PadA, PadB, PadX, PadY, PadUp, PadDown, PadLeft, PadRight,
    PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger, PadSelect, PadStart, PadLeftStick, PadRightStick,
}

/// <summary>Which keys are a gamepad's buttons.</summary>
public static class PadKeys
{
    public static bool IsPad(this Key key) => key >= Key.PadA;
}

/// <summary>Names of keys as a player reads them on key hints and in the key bindings.</summary>
public static class KeyNames
{
    private static readonly Core.PerWorld<IReadOnlyDictionary<Key, string>> layout = new();

    /// <summary>
    /// What the player's keyboard layout prints on the keys, set by the window host (on AZERTY the key at
    /// the US "A" reads "Q"); keys it leaves out, and every key where it is unset, keep their US names.
    /// </summary>
    public static IReadOnlyDictionary<Key, string>? Layout { get => layout.Value; set => layout.Value = value; }

    /// <summary>A short label: "D", "←", "Space", "`", in the player's layout where it is known.</summary>
    public static string Label(Key key) => Layout is { } printed && printed.TryGetValue(key, out var label) ? label : UsLabel(key);

    private static string UsLabel(Key key) => key switch
    {
        Key.Left => "←", Key.Right => "→", Key.Up => "↑", Key.Down => "↓",
        Key.Escape => "Esc", Key.Enter => "Enter", Key.Space => "Space", Key.Tab => "Tab", Key.Backspace => "Backspace",
        Key.PageUp => "PgUp", Key.PageDown => "PgDn", Key.Delete => "Del", Key.Insert => "Ins",
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift", Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt", Key.RightAlt => "R-Alt",
        Key.Grave => "`", Key.Minus => "-", Key.Equal => "=", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Backslash => "\\", Key.Semicolon => ";", Key.Apostrophe => "'", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (key - Key.Zero))).ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (char)('0' + (key - Key.Kp0)),
        Key.KpDecimal => "Num .", Key.KpDivide => "Num /", Key.KpMultiply => "Num *", Key.KpSubtract => "Num -",
        Key.KpAdd => "Num +", Key.KpEnter => "Num Enter",
        Key.PadUp => "Pad ↑", Key.PadDown => "Pad ↓", Key.PadLeft => "Pad ←", Key.PadRight => "Pad →",
        Key.PadLeftShoulder => "Pad LB", Key.PadRightShoulder => "Pad RB", Key.PadLeftTrigger => "Pad LT", Key.PadRightTrigger => "Pad RT",
        Key.PadLeftStick => "Pad L3", Key.PadRightStick => "Pad R3",
        >= Key.PadA => "Pad " + key.ToString()[3..],
        _ => key.ToString(),
    };
}

/// <summary>A key went down or up at <paramref name="Time"/>, in seconds of the host's real clock.</summary>
public readonly record struct KeyEvent(Key Key, bool Down, double Time);

/// <summary>
/// This frame's input, filled by the host before the components' updates. Pointer positions are in
/// reference-canvas units (1080 × 1920, y up). Key changes keep the moment they happened, in order, so
/// a press and a release within one frame both count. Scripted input (tests, the autoplay bot) goes
/// through the same calls as the devices.
/// </summary>
public static class InputState
{
    private sealed class WorldState
    {
        public readonly List<KeyEvent> Events = new(32);
        public readonly bool[] Held = new bool[KeyCount];
        public readonly bool[] Pressed = new bool[KeyCount];
        public readonly bool[] Released = new bool[KeyCount];
        public Vector2 PointerPosition;
        public bool PointerHeld;
        public bool PointerPressed;
        public bool PointerReleased;
        public float ScrollDelta;
        public bool PointerInsideCanvas = true;
        public double PointerTime;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private static List<KeyEvent> Events => W.Events;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static bool[] Held => W.Held;
    private static bool[] Pressed => W.Pressed;
    private static bool[] Released => W.Released;

    public static Vector2 PointerPosition { get => W.PointerPosition; private set => W.PointerPosition = value; }
    public static bool PointerHeld { get => W.PointerHeld; private set => W.PointerHeld = value; }
    public static bool PointerPressed { get => W.PointerPressed; private set => W.PointerPressed = value; }
    public static bool PointerReleased { get => W.PointerReleased; private set => W.PointerReleased = value; }
    public static float ScrollDelta { get => W.ScrollDelta; private set => W.ScrollDelta = value; }
    public static bool PointerInsideCanvas { get => W.PointerInsideCanvas; private set => W.PointerInsideCanvas = value; }

    public static bool GetKey(Key key) => Held[(int)key];
    public static bool GetKeyDown(Key key) => Pressed[(int)key];
    public static bool GetKeyUp(Key key) => Released[(int)key];

    /// <summary>This frame's key changes, in the order they happened.</summary>
    public static IReadOnlyList<KeyEvent> KeyEvents => Events;

    /// <summary>The moment (host seconds) of the last pointer change of this frame.</summary>
    public static double PointerTime { get => W.PointerTime; private set => W.PointerTime = value; }

    /// <summary>Starts a new frame of input: edges from the previous frame are cleared.</summary>
    public static void BeginFrame()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        Events.Clear();
        PointerPressed = PointerReleased = false;
        ScrollDelta = 0;
    }

    /// <summary>The key is down or up from this frame's start on (scripted input).</summary>
    public static void SetKey(Key key, bool down) => SetKey(key, down, Core.Time.RealtimeSinceStartup);

    /// <summary>The key is down or up from host moment <paramref name="time"/> on; a change is recorded as a key event.</summary>
    public static void SetKey(Key key, bool down, double time)
    {
        int i = (int)key;
        if (Held[i] == down) return;
        Held[i] = down;
        if (down) Pressed[i] = true;
        else Released[i] = true;
        Events.Add(new KeyEvent(key, down, time));
    }

    public static void SetPointer(Vector2 position, bool down, bool insideCanvas = true, double time = 0)
    {
        PointerPosition = position;
        PointerInsideCanvas = insideCanvas;
        if (PointerHeld == down) return;
        PointerHeld = down;
        PointerTime = time;
        if (down) PointerPressed = true;
        else PointerReleased = true;
    }

    public static void AddScroll(float delta) => ScrollDelta += delta;
}
