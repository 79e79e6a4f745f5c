using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.RaylibBackend;

/// <summary>
/// Left-button clicks that went down and up between two frames (a touchpad tap, a click sent by a tool).
/// The window only keeps the button's state once a frame, so such a click leaves no trace there; the X
/// server's raw button events, read on a connection of our own, still show it. Without X, libX11 or the
/// X input extension it stays off and quick clicks stay lost, as before.
/// </summary>
internal sealed partial class QuickClicks : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, LeftButton = 1;
    private const int AllMasterDevices = 1;
    // An XEvent is 24 longs; the cookie's fields and the raw event's button sit at fixed offsets on x86-64.
    private const int EventSize = 192, CookieExtension = 32, CookieType = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr buffer = Marshal.AllocHGlobal(EventSize);
    // A press read in one call may have its release in the next (it came between this read and the window's).
    private bool pressed;

    private QuickClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Starts listening to the X server's raw button events, or returns null (with a log line) where it cannot.</summary>
    public static QuickClicks? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return Off("the X display could not be opened", IntPtr.Zero);
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
                return Off("the X server has no input extension", display);
            // Raw events reach every client that asks from version 2.1 on.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major * 100 + minor < 201)
                return Off("the X input extension is older than 2.1", display);
            var bits = Marshal.AllocHGlobal(4);
            Marshal.WriteInt32(bits, (1 << RawButtonPress) | (1 << RawButtonRelease));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            Marshal.FreeHGlobal(bits);
            XFlush(display);
            return new QuickClicks(display, opcode);
        }
        catch (DllNotFoundException e)
        {
            return Off($"{e.Message.Split(':')[0]} is not there", IntPtr.Zero);
        }
    }

    private static QuickClicks? Off(string why, IntPtr display)
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        Log.Info($"Input: {why}; a click that goes down and up between two frames is not seen");
        return null;
    }

    /// <summary>
    /// Whether a left-button press read now or in the previous call was released since then. The caller
    /// keeps a click the window did see (the button held in a frame) from counting twice. Main thread.
    /// </summary>
    public bool TakeTap()
    {
        bool tap = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (Marshal.ReadInt32(buffer) != GenericEvent || Marshal.ReadInt32(buffer, CookieExtension) != opcode
                || XGetEventData(display, buffer) == 0) continue;
            int type = Marshal.ReadInt32(buffer, CookieType);
            if (Marshal.ReadInt32(Marshal.ReadIntPtr(buffer, CookieData), RawDetail) == LeftButton)
            {
                if (type == RawButtonPress) pressed = true;
                else if (type == RawButtonRelease)
                {
                    tap |= pressed;
                    pressed = false;
                }
            }
            XFreeEventData(display, buffer);
        }
        return tap;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(buffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref EventMask mask, int count);
}
