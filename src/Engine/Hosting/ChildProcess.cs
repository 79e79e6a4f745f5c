using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>What a short-lived child process said and how it ended.</summary>
public readonly record struct ChildResult(bool Exited, int ExitCode, string Output, string Errors)
{
    /// <summary>It ended on its own, with 0.</summary>
    public bool Succeeded => Exited && ExitCode == 0;
}

/// <summary>
/// Runs a short command to its end and reads both its outputs. Every pipe is closed and the child reaped
/// before <see cref="Run"/> returns: a Process otherwise leaves its redirected streams to the finalizer,
/// and a game that asks now and then would gather open descriptors until a collection runs.
/// </summary>
public static class ChildProcess
{
    /// <summary>
    /// Runs <paramref name="start"/> (its outputs redirected here); one still running after
    /// <paramref name="timeout"/> is killed. Null when the command could not be started at all.
    /// </summary>
    public static ChildResult? Run(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        Process? started;
        try { started = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception) { return null; } // no such command
        if (started == null) return null;
        using var p = started;
        using var stdout = p.StandardOutput;
        using var stderr = p.StandardError;
        var output = stdout.ReadToEndAsync();
        var errors = stderr.ReadToEndAsync();
        bool exited = p.WaitForExit(timeout);
        if (!exited) Kill(p);
        p.WaitForExit(); // reaped, and both pipes at their end
        Task.WaitAll(output, errors);
        return new ChildResult(exited, p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Kills <paramref name="p"/> and what it started; one that ended meanwhile is left be.</summary>
    public static void Kill(Process p)
    {
        try { p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { } // it exited meanwhile
    }
}
