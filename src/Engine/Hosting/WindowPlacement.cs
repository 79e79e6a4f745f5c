using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// Where the window stands on the desktop and how large it is, in the desktop's pixels (the top left of
/// its drawing area). Kept as "x y width height" text between starts.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The game's own size at a scale of 1: a portrait window of half the reference canvas.</summary>
    public const int DesignWidth = 540, DesignHeight = 960;

    /// <summary>The smallest window the game lets the player make.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>Share of the monitor's height the first window may take: the desktop's panels and the title bar need the rest.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The first window on a monitor (its place and size on the desktop) whose desktop scales everything by
    /// <paramref name="scale"/> (2 for a 192 dpi desktop): the design size at that scale, no taller than
    /// <see cref="MonitorShare"/> of the monitor nor wider than it, portrait, centred.
    /// </summary>
    public static WindowPlacement First(WindowPlacement monitor, float scale)
    {
        float wanted = DesignHeight * Math.Max(1f, float.IsFinite(scale) ? scale : 1f);
        float height = Math.Min(wanted, monitor.Height * MonitorShare);
        height = Math.Min(height, monitor.Width * (float)DesignHeight / DesignWidth);
        int h = Math.Max(MinHeight, (int)height);
        int w = Math.Max(MinWidth, h * DesignWidth / DesignHeight);
        return new WindowPlacement(monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, w, h);
    }

    /// <summary>
    /// Whether a remembered window can come back as it was: its middle on one of the monitors and no larger
    /// than that monitor (a monitor unplugged since, or a smaller one now, and it cannot).
    /// </summary>
    public bool FitsOn(IEnumerable<WindowPlacement> monitors)
    {
        int midX = X + Width / 2, midY = Y + Height / 2;
        foreach (var m in monitors)
            if (midX >= m.X && midX < m.X + m.Width && midY >= m.Y && midY < m.Y + m.Height
                && Width <= m.Width && Height <= m.Height)
                return true;
        return false;
    }

    public string Encode() => string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height}");

    /// <summary>The placement a text of <see cref="Encode"/> holds, or null for anything else (nothing stored, a damaged value).</summary>
    public static WindowPlacement? Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] < MinWidth || n[3] < MinHeight) return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3]);
    }
}
