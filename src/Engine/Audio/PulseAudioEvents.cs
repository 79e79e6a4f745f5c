using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>Tells when the sound server's playback devices or streams change (a sink added or switched, a stream moved or restarted).</summary>
public interface IDeviceEvents : IDisposable
{
    /// <summary>Raised on a worker thread, once for a burst of changes.</summary>
    event Action? Changed;

    /// <summary>Begins to listen; false (with a log line) when the server's changes cannot be followed.</summary>
    bool Start();
}

/// <summary>
/// PulseAudio's changes of sinks, sink inputs, cards and the server, read from one <c>pactl subscribe</c>
/// that runs as long as the device is open: one child process for the whole run, its pipes closed and the
/// child reaped on <see cref="Dispose"/>.
/// </summary>
public sealed class PulseAudioEvents : IDeviceEvents
{
    /// <summary>How long the events must be quiet before a burst of them (a stream's start brings three or four) is told as one change.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(200);

    private static readonly string[] Watched = ["sink", "sink-input", "card", "server"];

    private readonly string command;
    private readonly string arguments;
    private readonly TimeSpan settle;
    private Process? child;
    private Thread? reader;
    private Task<string>? errors;
    private volatile bool stopping;

    public PulseAudioEvents() : this("pactl", "subscribe", Settle) { }

    /// <summary>Reads <paramref name="command"/>'s output as that of <c>pactl subscribe</c>.</summary>
    internal PulseAudioEvents(string command, string arguments, TimeSpan settle)
    {
        this.command = command;
        this.arguments = arguments;
        this.settle = settle;
    }

    public event Action? Changed;

    public bool Start()
    {
        if (child != null) throw new InvalidOperationException("The sound server's events are already followed.");
        var psi = new ProcessStartInfo(command, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["LC_ALL"] = "C";
        try { child = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Info($"Audio: the sound server's changes cannot be followed ({e.Message}); its latency is read when the stream starts");
            return false;
        }
        if (child == null) return false;
        errors = child.StandardError.ReadToEndAsync();
        reader = new Thread(Read) { IsBackground = true, Name = "sound server events" };
        reader.Start(child.StandardOutput);
        return true;
    }

    /// <summary>Whether one line of <c>pactl subscribe</c> tells of a change to what plays the game's sound.</summary>
    public static bool IsPlaybackChange(string line)
    {
        // "Event 'change' on sink #0", "Event 'new' on sink-input #12", "Event 'change' on server"
        const string on = "' on ";
        if (!line.StartsWith("Event '", StringComparison.Ordinal)) return false;
        int at = line.IndexOf(on, StringComparison.Ordinal);
        if (at < 0) return false;
        var facility = line.AsSpan(at + on.Length);
        int end = facility.IndexOf(' ');
        if (end >= 0) facility = facility[..end];
        foreach (var watched in Watched)
            if (facility.SequenceEqual(watched)) return true;
        return false;
    }

    private void Read(object? state)
    {
        var output = (StreamReader)state!;
        bool pending = false;
        Task<string?>? next = null;
        try
        {
            while (true)
            {
                next ??= output.ReadLineAsync();
                if (pending && !next.Wait(settle))
                {
                    pending = false;
                    Changed?.Invoke();
                    continue;
                }
                string? line = next.Result;
                next = null;
                if (line == null) break;
                if (IsPlaybackChange(line)) pending = true;
            }
        }
        catch (AggregateException e) when (e.InnerException is IOException or ObjectDisposedException) { }
        if (pending) Changed?.Invoke();
        if (!stopping && child is { } p && p.WaitForExit(0) && p.ExitCode != 0)
            Log.Info($"Audio: the sound server's changes are no longer followed ({ErrorsOf()}); the latency stays as last read");
    }

    private string ErrorsOf() =>
        errors is { IsCompleted: true } e && e.Result.Trim() is { Length: > 0 } said ? said : "pactl ended";

    public void Dispose()
    {
        if (child is not { } p) return;
        stopping = true;
        ChildProcess.Kill(p);
        p.WaitForExit(); // reaped, and both pipes at their end
        reader?.Join();
        errors?.Wait();
        p.StandardOutput.Dispose();
        p.StandardError.Dispose();
        p.Dispose();
        child = null;
    }
}
