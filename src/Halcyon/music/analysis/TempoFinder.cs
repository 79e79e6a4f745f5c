namespace Halcyon.Catalogue.Analysis;

/// <summary>A steady beat: the time of one beat (seconds of the audio), the beat's length, and how clearly the audio keeps it.</summary>
public readonly record struct BeatGrid(double Origin, double Period, double Clarity)
{
    public double Tempo => 60.0 / Period;

    /// <summary>The beat (fractional) at <paramref name="seconds"/>: whole numbers fall on the beat.</summary>
    public double BeatAt(double seconds) => (seconds - Origin) / Period;

    public double TimeOfBeat(double beat) => Origin + beat * Period;
}

/// <summary>
/// Finds the tempo and the beat grid of a song from its onset novelty: an autocorrelation finds the
/// period the song repeats at, a comb over the whole song fits period and phase finely (so the grid stays
/// on the beat from the first bar to the last) and decides which of the period's halvings is the beat.
/// </summary>
public static class TempoFinder
{
    public const double SlowestBpm = 50, FastestBpm = 220;
    /// <summary>
    /// Below this clarity the audio has no beat a player could follow (noise, a held tone, free time): songs
    /// keep 0.88 and more, plucks at random moments reach about 0.7.
    /// </summary>
    public const double MinClarity = 0.78;

    /// <summary>
    /// The beat grid of the features, or null when no tempo stands out. With the onsets of a song's sung
    /// notes (<paramref name="sungOnsets"/>, seconds), how fast the voice sings helps decide between a
    /// tempo and its double.
    /// </summary>
    public static BeatGrid? Find(SpectralFeatures f, IReadOnlyList<double>? sungOnsets = null)
    {
        var env = Novelty(f);
        if (env.Length < 4) return null;
        double hop = f.HopSeconds;
        int minLag = (int)Math.Floor(60 / FastestBpm / hop), maxLag = (int)Math.Ceiling(60 / SlowestBpm / hop);
        var ac = Autocorrelation(env, 4 * maxLag + 4);
        if (ac[0] <= 0) return null;

        // the best period by autocorrelation, with its multiples as support
        double bestLag = 0, bestScore = double.MinValue;
        for (double lag = minLag; lag <= maxLag; lag += 0.25)
        {
            double s = Support(ac, lag);
            if (s > bestScore) { bestScore = s; bestLag = lag; }
        }
        if (bestLag == 0) return null;

        // from the slowest pulse in range up, a level at a time while the pulse is too slow for the song
        var smooth = Smooth(env);
        double slowest = bestLag;
        while (slowest * 2 <= maxLag + 0.5) slowest *= 2;
        var fit = Fit(smooth, f, slowest);
        double seconds = f.Frames * hop;
        // a beat stands out most at its slowest level, where its strongest accents alone are on the comb
        double clarity = fit.Grid.Clarity;
        while (fit.Grid.Tempo * 2 <= FastestBpm && TooSlow(fit.Between / fit.OnBeats, fit.Grid.Tempo, sungOnsets, seconds))
        {
            fit = Fit(smooth, f, fit.Grid.Period / hop / 2);
            clarity = Math.Max(clarity, fit.Grid.Clarity);
        }
        if (clarity < MinClarity && !SteadyThroughout(env, hop, fit.Grid.Period / hop)) return null;
        return OnTheKick(f, fit.Grid) with { Clarity = clarity };
    }

    /// <summary>Stretches the song is cut into to see whether each keeps the tempo found over the whole.</summary>
    public const double StretchSeconds = 20;

    /// <summary>
    /// Whether the pulse of <paramref name="lag"/> frames (or its half or double) is also the strongest
    /// in nearly every stretch of the song on its own. A band whose every eighth is busy keeps its beat
    /// less clearly above the rest than a sparse tune does, yet keeps it from start to end; random
    /// plucks or free time find another pulse in every stretch.
    /// </summary>
    private static bool SteadyThroughout(float[] env, double hop, double lag)
    {
        int size = (int)Math.Round(StretchSeconds / hop);
        int stretches = env.Length / size;
        if (stretches < 2) return false;
        int minLag = (int)Math.Floor(60 / FastestBpm / hop), maxLag = (int)Math.Ceiling(60 / SlowestBpm / hop);
        int agreeing = 0;
        for (int k = 0; k < stretches; k++)
        {
            var ac = Autocorrelation(env.AsSpan(k * size, size), 4 * maxLag + 4);
            double best = 0, bestScore = double.MinValue;
            for (double l = minLag; l <= maxLag; l += 0.25)
            {
                double score = Support(ac, l);
                if (score > bestScore) { bestScore = score; best = l; }
            }
            foreach (double m in new[] { 0.5, 1, 2, 4, 0.25 })
                if (Math.Abs(best / (lag * m) - 1) < 0.015) { agreeing++; break; }
        }
        return agreeing >= Math.Ceiling(0.75 * stretches);
    }

    /// <summary>
    /// The grid moved half a beat where the kick and the bass fall halfway between its beats: the comb
    /// of everything that starts can lock onto the off-beats (a snare, an offbeat chord) as well as onto
    /// the beats, but the low end marks the beats themselves.
    /// </summary>
    private static BeatGrid OnTheKick(SpectralFeatures f, BeatGrid grid)
    {
        var low = Smooth(LocalRise(f.LowFlux, f.HopSeconds));
        double period = grid.Period / f.HopSeconds, phase = (grid.Origin - f.FirstFrameSeconds) / f.HopSeconds;
        double on = Comb(low, period, phase), off = Comb(low, period, phase + period / 2);
        return off > KickShift * on ? grid with { Origin = grid.Origin + grid.Period / 2 } : grid;
    }

    /// <summary>How much more of the low end halfway between the beats moves the grid there.</summary>
    public const double KickShift = 1.3;

    /// <summary>Sung notes a beat above which the beat is half the song's: a voice sings about one syllable a beat, rarely two.</summary>
    public const double MostSungPerBeat = 1.13;

    /// <summary>Below this a band's pulse with busy moments halfway between its beats is taken as half its beat.</summary>
    public const double SlowBandBpm = 90;

    /// <summary>What falls halfway between the beats, as a share of what falls on them, from which those moments are beats too.</summary>
    public const double HalfwayBeats = 0.75;

    /// <summary>
    /// Whether the song's beat is twice as fast as <paramref name="bpm"/>: the voice sings more notes a beat
    /// over the song than a voice does, or the moments halfway between the beats carry most of what the
    /// beats do (they are beats themselves, not eighths filling in). Without a voice only the second tells.
    /// </summary>
    private static bool TooSlow(double halfwayShare, double bpm, IReadOnlyList<double>? sungOnsets, double seconds)
    {
        if (double.IsNaN(halfwayShare)) return false;
        // the voice alone does not double a beat whose halfway moments are empty
        if (sungOnsets is { Count: > 0 } && sungOnsets.Count / (seconds * bpm / 60) > MostSungPerBeat && halfwayShare >= 0.25) return true;
        // without a voice, a pulse under 90 BPM whose halfway moments carry half of it is a band's half time
        if (sungOnsets is not { Count: > 0 } && bpm < SlowBandBpm && halfwayShare >= 0.5) return true;
        return halfwayShare >= HalfwayBeats;
    }

    /// <summary>Sum of all bands' flux with its local mean taken away, never below zero: the moments something starts.</summary>
    internal static float[] Novelty(SpectralFeatures f)
    {
        int n = f.Frames;
        var raw = new float[n];
        float a = Norm(f.Flux), b = Norm(f.LowFlux), c = Norm(f.HighFlux);
        for (int i = 0; i < n; i++) raw[i] = f.Flux[i] * a + f.LowFlux[i] * b + f.HighFlux[i] * c;
        return LocalRise(raw, f.HopSeconds);
    }

    /// <summary>A curve with its mean over ±0.15 s taken away, never below zero.</summary>
    private static float[] LocalRise(float[] raw, double hop)
    {
        int n = raw.Length;
        int radius = Math.Max(1, (int)Math.Round(0.15 / hop));
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + raw[i];
        var env = new float[n];
        for (int i = 0; i < n; i++)
        {
            int lo = Math.Max(0, i - radius), hi = Math.Min(n, i + radius + 1);
            float mean = (float)((prefix[hi] - prefix[lo]) / (hi - lo));
            env[i] = Math.Max(0, raw[i] - mean);
        }
        return env;
    }

    private static float Norm(float[] x)
    {
        double s = 0;
        foreach (float v in x) s += v;
        return s <= 0 ? 0 : (float)(x.Length / s);
    }

    private static double[] Autocorrelation(ReadOnlySpan<float> env, int lags)
    {
        int n = env.Length;
        lags = Math.Min(lags, n - 1);
        var ac = new double[lags + 1];
        for (int lag = 0; lag <= lags; lag++)
        {
            double s = 0;
            for (int i = lag; i < n; i++) s += env[i] * env[i - lag];
            ac[lag] = s / (n - lag);
        }
        return ac;
    }

    private static double At(double[] ac, double lag)
    {
        int i = (int)lag;
        if (i + 1 >= ac.Length) return 0;
        double frac = lag - i;
        return ac[i] * (1 - frac) + ac[i + 1] * frac;
    }

    /// <summary>Autocorrelation at a lag and its first multiples (a beat repeats every beat), each the best within a frame.</summary>
    private static double Support(double[] ac, double lag)
    {
        double s = 0;
        for (int k = 1; k <= 4; k++)
        {
            double l = lag * k;
            double v = Math.Max(At(ac, l), Math.Max(At(ac, l - 1), At(ac, l + 1)));
            s += v / k;
        }
        return s;
    }

    /// <summary>
    /// The period near <paramref name="lag"/> (within 2 %) and the phase whose comb of beats over the whole
    /// song gathers the most novelty (of the blurred novelty <paramref name="smooth"/>), with what falls halfway between the beats.
    /// </summary>
    private static (BeatGrid Grid, double OnBeats, double Between) Fit(float[] smooth, SpectralFeatures f, double lag)
    {
        double bestP = lag, bestPhase = 0, bestSum = double.MinValue;
        // coarse to fine: period steps of 0.1 % then 0.01 % around the best
        for (int pass = 0; pass < 2; pass++)
        {
            double centre = bestP, span = pass == 0 ? 0.02 : 0.0012, step = pass == 0 ? 0.001 : 0.0001;
            for (double r = -span; r <= span + 1e-12; r += step)
            {
                double p = centre * (1 + r);
                var (phase, sum) = BestPhase(smooth, p);
                if (sum > bestSum) { bestSum = sum; bestP = p; bestPhase = phase; }
            }
        }
        double onBeats = Comb(smooth, bestP, bestPhase);
        double mean = 0;
        foreach (float v in smooth) mean += v;
        mean /= smooth.Length;
        // how far the beats stand above the song's mean novelty: 1 when everything happens on them
        double clarity = onBeats <= 0 ? 0 : 1 - mean / onBeats;
        double between = Comb(smooth, bestP, bestPhase + bestP / 2);
        return (new BeatGrid(f.TimeOf(bestPhase), bestP * f.HopSeconds, clarity), onBeats, between);
    }

    private static (double Phase, double Sum) BestPhase(float[] env, double period)
    {
        double best = 0, bestSum = double.MinValue;
        int steps = (int)Math.Ceiling(period);
        for (int s = 0; s < steps; s++)
        {
            double sum = Comb(env, period, s);
            if (sum > bestSum) { bestSum = sum; best = s; }
        }
        // refine to a fraction of a frame
        double centre = best;
        for (double d = -0.5; d <= 0.5; d += 0.125)
        {
            double sum = Comb(env, period, centre + d);
            if (sum > bestSum) { bestSum = sum; best = centre + d; }
        }
        return (best, bestSum);
    }

    /// <summary>Mean novelty at every beat of the comb.</summary>
    private static double Comb(float[] env, double period, double phase)
    {
        double sum = 0;
        int count = 0;
        while (phase < 0) phase += period;
        for (double t = phase; t < env.Length - 1; t += period, count++)
        {
            int i = (int)t;
            double frac = t - i;
            sum += env[i] * (1 - frac) + env[i + 1] * frac;
        }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>A small triangular blur (±3 frames), so a beat a frame or two early or late still counts.</summary>
    private static float[] Smooth(float[] env)
    {
        int n = env.Length;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float acc = 0, w = 0;
            for (int d = -3; d <= 3; d++)
            {
                int j = i + d;
                if (j < 0 || j >= n) continue;
                float k = 4 - Math.Abs(d);
                acc += env[j] * k;
                w += k;
            }
            s[i] = acc / w;
        }
        return s;
    }
}
