using Halcyon.Database;

using Engine.Audio;

namespace Halcyon.Music;

/// <summary>Finds note onsets in a vocal track: sharp rises of the short-time level out of a quieter stretch.</summary>
public static class OnsetDetector
{
    private const int HopMs = 1;
    private const int QuietWindowMs = 25;
    private const double Rise = 6.0;
    private const int RefractoryMs = 50;

    /// <summary>Onset times in seconds, ascending, of interleaved PCM.</summary>
    public static List<double> Detect(float[] samples, int channels, int sampleRate)
    {
        int frames = samples.Length / channels;
        int hop = sampleRate * HopMs / 1000;
        int win = 2 * hop;
        int count = frames / hop;
        var env = new float[count];
        float peak = 0;
        for (int k = 0; k < count; k++)
        {
            double sum = 0;
            int end = Math.Min(frames, k * hop + win);
            for (int f = k * hop; f < end; f++)
                for (int c = 0; c < channels; c++) { float x = samples[f * channels + c]; sum += x * x; }
            env[k] = (float)Math.Sqrt(sum / Math.Max(1, (end - k * hop) * channels));
            peak = Math.Max(peak, env[k]);
        }
        float floor = Math.Max(peak * 0.02f, 1e-5f);
        var onsets = new List<double>();
        for (int k = QuietWindowMs; k < count; k++)
        {
            if (env[k] < floor) continue;
            float quiet = float.MaxValue;
            for (int j = k - QuietWindowMs; j <= k - 3; j++) quiet = Math.Min(quiet, env[j]);
            if (env[k] < Rise * Math.Max(quiet, floor * 0.05f)) continue;
            onsets.Add(Refine(samples, channels, (k - 3) * hop, (k + 3) * hop, sampleRate) / (double)sampleRate);
            k += RefractoryMs;
        }
        return onsets;
    }

    /// <summary>The first frame in the range whose level reaches a tenth of the level just after it.</summary>
    private static int Refine(float[] s, int ch, int from, int to, int rate)
    {
        int frames = s.Length / ch;
        from = Math.Max(0, from);
        int look = Math.Min(frames, to + rate / 100);
        float max = 0;
        for (int f = from; f < look; f++) max = Math.Max(max, Math.Abs(Mono(s, ch, f)));
        for (int f = from; f < Math.Min(to, frames); f++)
            if (Math.Abs(Mono(s, ch, f)) >= 0.1f * max) return f;
        return from;
    }

    private static float Mono(float[] s, int ch, int f)
    {
        float x = 0;
        for (int c = 0; c < ch; c++) x += s[f * ch + c];
        return x;
    }
}

/// <summary>How well a song's chart notes line up with the onsets of its vocals.</summary>
public sealed record OnsetReport(string SongId, int Notes, double WorstMs, double MeanMs, float WorstNoteTime, int Late)
{
    /// <summary>The largest error allowed between a chart note and its sung onset.</summary>
    public const double ToleranceMs = 10;

    public bool Passed => Late == 0;
}

/// <summary>Checks that every chart note has a vocal onset within <see cref="OnsetReport.ToleranceMs"/>.</summary>
public static class OnsetCheck
{
    /// <param name="upTo">Only notes before this many seconds of audio are checked (for excerpts).</param>
    public static OnsetReport Check(string songId, IEnumerable<Song> charts, float timeOffset, PcmAudio vocals, double upTo = double.MaxValue)
    {
        var onsets = OnsetDetector.Detect(vocals.Samples, vocals.Channels, vocals.SampleRate);
        double worst = 0, sum = 0;
        float worstAt = 0;
        int n = 0, late = 0;
        foreach (var chart in charts)
            foreach (var sec in chart.notes)
                foreach (var note in sec.sectionData)
                {
                    double t = (note.timeStart - timeOffset) / 1000.0;
                    if (t > upTo) continue;
                    double err = NearestDistance(onsets, t) * 1000;
                    n++;
                    sum += err;
                    if (err > OnsetReport.ToleranceMs) late++;
                    if (err > worst) { worst = err; worstAt = note.timeStart; }
                }
        return new OnsetReport(songId, n, worst, n == 0 ? 0 : sum / n, worstAt, late);
    }

    private static double NearestDistance(List<double> sorted, double t)
    {
        if (sorted.Count == 0) return double.PositiveInfinity;
        int i = sorted.BinarySearch(t);
        if (i >= 0) return 0;
        i = ~i;
        double best = double.PositiveInfinity;
        if (i < sorted.Count) best = sorted[i] - t;
        if (i > 0) best = Math.Min(best, t - sorted[i - 1]);
        return best;
    }
}
