// Parameter names follow the analytics layer's own vocabulary.
#pragma warning disable IDE1006

using Engine.Diagnostics;

/// <summary>
/// The game's door to analytics: events by name. Until an analytics service is connected they are written
/// to the game's log, one line each, so a run still records what the player did.
/// </summary>
public static class Analytics
{
    public static void LogEventByName(string name) => Log.Info("Analytics: " + name);
}
