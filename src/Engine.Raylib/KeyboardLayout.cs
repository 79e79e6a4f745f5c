using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Input;

namespace Engine.RaylibBackend;

/// <summary>
/// What the player's keyboard layout prints on each key. Keys are places (a binding names the place, as the
/// window reports keys); the label is the character the layout gives that place, so on AZERTY the key at
/// the US "A" reads "Q". Read from the X server's keyboard extension, or from a layout by name through
/// libxkbcommon. Places are X key codes (the evdev code + 8), the same on every Linux X server.
/// </summary>
public static partial class KeyboardLayout
{
    /// <summary>Each key's X key code.</summary>
    public static readonly IReadOnlyDictionary<Key, int> Codes = new Dictionary<Key, int>
    {
        [Key.Escape] = 9, [Key.One] = 10, [Key.Two] = 11, [Key.Three] = 12, [Key.Four] = 13, [Key.Five] = 14,
        [Key.Six] = 15, [Key.Seven] = 16, [Key.Eight] = 17, [Key.Nine] = 18, [Key.Zero] = 19, [Key.Minus] = 20,
        [Key.Equal] = 21, [Key.Backspace] = 22, [Key.Tab] = 23,
        [Key.Q] = 24, [Key.W] = 25, [Key.E] = 26, [Key.R] = 27, [Key.T] = 28, [Key.Y] = 29, [Key.U] = 30,
        [Key.I] = 31, [Key.O] = 32, [Key.P] = 33, [Key.LeftBracket] = 34, [Key.RightBracket] = 35, [Key.Enter] = 36,
        [Key.LeftControl] = 37, [Key.A] = 38, [Key.S] = 39, [Key.D] = 40, [Key.F] = 41, [Key.G] = 42, [Key.H] = 43,
        [Key.J] = 44, [Key.K] = 45, [Key.L] = 46, [Key.Semicolon] = 47, [Key.Apostrophe] = 48, [Key.Grave] = 49,
        [Key.LeftShift] = 50, [Key.Backslash] = 51, [Key.Z] = 52, [Key.X] = 53, [Key.C] = 54, [Key.V] = 55,
        [Key.B] = 56, [Key.N] = 57, [Key.M] = 58, [Key.Comma] = 59, [Key.Period] = 60, [Key.Slash] = 61,
        [Key.RightShift] = 62, [Key.KpMultiply] = 63, [Key.LeftAlt] = 64, [Key.Space] = 65,
        [Key.F1] = 67, [Key.F2] = 68, [Key.F3] = 69, [Key.F4] = 70, [Key.F5] = 71, [Key.F6] = 72, [Key.F7] = 73,
        [Key.F8] = 74, [Key.F9] = 75, [Key.F10] = 76, [Key.Kp7] = 79, [Key.Kp8] = 80, [Key.Kp9] = 81,
        [Key.KpSubtract] = 82, [Key.Kp4] = 83, [Key.Kp5] = 84, [Key.Kp6] = 85, [Key.KpAdd] = 86, [Key.Kp1] = 87,
        [Key.Kp2] = 88, [Key.Kp3] = 89, [Key.Kp0] = 90, [Key.KpDecimal] = 91, [Key.F11] = 95, [Key.F12] = 96,
        [Key.KpEnter] = 104, [Key.RightControl] = 105, [Key.KpDivide] = 106, [Key.RightAlt] = 108, [Key.Home] = 110,
        [Key.Up] = 111, [Key.PageUp] = 112, [Key.Left] = 113, [Key.Right] = 114, [Key.End] = 115, [Key.Down] = 116,
        [Key.PageDown] = 117, [Key.Insert] = 118, [Key.Delete] = 119,
    };

    /// <summary>The keys whose label is a character of the layout; the others keep their names (arrows, Enter, F1).</summary>
    private static readonly Key[] Printing =
    [
        Key.A, Key.B, Key.C, Key.D, Key.E, Key.F, Key.G, Key.H, Key.I, Key.J, Key.K, Key.L, Key.M, Key.N, Key.O,
        Key.P, Key.Q, Key.R, Key.S, Key.T, Key.U, Key.V, Key.W, Key.X, Key.Y, Key.Z,
        Key.Zero, Key.One, Key.Two, Key.Three, Key.Four, Key.Five, Key.Six, Key.Seven, Key.Eight, Key.Nine,
        Key.Grave, Key.Minus, Key.Equal, Key.LeftBracket, Key.RightBracket, Key.Backslash, Key.Semicolon,
        Key.Apostrophe, Key.Comma, Key.Period, Key.Slash,
    ];

    /// <summary>
    /// The labels of the layout the X server uses now (its active group), or null where there is no X
    /// display or libX11; keys the layout leaves empty keep their names.
    /// </summary>
    public static IReadOnlyDictionary<Key, string>? FromXServer()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var state = new byte[32]; // XkbStateRec: its first member is the active group
                int group = XkbGetState(display, XkbUseCoreKbd, state) == 0 ? state[0] : 0;
                return Labels((code, level) => (uint)XkbKeycodeToKeysym(display, (byte)code, group, level));
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Input: the keyboard layout could not be read ({e.Message}); keys keep their US names");
            return null;
        }
    }

    /// <summary>The labels of a layout by its XKB name ("fr", "de", "us"), compiled by libxkbcommon without a display.</summary>
    public static IReadOnlyDictionary<Key, string> FromNames(string layout, string? variant = null)
    {
        var context = XkbContextNew(0);
        if (context == IntPtr.Zero) throw new InvalidOperationException("libxkbcommon could not make a context");
        var strings = new List<IntPtr>();
        IntPtr Text(string? s)
        {
            if (s == null) return IntPtr.Zero;
            var p = Marshal.StringToCoTaskMemUTF8(s);
            strings.Add(p);
            return p;
        }
        try
        {
            var names = new RuleNames { Rules = Text("evdev"), Model = Text("pc105"), Layout = Text(layout), Variant = Text(variant) };
            var keymap = XkbKeymapNewFromNames(context, ref names, 0);
            if (keymap == IntPtr.Zero) throw new ArgumentException($"there is no keyboard layout \"{layout}\"", nameof(layout));
            try
            {
                return Labels((code, level) =>
                {
                    int n = XkbKeymapKeyGetSymsByLevel(keymap, (uint)code, 0, (uint)level, out var syms);
                    return n > 0 ? (uint)Marshal.ReadInt32(syms) : 0;
                });
            }
            finally
            {
                XkbKeymapUnref(keymap);
            }
        }
        finally
        {
            foreach (var p in strings) Marshal.FreeCoTaskMem(p);
            XkbContextUnref(context);
        }
    }

    /// <summary>A label from the layout's symbols of a key, unshifted and shifted: a digit where either is one, else the unshifted character, a letter upper case.</summary>
    private static Dictionary<Key, string> Labels(Func<int, int, uint> keysym)
    {
        var labels = new Dictionary<Key, string>();
        foreach (var key in Printing)
        {
            int code = Codes[key];
            string? plain = Character(keysym(code, 0)), shifted = Character(keysym(code, 1));
            string? label = shifted is [>= '0' and <= '9'] ? shifted : plain;
            if (label != null) labels[key] = label.ToUpperInvariant();
        }
        return labels;
    }

    /// <summary>The character a key symbol types, a dead key's own mark included; null for none.</summary>
    private static string? Character(uint keysym)
    {
        uint cp = keysym switch
        {
            0 => 0,
            0xfe50 => '`', 0xfe51 => '´', 0xfe52 => '^', 0xfe53 => '~', 0xfe57 => '¨', 0xfe58 => '°', 0xfe5a => 'ˇ',
            >= 0x20 and <= 0x7e or >= 0xa0 and <= 0xff => keysym,
            >= 0x1000000 and <= 0x110ffff => keysym - 0x1000000,
            _ => ToUtf32(keysym),
        };
        if (cp < 0x20 || cp is >= 0xd800 and <= 0xdfff || cp > 0x10ffff) return null;
        return char.ConvertFromUtf32((int)cp);
    }

    // Other key symbols (Cyrillic, Greek, …) through libxkbcommon's own table; 0 without it.
    private static uint ToUtf32(uint keysym)
    {
        try { return XkbKeysymToUtf32(keysym); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    private const uint XkbUseCoreKbd = 0x0100;

    [StructLayout(LayoutKind.Sequential)]
    private struct RuleNames
    {
        public IntPtr Rules, Model, Layout, Variant, Options;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XkbGetState(IntPtr display, uint device, [Out] byte[] state);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [LibraryImport("libxkbcommon.so.0", EntryPoint = "xkb_context_new")]
    private static partial IntPtr XkbContextNew(int flags);

    [LibraryImport("libxkbcommon.so.0", EntryPoint = "xkb_context_unref")]
    private static partial void XkbContextUnref(IntPtr context);

    [LibraryImport("libxkbcommon.so.0", EntryPoint = "xkb_keymap_new_from_names")]
    private static partial IntPtr XkbKeymapNewFromNames(IntPtr context, ref RuleNames names, int flags);

    [LibraryImport("libxkbcommon.so.0", EntryPoint = "xkb_keymap_unref")]
    private static partial void XkbKeymapUnref(IntPtr keymap);

    [LibraryImport("libxkbcommon.so.0", EntryPoint = "xkb_keymap_key_get_syms_by_level")]
    private static partial int XkbKeymapKeyGetSymsByLevel(IntPtr keymap, uint key, uint layout, uint level, out IntPtr syms);

    [LibraryImport("libxkbcommon.so.0", EntryPoint = "xkb_keysym_to_utf32")]
    private static partial uint XkbKeysymToUtf32(uint keysym);
}
