namespace Engine.Diagnostics;

/// <summary>Per-frame CPU time and managed allocation figures, summarised as median and 99th percentile.</summary>
public sealed class FrameStats
{
    private readonly List<double> cpuMs = new(1 << 14);
    private readonly List<long> allocated = new(1 << 14);
    private readonly List<double> intervalMs = new(1 << 14);

    public int Frames => cpuMs.Count;

    public void Add(double frameCpuMs, long bytesAllocated)
    {
        cpuMs.Add(frameCpuMs);
        allocated.Add(bytesAllocated);
    }

    /// <summary>The time between this frame's start and the previous one's (hosts that show frames).</summary>
    public void AddInterval(double ms) => intervalMs.Add(ms);

    public void Clear()
    {
        cpuMs.Clear();
        allocated.Clear();
        intervalMs.Clear();
    }

    /// <summary>Median and 99th percentile of the frame intervals (0 where none were recorded).</summary>
    public double IntervalMedianMs => Percentile(intervalMs, 0.5);
    public double IntervalP99Ms => Percentile(intervalMs, 0.99);

    public double CpuMedianMs => Percentile(cpuMs, 0.5);
    public double CpuP99Ms => Percentile(cpuMs, 0.99);
    public double CpuMaxMs => cpuMs.Count == 0 ? 0 : cpuMs.Max();
    public long BytesMedian => (long)Percentile(allocated.ConvertAll(b => (double)b), 0.5);
    public long BytesP99 => (long)Percentile(allocated.ConvertAll(b => (double)b), 0.99);
    public double BytesMean => allocated.Count == 0 ? 0 : allocated.Average();

    /// <summary>The same figures over frames from <paramref name="skip"/> on (steady state after warm-up).</summary>
    public FrameStats From(int skip)
    {
        var s = new FrameStats();
        for (int i = Math.Max(0, skip); i < cpuMs.Count; i++) s.Add(cpuMs[i], allocated[i]);
        return s;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
