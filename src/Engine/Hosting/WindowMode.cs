namespace Engine.Hosting;

/// <summary>
/// Whether the window fills the screen. The window host applies it (F11 toggles it there); the headless
/// host only keeps the value. Each world has its own. Main thread.
/// </summary>
public static class WindowMode
{
    private sealed class WorldState
    {
        public bool FullScreen;
        public Action<bool>? Changed;
    }

    private static readonly Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>Raised after <see cref="FullScreen"/> changed, with the new value.</summary>
    public static event Action<bool>? Changed
    {
        add => W.Changed += value;
        remove => W.Changed -= value;
    }

    public static bool FullScreen
    {
        get => W.FullScreen;
        set
        {
            var w = W;
            if (w.FullScreen == value) return;
            w.FullScreen = value;
            w.Changed?.Invoke(value);
        }
    }
}
