namespace Window.Tests;

/// <summary>A test that needs a display: skipped with the reason when no DISPLAY is set (CI runs under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run (bash .ci/run does)";
    }
}

/// <summary>Window tests run one at a time: a window that opens takes the keyboard focus from another's keys.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
