using Engine.Core;

namespace Halcyon.Tests.Support;

/// <summary>The world a test's game lives in, entered on the test's flow so that tests run side by side.</summary>
public static class TestWorld
{
    /// <summary>
    /// The world the test has entered, or a fresh one entered now when it has none (or its last game ended):
    /// call it before setting up what the game will read at boot.
    /// </summary>
    public static GameWorld Ensure()
    {
        var world = GameWorld.Current;
        if (world.IsAmbient || world.HasEnded) GameWorld.Enter(world = new GameWorld());
        return world;
    }
}
