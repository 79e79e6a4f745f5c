namespace Engine.Graphics;

/// <summary>Places rectangles on one page by the skyline bottom-left rule: lowest top edge first, then leftmost.</summary>
internal sealed class SkylinePacker
{
    // Each segment is a run of the page's width at which the used area reaches down to Y.
    readonly List<(int X, int Y, int Width)> skyline = [];

    public SkylinePacker(int width, int height)
    {
        Width = width;
        Height = height;
        skyline.Add((0, 0, width));
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Lowest pixel row in use: the page can be cut to this height.</summary>
    public int UsedHeight { get; private set; }
    /// <summary>Rightmost pixel column in use.</summary>
    public int UsedWidth { get; private set; }

    public bool TryPlace(int width, int height, out int x, out int y)
    {
        int best = -1, bestY = int.MaxValue, bestX = 0;
        for (int i = 0; i < skyline.Count; i++)
        {
            int top = FitAt(i, width, height);
            if (top >= 0 && (top < bestY || (top == bestY && skyline[i].X < bestX)))
            {
                best = i;
                bestY = top;
                bestX = skyline[i].X;
            }
        }
        x = bestX;
        y = bestY;
        if (best < 0) return false;
        Raise(best, x, y + height, width);
        UsedHeight = Math.Max(UsedHeight, y + height);
        UsedWidth = Math.Max(UsedWidth, x + width);
        return true;
    }

    /// <summary>The y at which a rectangle starting at segment i rests, or -1 when it does not fit there.</summary>
    int FitAt(int i, int width, int height)
    {
        int x = skyline[i].X;
        if (x + width > Width) return -1;
        int y = 0, remaining = width;
        for (int j = i; remaining > 0; j++)
        {
            y = Math.Max(y, skyline[j].Y);
            if (y + height > Height) return -1;
            remaining -= skyline[j].Width;
        }
        return y;
    }

    void Raise(int index, int x, int top, int width)
    {
        skyline.Insert(index, (x, top, width));
        int end = x + width;
        for (int j = index + 1; j < skyline.Count;)
        {
            var s = skyline[j];
            if (s.X >= end) break;
            int segmentEnd = s.X + s.Width;
            if (segmentEnd <= end) { skyline.RemoveAt(j); continue; }
            skyline[j] = (end, s.Y, segmentEnd - end);
            break;
        }
        for (int j = 0; j < skyline.Count - 1;)
        {
            if (skyline[j].Y == skyline[j + 1].Y)
            {
                skyline[j] = (skyline[j].X, skyline[j].Y, skyline[j].Width + skyline[j + 1].Width);
                skyline.RemoveAt(j + 1);
            }
            else j++;
        }
    }
}
