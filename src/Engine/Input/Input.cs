using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key { D, F, J, K, Left, Down, Up, Right, Escape, Space, Enter, F11, P }

/// <summary>
/// This frame's input, filled by the host before the components' updates. Pointer positions are in
/// reference-canvas units (1080 × 1920, y up). Scripted input (tests, the autoplay bot) goes through
/// the same calls as the devices.
/// </summary>
public static class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] Pressed = new bool[KeyCount];
    private static readonly bool[] Released = new bool[KeyCount];

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerPressed { get; private set; }
    public static bool PointerReleased { get; private set; }
    public static float ScrollDelta { get; private set; }
    public static bool PointerInsideCanvas { get; private set; } = true;

    public static bool GetKey(Key key) => Held[(int)key];
    public static bool GetKeyDown(Key key) => Pressed[(int)key];
    public static bool GetKeyUp(Key key) => Released[(int)key];

    /// <summary>Starts a new frame of input: edges from the previous frame are cleared.</summary>
    public static void BeginFrame()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        PointerPressed = PointerReleased = false;
        ScrollDelta = 0;
    }

    public static void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (Held[i] == down) return;
        Held[i] = down;
        if (down) Pressed[i] = true;
        else Released[i] = true;
    }

    public static void SetPointer(Vector2 position, bool down, bool insideCanvas = true)
    {
        PointerPosition = position;
        PointerInsideCanvas = insideCanvas;
        if (PointerHeld == down) return;
        PointerHeld = down;
        if (down) PointerPressed = true;
        else PointerReleased = true;
    }

    public static void AddScroll(float delta) => ScrollDelta += delta;

    public static void Reset()
    {
        Array.Clear(Held);
        BeginFrame();
        PointerHeld = false;
        PointerPosition = default;
    }
}
