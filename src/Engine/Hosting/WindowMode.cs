namespace Engine.Hosting;

/// <summary>
/// Whether the window fills the screen. The window host applies it (F11 toggles it there); the headless
/// host only keeps the value. Main thread.
/// </summary>
public static class WindowMode
{
    private static bool fullScreen;

    /// <summary>Raised after <see cref="FullScreen"/> changed, with the new value.</summary>
    public static event Action<bool>? Changed;

    public static bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (fullScreen == value) return;
            fullScreen = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Back to windowed with no listeners (a new game world).</summary>
    public static void Reset()
    {
        fullScreen = false;
        Changed = null;
    }
}
