namespace Engine.Tests;

/// <summary>The descriptors this process holds open, as the kernel lists them.</summary>
internal static class OpenFiles
{
    /// <summary>Tests that count the pipes of their child processes, one at a time.</summary>
    public const string ChildProcesses = "child processes";

    /// <summary>Pipes (and process descriptors): what a child process opens; files other tests open meanwhile are not counted.</summary>
    public static int Pipes() =>
        new DirectoryInfo("/proc/self/fd").GetFileSystemInfos()
            .Count(fd => fd.LinkTarget is { } target && (target.StartsWith("pipe:") || target == "anon_inode:[pidfd]"));
}

[CollectionDefinition(OpenFiles.ChildProcesses)]
public sealed class ChildProcessCollection;
