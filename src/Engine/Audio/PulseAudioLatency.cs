using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// The latency PulseAudio reports for this process's playback stream: its buffer latency plus its sink's
/// latency, as <c>pactl list sink-inputs</c> prints them. Null when PulseAudio (or pactl) is not there or
/// holds no stream of this process.
/// </summary>
public sealed class PulseAudioLatency : IDeviceLatency
{
    private readonly string command;
    private readonly string arguments;
    private readonly int pid;
    private readonly TimeSpan timeout;

    public PulseAudioLatency() : this("pactl", "list sink-inputs", Environment.ProcessId, TimeSpan.FromSeconds(2)) { }

    /// <summary>Reads <paramref name="command"/>'s output as pactl's, for the stream of process <paramref name="pid"/>.</summary>
    internal PulseAudioLatency(string command, string arguments, int pid, TimeSpan timeout)
    {
        this.command = command;
        this.arguments = arguments;
        this.pid = pid;
        this.timeout = timeout;
    }

    // Asked when the stream starts and when the sound server's devices change, not on a timer.
    public double? ReadSeconds()
    {
        var psi = new ProcessStartInfo(command, arguments);
        psi.Environment["LC_ALL"] = "C";
        return ChildProcess.Run(psi, timeout) is { Succeeded: true } done ? LatencyOf(done.Output, pid) : null;
    }

    /// <summary>
    /// The stream latency (seconds) of process <paramref name="pid"/> in the text of <c>pactl list sink-inputs</c>;
    /// null when no stream of it reports one. With several streams, the last one (the newest) counts.
    /// </summary>
    public static double? LatencyOf(string pactlOutput, int pid)
    {
        double? found = null;
        foreach (var block in pactlOutput.Split("Sink Input #", StringSplitOptions.RemoveEmptyEntries))
        {
            bool ours = false;
            double? buffer = null, sink = null;
            foreach (var raw in block.Split('\n'))
            {
                var line = raw.Trim();
                if (line.StartsWith("application.process.id = ", StringComparison.Ordinal))
                    ours = line.EndsWith($"\"{pid}\"", StringComparison.Ordinal);
                else if (line.StartsWith("Buffer Latency:", StringComparison.Ordinal)) buffer = Micros(line);
                else if (line.StartsWith("Sink Latency:", StringComparison.Ordinal)) sink = Micros(line);
            }
            if (ours && buffer != null) found = (buffer.Value + (sink ?? 0)) / 1e6;
        }
        return found;
    }

    private static double? Micros(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // "Buffer Latency: 12345 usec"
        return parts.Length >= 4 && parts[3] == "usec" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : null;
    }
}
