using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Hosting;

namespace Engine.RaylibBackend;

/// <summary>
/// The moments keys change, to within a millisecond: a thread asks the X server for the keyboard's state
/// 1,000 times a second and stamps each change with the host's clock. Every key is watched by its place
/// (its key code), as the window reports keys, so whatever the layout prints on it and wherever the
/// player has bound the lanes, the poller watches the keys that are pressed. The window's own input stays
/// the authority on which keys went down or up; this only says when. Without X (or libX11) it stays off,
/// and a change is stamped with the moment the window last read its input.
/// </summary>
internal sealed partial class KeyTimestamps : IDisposable
{
    private readonly (Key key, int code)[] watched;
    private readonly List<KeyEvent> changes = new(64);
    private readonly Thread? thread;
    private volatile bool running;

    private KeyTimestamps(IntPtr display, (Key, int)[] watched)
    {
        this.watched = watched;
        running = true;
        thread = new Thread(() => Poll(display)) { IsBackground = true, Name = "key timestamps" };
        thread.Start();
    }

    /// <summary>Starts watching every key, or returns null (with a log line) where it cannot.</summary>
    public static KeyTimestamps? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Log.Info("Input: the X display could not be opened for key timestamps; keys are stamped per frame");
                return null;
            }
            return new KeyTimestamps(display, KeyboardLayout.Codes.Select(c => (c.Key, c.Value)).ToArray());
        }
        catch (DllNotFoundException)
        {
            Log.Info("Input: libX11 is not there; keys are stamped per frame");
            return null;
        }
    }

    /// <summary>
    /// The moment (host seconds) of the earliest unclaimed change of <paramref name="key"/> to
    /// <paramref name="down"/>, if the poller saw one; it is claimed. Changes older than the claimed one
    /// for that key are dropped. Main thread.
    /// </summary>
    public double? Claim(Key key, bool down)
    {
        lock (changes)
        {
            double? found = null;
            for (int i = 0; i < changes.Count; i++)
                if (changes[i].Key == key && changes[i].Down == down)
                {
                    found = changes[i].Time;
                    break;
                }
            if (found is { } t)
                for (int i = changes.Count - 1; i >= 0; i--)
                    if (changes[i].Key == key && changes[i].Time <= t) changes.RemoveAt(i);
            // Changes the window never reported (its focus was elsewhere) are dropped after a second.
            double old = HostClock.Now - 1;
            while (changes.Count > 0 && changes[0].Time < old) changes.RemoveAt(0);
            return found;
        }
    }

    private void Poll(IntPtr display)
    {
        var map = new byte[32];
        var held = new bool[watched.Length];
        bool first = true;
        double before = HostClock.Now;
        while (running)
        {
            XQueryKeymap(display, map);
            double now = HostClock.Now;
            // The change happened between the two looks: stamp the middle (off by half a poll at most).
            double at = (before + now) / 2;
            before = now;
            for (int i = 0; i < watched.Length; i++)
            {
                int code = watched[i].code;
                bool down = (map[code >> 3] & (1 << (code & 7))) != 0;
                if (down == held[i]) continue;
                held[i] = down;
                if (first) continue;
                lock (changes) changes.Add(new KeyEvent(watched[i].key, down, at));
            }
            first = false;
            Thread.Sleep(1);
        }
        XCloseDisplay(display);
    }

    public void Dispose()
    {
        running = false;
        thread?.Join(500);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryKeymap(IntPtr display, [Out] byte[] keys);

}
