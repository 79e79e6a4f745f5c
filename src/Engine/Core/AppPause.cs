namespace Engine.Core;

/// <summary>
/// Whether the app is in the background, as the platform reports it: the desktop window lost its focus
/// or was minimised, or a full-screen ad stands in front of the game. Each source sets its own reason;
/// components hear the change of the whole through <see cref="Component"/>'s pause notice, once per
/// change (paused when the first reason starts, resumed when the last one ends). Main thread only.
/// </summary>
public static class AppPause
{
    /// <summary>The reason of a desktop window that lost its focus or was minimised.</summary>
    public const string WindowAway = "window";

    private static readonly PerWorld<HashSet<string>> reasons = new(() => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> Reasons => reasons.Get();

    /// <summary>Whether any reason holds the app in the background.</summary>
    public static bool IsPaused => Reasons.Count > 0;

    /// <summary>A reason starts (<paramref name="paused"/> true) or ends; the notice goes out when the whole changes.</summary>
    public static void Set(string reason, bool paused)
    {
        bool was = IsPaused;
        if (paused) Reasons.Add(reason);
        else Reasons.Remove(reason);
        if (was != IsPaused) World.NotifyApplicationPause(IsPaused);
    }

    /// <summary>Whether this reason holds the app in the background.</summary>
    public static bool Holds(string reason) => Reasons.Contains(reason);
}
