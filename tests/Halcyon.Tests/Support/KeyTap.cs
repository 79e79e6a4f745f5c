using Engine.Input;

namespace Halcyon.Tests;

/// <summary>A key down for one frame and up in the next, as the window reads the keyboard.</summary>
public static class KeyTap
{
    public static void Tap(Key key, Action step)
    {
        InputState.BeginFrame();
        InputState.SetKey(key, true);
        step();
        InputState.BeginFrame();
        InputState.SetKey(key, false);
        step();
        InputState.BeginFrame();
    }
}
