namespace Halcyon.Testing;

/// <summary>Where the game executable built beside a test project is, for tests that run it as a child process.</summary>
public static class BuiltGame
{
    /// <summary>Halcyon.App.dll of the same configuration and framework as the running tests, in the app's own output folder.</summary>
    public static string AppPath()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = baseDir.Name, configuration = baseDir.Parent!.Name;
        for (var dir = baseDir; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halcyon.sln")))
                return Path.Combine(dir.FullName, "src", "Halcyon.App", "bin", configuration, framework, "Halcyon.App.dll");
        throw new InvalidOperationException("Halcyon.sln not found above the test folder");
    }
}
