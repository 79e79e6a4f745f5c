/// <summary>
/// The game's diagnostic chatter passes through here and is dropped in this build; real problems
/// go to <see cref="Engine.Diagnostics.Log"/> instead.
/// </summary>
public static class DebugCustom
{
    public static void Log(params object[] content) { }

    public static void LogError(params object[] content) { }

    public static void LogColor(params object[] content) { }
}
