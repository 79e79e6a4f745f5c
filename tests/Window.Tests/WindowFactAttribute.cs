namespace Window.Tests;

/// <summary>
/// What a window test needs: a display, and the desktop programs it drives the window with. A test that
/// lacks one is skipped with the reason (CI runs under xvfb-run; bash .ci/run installs the programs).
/// </summary>
internal static class WindowRequirements
{
    /// <summary>Why a test needing <paramref name="tools"/> (separated by spaces) cannot run here, or null.</summary>
    public static string? SkipReason(string tools)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display: run under xvfb-run (bash .ci/run does)";
        var missing = tools.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => DesktopTools.Find(t) == null).ToArray();
        return missing.Length == 0 ? null
            : $"{string.Join(" and ", missing)} not installed: the test drives the window with it (bash .ci/run installs it)";
    }
}

/// <summary>A window test; <see cref="Tools"/> names the desktop programs it runs ("xdotool import").</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private string tools = "";

    public WindowFactAttribute() => Skip = WindowRequirements.SkipReason(tools);

    public string Tools
    {
        get => tools;
        set { tools = value; Skip = WindowRequirements.SkipReason(value); }
    }
}

/// <summary>A window test over a table of cases; <see cref="Tools"/> as for <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private string tools = "";

    public WindowTheoryAttribute() => Skip = WindowRequirements.SkipReason(tools);

    public string Tools
    {
        get => tools;
        set { tools = value; Skip = WindowRequirements.SkipReason(value); }
    }
}

/// <summary>Window tests run one at a time: a window that opens takes the keyboard focus from another's keys.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
