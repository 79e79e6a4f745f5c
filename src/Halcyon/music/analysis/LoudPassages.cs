namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// Where a song is loud, from the level of its singing range: louder than <see cref="QuietBelowLoudDb"/>
/// under its loud level (the level nine tenths of the song stay under). A player expects notes wherever
/// the music plays on like that; a dip shorter than <see cref="BridgedDipSeconds"/> (a rest between two
/// chords) does not end a passage.
/// </summary>
public static class LoudPassages
{
    public const float QuietBelowLoudDb = 20;
    public const double BridgedDipSeconds = 0.5;
    private const double SmoothSeconds = 0.05;

    /// <summary>The stretches (seconds) of loud music from <paramref name="from"/> on that hold no time of <paramref name="notes"/> (ascending) and last longer than <paramref name="longest"/>.</summary>
    public static List<(double Start, double End)> Empty(SpectralFeatures f, IReadOnlyList<double> notes, double longest, double from = 0)
    {
        var loud = Loud(f);
        var empty = new List<(double, double)>();
        int bridge = (int)Math.Round(BridgedDipSeconds / f.HopSeconds);
        int next = 0;
        int start = -1, lastLoud = -1;
        void Close()
        {
            if (start >= 0 && f.TimeOf(lastLoud) - f.TimeOf(start) > longest) empty.Add((f.TimeOf(start), f.TimeOf(lastLoud)));
            start = -1;
        }
        for (int t = Math.Max(0, f.FrameAt(from)); t < f.Frames; t++)
        {
            double time = f.TimeOf(t);
            bool note = false;
            while (next < notes.Count && notes[next] <= time) { next++; note = true; }
            if (note) Close();
            if (loud[t])
            {
                if (start < 0) start = t;
                lastLoud = t;
            }
            else if (start >= 0 && t - lastLoud > bridge) Close();
        }
        Close();
        return empty;
    }

    /// <summary>The longest stretch of loud music without a note (seconds), 0 when there is none.</summary>
    public static double LongestWithout(SpectralFeatures f, IReadOnlyList<double> notes, double from = 0) =>
        Empty(f, notes, 0, from).Select(s => s.End - s.Start).DefaultIfEmpty(0).Max();

    /// <summary>Per frame, whether the level around it (±50 ms) is above the song's quiet level.</summary>
    private static bool[] Loud(SpectralFeatures f)
    {
        var level = f.Level;
        int n = level.Length;
        float quiet = OnsetFinder.Percentile(level, 0.9f) - QuietBelowLoudDb;
        int radius = Math.Max(1, (int)Math.Round(SmoothSeconds / f.HopSeconds));
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + level[i];
        var loud = new bool[n];
        for (int i = 0; i < n; i++)
        {
            int lo = Math.Max(0, i - radius), hi = Math.Min(n, i + radius + 1);
            loud[i] = (prefix[hi] - prefix[lo]) / (hi - lo) > quiet;
        }
        return loud;
    }
}
