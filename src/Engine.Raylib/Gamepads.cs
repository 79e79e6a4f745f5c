using Engine.Diagnostics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The gamepads raylib sees, read as keys: a button held on any pad holds its <see cref="Key"/>. Pads come
/// and go while the game runs (raylib looks for them every frame); each arrival and departure is logged.
/// </summary>
internal sealed unsafe class Gamepads
{
    /// <summary>The pads raylib can tell apart.</summary>
    private const int Slots = 4;

    private static readonly (GamepadButton button, Key key)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder), (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        (GamepadButton.LeftTrigger2, Key.PadLeftTrigger), (GamepadButton.RightTrigger2, Key.PadRightTrigger),
        (GamepadButton.MiddleLeft, Key.PadSelect), (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftThumb, Key.PadLeftStick), (GamepadButton.RightThumb, Key.PadRightStick),
    ];

    private readonly string?[] connected = new string?[Slots];

    /// <summary>Reads every pad's buttons into <see cref="InputState"/>, stamped <paramref name="readAt"/>. Main thread, once a frame.</summary>
    public void Read(double readAt)
    {
        bool any = false;
        for (int pad = 0; pad < Slots; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            any |= available;
            if (available == (connected[pad] != null)) continue;
            if (available)
            {
                connected[pad] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)Raylib.GetGamepadName(pad)) ?? "gamepad";
                Log.Info($"Input: gamepad {pad + 1} connected ({connected[pad]})");
            }
            else
            {
                Log.Info($"Input: gamepad {pad + 1} disconnected ({connected[pad]})");
                connected[pad] = null;
            }
        }
        foreach (var (button, key) in Buttons)
        {
            bool down = false;
            for (int pad = 0; any && pad < Slots && !down; pad++)
                down = connected[pad] != null && Raylib.IsGamepadButtonDown(pad, button);
            if (down != InputState.GetKey(key)) InputState.SetKey(key, down, readAt);
        }
    }
}
