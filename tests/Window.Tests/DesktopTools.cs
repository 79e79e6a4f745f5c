using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// The desktop programs the window tests drive the game with (xdotool for keys and windows, ImageMagick's
/// import for pictures of a window), found on PATH; and a close request sent as a window manager sends it.
/// </summary>
public static class DesktopTools
{
    /// <summary>The full path of <paramref name="tool"/> on PATH, or null.</summary>
    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Runs a tool to its end within <paramref name="limit"/> (killed otherwise) and returns its output; a failure fails the test.</summary>
    public static string Run(string tool, string arguments, TimeSpan? limit = null)
    {
        var path = Find(tool) ?? throw new InvalidOperationException($"{tool} is not installed (the test should have been skipped)");
        var psi = new ProcessStartInfo(path, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var wait = limit ?? GameProcess.Patience;
        if (!p.WaitForExit(wait))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {arguments} did not finish within {wait}");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {arguments}: exit {p.ExitCode}: {stderr.Result}");
        return stdout.Result.Trim();
    }

    /// <summary>The id of the visible window of process <paramref name="pid"/>, waiting for it to show.</summary>
    public static string WindowOf(int pid) =>
        Run("xdotool", $"search --sync --onlyvisible --pid {pid} --name Halcyon", GameProcess.Patience).Split('\n')[0].Trim();

    /// <summary>Saves a PNG of window <paramref name="windowId"/> as it is now.</summary>
    public static void Capture(string windowId, string png) => Run("import", $"-window {windowId} \"{png}\"");

    /// <summary>
    /// Asks the window to close as a window manager does when its close button is pressed: a
    /// WM_DELETE_WINDOW message of the WM_PROTOCOLS kind, sent to the window.
    /// </summary>
    public static void RequestClose(string windowId)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        try
        {
            ulong window = Convert.ToUInt64(windowId, windowId.StartsWith("0x") ? 16 : 10);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout).
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[2] = 1;                       // send_event
            ev[3] = (long)display;
            ev[4] = (long)window;
            ev[5] = (long)protocols;         // message_type
            ev[6] = 32;                      // format
            ev[7] = (long)delete;            // data.l[0]
            ev[8] = 0;                       // data.l[1]: CurrentTime
            if (XSendEvent(display, window, false, 0, ev) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const int ClientMessage = 33;
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, long[] ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
}
