using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// Opens raylib's sound device for <see cref="SoundDeviceOutput"/>. What the sound libraries print while
/// they look for a server (ALSA's dozens of lines when there is none, a missing JACK server) goes to the
/// log, once, instead of the player's terminal. The probe names the sound server sockets of the session
/// and the sound cards' playback devices that are there.
/// </summary>
public sealed partial class RaylibSoundDeviceOpener : ISoundDeviceOpener
{
    private string? lastSaid;

    public IAudioOutput? Open()
    {
        var (device, said) = TerminalCapture.Run(() => RaylibAudioOutput.TryOpen());
        said = said.Trim();
        if (said.Length > 0 && said != lastSaid)
        {
            var lines = said.Split('\n');
            Log.Info($"Audio: the sound libraries said ({lines.Length} lines, kept off the terminal):\n  " + string.Join("\n  ", lines));
        }
        lastSaid = said;
        return device;
    }

    public string Probe()
    {
        var found = new List<string>();
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } server) found.Add("PULSE_SERVER=" + server);
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime)
            foreach (var socket in new[] { Path.Combine(runtime, "pulse", "native"), Path.Combine(runtime, "pipewire-0") })
                if (Path.Exists(socket)) found.Add(socket);
        try
        {
            if (Directory.Exists("/dev/snd"))
                found.AddRange(Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Order(StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no cards to be seen: the sockets alone count
        }
        return string.Join(", ", found);
    }
}

/// <summary>
/// Runs a call with the process's standard output and error sent to a file, and returns what was written
/// there: native libraries print straight to the terminal, past the game's log. Other threads' console
/// output during the call lands in the file too, so keep the call short.
/// </summary>
internal static partial class TerminalCapture
{
    private const int Out = 1, Error = 2;

    public static (T Result, string Said) Run<T>(Func<T> call)
    {
        string file = Path.Combine(Path.GetTempPath(), $"halcyon-sound-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        using var capture = new FileStream(file, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
        int fd = (int)capture.SafeFileHandle.DangerousGetHandle();
        Console.Out.Flush();
        Console.Error.Flush();
        Flush(IntPtr.Zero);
        int savedOut = Dup(Out), savedError = Dup(Error);
        if (savedOut < 0 || savedError < 0) return (call(), "");
        T result;
        try
        {
            Dup2(fd, Out);
            Dup2(fd, Error);
            result = call();
        }
        finally
        {
            Flush(IntPtr.Zero);
            Dup2(savedOut, Out);
            Dup2(savedError, Error);
            Close(savedOut);
            Close(savedError);
        }
        capture.Seek(0, SeekOrigin.Begin);
        using var reader = new StreamReader(capture, leaveOpen: true);
        return (result, reader.ReadToEnd());
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);
}
