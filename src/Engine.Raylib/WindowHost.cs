using System.Diagnostics;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Settings of the desktop window; <paramref name="Multisampling"/> asks for 4× MSAA (costly under software GL),
/// <paramref name="FrameRate"/> holds the frame rate at another figure than the game's target (measurements),
/// <paramref name="Placement"/> is where the window stood when the game last left, <paramref name="IconFile"/>
/// the SVG picture of the window's icon. The title is also the window's class, which the desktop entry names.
/// </summary>
public sealed record WindowSettings(
    string Title = DesktopEntry.WindowClass, bool Multisampling = false, int? FrameRate = null,
    WindowPlacement? Placement = null, string? IconFile = null);

/// <summary>
/// The desktop host: a resizable, letterboxed window at 60 frames per second with vsync; reads the
/// keyboard and mouse into <see cref="InputState"/>, draws through raylib and can save screenshots.
/// Frames are paced here rather than by raylib, so that the moment each picture is handed to the screen
/// (the swap's return) is known: the notes are drawn for it, and measurements compare it with the sound.
/// Its clock is <see cref="HostClock"/>.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>Every keyboard key of the engine with the raylib key of the same name (raylib spells the digits out, as the engine does); the pads' buttons are read apart.</summary>
    private static readonly (KeyboardKey raylib, Key key)[] KeyMap = BuildKeyMap();

    private readonly List<Key> tapped = new();

    private static Key? KeyOf(KeyboardKey raylib)
    {
        foreach (var (r, key) in KeyMap)
            if (r == raylib) return key;
        return null;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        foreach (var key in Enum.GetValues<Key>().Where(k => !k.IsPad()))
        {
            if (!Enum.TryParse<KeyboardKey>(key.ToString(), out var raylib))
                throw new InvalidOperationException($"The key {key} has no raylib key of its name.");
            map.Add((raylib, key));
        }
        return map.ToArray();
    }

    private readonly GameLoop loop;
    private readonly RaylibRenderer renderer = new();
    private readonly List<(double at, string file)> screenshots = new();
    private readonly KeyTimestamps? keyTimes;
    private readonly QuickClicks? quickClicks;
    private readonly Gamepads gamepads = new();
    private readonly int? frameRate;
    private bool open;

    /// <summary>Share of a new measurement in the smoothed render-and-swap time.</summary>
    private const double PresentSmoothing = 0.1;
    private double presentDelay;
    private bool inBackground;

    /// <summary>The pause reason of a window that lost its focus or was minimised.</summary>
    public const string BackgroundReason = Core.AppPause.WindowAway;

    public WindowHost(GameLoop loop, WindowSettings settings)
    {
        this.loop = loop;
        frameRate = settings.FrameRate;
        if (OperatingSystem.IsLinux() && DisplayRefusal(Environment.GetEnvironmentVariable) is { } refusal)
            throw new InvalidOperationException(refusal);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No high-DPI flag: under X it makes the window twice as large while drawing only a quarter of it.
        // The size is chosen in the desktop's own pixels instead, from its scale, before the window shows.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        if (settings.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowPlacement.DesignWidth, WindowPlacement.DesignHeight, settings.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available? set DISPLAY or run under xvfb-run).");
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key, not "quit".
        Raylib.SetTargetFPS(0); // paced by Run, after the swap
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Place(settings.Placement);
        if (settings.IconFile != null) WindowIcon.Set(settings.IconFile);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        UpdateViewport();
        ReadLayout();
        keyTimes = KeyTimestamps.TryStart();
        quickClicks = QuickClicks.TryStart();
    }

    /// <summary>Where the window last stood as a window (not full screen, not minimised): to remember for the next start.</summary>
    public WindowPlacement Placement { get; private set; }

    /// <summary>The remembered place when it still fits on a monitor, else the first size for the monitor the window opened on.</summary>
    private void Place(WindowPlacement? remembered)
    {
        var monitors = new List<WindowPlacement>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        int current = Raylib.GetCurrentMonitor();
        var place = remembered is { } r && r.FitsOn(monitors) ? r
            : current >= 0 && current < monitors.Count ? WindowPlacement.First(monitors[current], Raylib.GetWindowScaleDPI().Y)
            : new WindowPlacement(0, 0, WindowPlacement.DesignWidth, WindowPlacement.DesignHeight);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Placement = place;
        Log.Info(place == remembered
            ? $"The window opens where it was left: {place.Width} × {place.Height} at {place.X}, {place.Y}."
            : $"The window opens at {place.Width} × {place.Height} (desktop scale {Raylib.GetWindowScaleDPI().Y:0.##}, {monitors.Count} monitor(s)).");
    }

    private void NoticePlacement()
    {
        if (borderless || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var at = Raylib.GetWindowPosition();
        Placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Why no window can be opened on this desktop, or null when it can. Raylib goes on after a failed display
    /// connection and then crashes, so this is asked first: the bundled raylib draws through X11 only, which
    /// a Wayland desktop offers through XWayland (DISPLAY set beside WAYLAND_DISPLAY).
    /// </summary>
    public static string? DisplayRefusal(Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return "The window could not be opened: the game draws through X11, and this Wayland session offers no X display "
                 + "(DISPLAY is not set). Turn on XWayland in the desktop's settings, or start the game in an X session.";
        return "The window could not be opened: no display is set (DISPLAY; under a virtual display run it through xvfb-run).";
    }

    /// <summary>Seconds from a frame's start until its picture is expected on screen, smoothed over frames.</summary>
    public double PresentationDelay => presentDelay;

    /// <summary>The renderer the engine's drawing systems use.</summary>
    public IRenderer Renderer => renderer;
    public FrameStats Stats { get; } = new();
    /// <summary>Real seconds since the host's clock began (at start).</summary>
    public double Clock => HostClock.Now;

    /// <summary>The host moment at which the last frame's picture was handed to the screen (0 before the first).</summary>
    public double LastPresented { get; private set; }

    /// <summary>Drops the textures of pages no longer drawn (pictures replaced by a new rasterisation); new pages are uploaded as drawn.</summary>
    public void ForgetTextures(IReadOnlyList<ITexturePage> pages) => renderer.ForgetTextures(pages);

    /// <summary>Saves a PNG of the window at <paramref name="at"/> seconds since start.</summary>
    public void ScheduleScreenshot(double at, string file) => screenshots.Add((at, Path.GetFullPath(file)));

    /// <summary>Runs frames until the window is closed or <paramref name="quit"/> says so; true when the window was closed.</summary>
    public bool Run(Func<bool> quit)
    {
        // A frame late is seen (a jerk, a note off its beat); other work on the machine can wait a little.
        string? refused = ThreadNice.TrySet(ThreadNice.FrameNice);
        Log.Info(refused == null ? $"The frame loop runs at raised priority (nice {ThreadNice.FrameNice})" : $"The frame loop keeps its normal priority: {refused}");
        var frameWatch = new Stopwatch();
        double last = HostClock.Now;
        double due = last;
        // Input is read by the previous frame's EndDrawing: a key change without a timestamp of its own
        // happened before then.
        double inputRead = last;
        while (true)
        {
            // The close request is seen only in the frame after the event that brought it: ask every frame, first.
            // A move or resize that came with it counts: the place is read once more on the way out.
            bool closed = Raylib.WindowShouldClose();
            if (closed || quit())
            {
                NoticePlacement();
                return closed;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            frameWatch.Restart();
            double now = HostClock.Now;
            double dt = now - last;
            last = now;

            UpdateViewport();
            ReadInput(inputRead);
            // F11 as read with the other keys, so a press and release between two frames toggles too.
            if (InputState.GetKeyDown(Key.F11)) WindowMode.FullScreen = !WindowMode.FullScreen;
            if (ApplyWindowMode()) UpdateViewport();
            NoticeBackground();
            NoticePlacement();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(8, 6, 20, 255));
            loop.RunFrame(dt, now, presentDelay, LastPresented);
            renderer.EndFrame();
            TakeDueScreenshots(now);
            double cpu = frameWatch.Elapsed.TotalMilliseconds;
            Stats.Add(cpu, GC.GetAllocatedBytesForCurrentThread() - bytes);
            Stats.AddInterval(dt * 1000);
            // Draws what was batched, swaps (waiting for the display where vsync holds) and reads the input
            // events: when it returns, the picture is out.
            Raylib.EndDrawing();
            double presented = HostClock.Now;
            inputRead = presented;
            LastPresented = presented;
            double shown = presented - now;
            presentDelay = presentDelay == 0 ? shown : presentDelay + (shown - presentDelay) * PresentSmoothing;
            due = NextFrameDue(due, presented);
            WaitUntil(due);
        }
    }

    /// <summary>Frames start on a steady beat; a frame that ran past its beat starts the beat again from now.</summary>
    private double NextFrameDue(double due, double now)
    {
        double period = 1.0 / Math.Max(1, frameRate ?? Core.Time.TargetFrameRate);
        due += period;
        return due < now ? now : due;
    }

    /// <summary>Sleeps until shortly before <paramref name="due"/>, then yields and spins to it (the system's sleep is coarse).</summary>
    private static void WaitUntil(double due)
    {
        while (true)
        {
            double left = due - HostClock.Now;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else if (left > 0.0002) Thread.Yield();
            else Thread.SpinWait(20);
        }
    }

    /// <summary>Losing the focus or being minimised is the desktop's going to the background; regaining it, the return.</summary>
    private void NoticeBackground()
    {
        bool background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (background == inBackground) return;
        inBackground = background;
        Log.Info(background ? "The window went to the background." : "The window came back to the front.");
        Core.AppPause.Set(BackgroundReason, background);
        // The player may have switched layouts meanwhile.
        if (!background) ReadLayout();
    }

    private static void ReadLayout()
    {
        var labels = KeyboardLayout.FromXServer();
        if (labels == null || (KeyNames.Layout is { } known && known.Count == labels.Count && !known.Except(labels).Any())) return;
        KeyNames.Layout = labels;
        var moved = labels.Where(l => l.Value != l.Key.ToString() && l.Key.ToString().Length == 1).Select(l => $"{l.Key}→{l.Value}").ToList();
        Log.Info(moved.Count == 0 ? "Input: the keyboard layout prints the US letters" : $"Input: key labels from the keyboard layout ({string.Join(" ", moved)})");
    }

    private void UpdateViewport() => renderer.Viewport = new Viewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private void ReadInput(double readAt)
    {
        InputState.BeginFrame();
        // A key pressed and released between two frames is not down any more, but it was pressed:
        // it counts as held for this frame and is released on the next.
        foreach (var key in tapped) InputState.SetKey(key, false, Math.Min(keyTimes?.Claim(key, false) ?? readAt, readAt));
        tapped.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyOf((KeyboardKey)code) is { } key && !Raylib.IsKeyDown((KeyboardKey)code) && !InputState.GetKey(key))
            {
                InputState.SetKey(key, true, Math.Min(keyTimes?.Claim(key, true) ?? readAt, readAt));
                tapped.Add(key);
            }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (raylib, key) = KeyMap[i];
            if (tapped.Contains(key)) continue;
            bool down = Raylib.IsKeyDown(raylib);
            if (down == InputState.GetKey(key)) continue;
            // The poller's moment when it saw the change, else the moment the window read it.
            double at = keyTimes?.Claim(key, down) ?? readAt;
            InputState.SetKey(key, down, Math.Min(at, readAt));
        }
        gamepads.Read(readAt);
        var vp = renderer.Viewport;
        var reference = vp.ToReference(Raylib.GetMousePosition());
        bool inside = vp.ContainsReference(reference);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click that went down and up since the last frame is both edges in this one.
        if (quickClicks?.TakeTap() == true && !held && !InputState.PointerHeld && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
            InputState.SetPointer(reference, true, inside);
        InputState.SetPointer(reference, held, inside);
        InputState.AddScroll(Raylib.GetMouseWheelMove());
    }

    // The screen-filling borderless window that F11 and the setting ask for, applied before a frame runs.
    private bool borderless;

    /// <summary>Switches the window to the asked-for mode; true when it changed.</summary>
    private bool ApplyWindowMode()
    {
        if (WindowMode.FullScreen == borderless) return false;
        borderless = WindowMode.FullScreen;
        Raylib.ToggleBorderlessWindowed();
        return true;
    }

    private void TakeDueScreenshots(double now)
    {
        for (int i = screenshots.Count - 1; i >= 0; i--)
        {
            if (now < screenshots[i].at) continue;
            var file = screenshots[i].file;
            screenshots.RemoveAt(i);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            bool ok = Raylib.ExportImage(image, file);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved: {file}");
            else Log.Error($"Screenshot could not be written: {file}");
        }
    }

    public void Dispose()
    {
        if (!open) return;
        keyTimes?.Dispose();
        quickClicks?.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        open = false;
    }
}
