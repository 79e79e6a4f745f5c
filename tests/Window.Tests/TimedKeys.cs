using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// Key presses sent to the focused window at chosen moments of the monotonic clock, through the X server's
/// test extension from this process (no program started per key, so a press goes out when asked), each
/// stamped with the moment it actually went out.
/// </summary>
internal sealed partial class TimedKeys : IDisposable
{
    private readonly IntPtr display;

    public TimedKeys()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the X display could not be opened");
    }

    /// <summary>Now, in seconds of the monotonic clock (the game's logs use the same).</summary>
    public static double Now => (double)Stopwatch.GetTimestamp() / Stopwatch.Frequency;

    /// <summary>
    /// Sends each (moment, key, down) in order at its moment (monotonic seconds; keys by X name, "d"), and
    /// returns the moment each went out: the middle of the call that sent it.
    /// </summary>
    public double[] Send(IReadOnlyList<(double at, string key, bool down)> events)
    {
        var sent = new double[events.Count];
        for (int i = 0; i < events.Count; i++)
        {
            var (at, key, down) = events[i];
            byte code = XKeysymToKeycode(display, XStringToKeysym(key));
            if (code == 0) throw new ArgumentException($"no key '{key}' on this display");
            WaitUntil(at);
            double before = Now;
            XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
            XFlush(display);
            sent[i] = (before + Now) / 2;
        }
        return sent;
    }

    // Sleeps most of the way (the system's sleep is coarse), spins the last two milliseconds.
    private static void WaitUntil(double at)
    {
        while (true)
        {
            double left = at - Now;
            if (left <= 0) return;
            if (left > 0.003) Thread.Sleep(TimeSpan.FromSeconds(left - 0.002));
            else Thread.SpinWait(50);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
