namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// Short-time spectra of a mono signal turned into <see cref="SpectralFeatures"/>, one frame at a time:
/// Hann frames of about 46 ms every 5.8 ms, magnitudes compressed logarithmically after the song's level
/// is normalised, flux against the frame two hops back with a three-bin maximum filter (so vibrato does not
/// read as onsets), and harmonic-sum pitch salience on a third-of-a-semitone grid folded to semitones.
/// </summary>
public static class FeatureExtractor
{
    private const int FrameSize = 1024;
    private const int Hop = 128;
    private const int Lag = 2;
    private const float Compression = 100f;
    private const double SingLowHz = 180, SingHighHz = 5000;
    private const double LowBandHz = 150, HighBandHz = 6000;
    private const int Harmonics = 12;
    private const float HarmonicDecay = 0.9f;
    private const int PitchSteps = 3;

    /// <param name="progress">Called now and then with the share of frames done (0..1).</param>
    public static SpectralFeatures Extract(MonoSignal signal, Action<double>? progress = null, CancellationToken cancel = default)
    {
        double rate = signal.SampleRate;
        long length = signal.Length;
        int frames = (int)Math.Max(1, (length - FrameSize) / Hop + 1);
        var fft = new Fft(FrameSize);
        int bins = fft.Bins;
        double binHz = rate / FrameSize;

        float gain = LevelGain(signal);
        var window = new float[FrameSize];
        for (int i = 0; i < FrameSize; i++) window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FrameSize)) * gain;

        int singLo = (int)(SingLowHz / binHz), singHi = Math.Min(bins - 1, (int)(SingHighHz / binHz));
        int lowHi = Math.Max(1, (int)(LowBandHz / binHz)), highLo = Math.Min(bins - 1, (int)(HighBandHz / binHz));
        var pitchBins = PitchBins(binHz, bins);

        var flux = new float[frames];
        var lowFlux = new float[frames];
        var highFlux = new float[frames];
        var level = new float[frames];
        var salience = new float[frames * SpectralFeatures.Pitches];

        int reportEvery = Math.Max(1, frames / 50);
        var frame = new float[FrameSize];
        var mag = new float[bins];
        var ring = new float[Lag + 1][];
        for (int r = 0; r <= Lag; r++) ring[r] = new float[bins];
        var fine = new float[SpectralFeatures.Pitches * PitchSteps];
        var root = new float[bins];
        // the signal read ahead a block at a time: the frames overlap, so each block serves many
        var ahead = new float[16 * FrameSize];
        long aheadStart = 0;
        signal.Read(0, ahead);

        for (int t = 0; t < frames; t++)
        {
            if (t % reportEvery == 0)
            {
                cancel.ThrowIfCancellationRequested();
                progress?.Invoke((double)t / frames);
            }
            long start = (long)t * Hop;
            if (start + FrameSize > aheadStart + ahead.Length)
            {
                aheadStart = start;
                signal.Read(aheadStart, ahead);
            }
            // past the song the block holds zeros
            int offset = (int)(start - aheadStart);
            for (int i = 0; i < FrameSize; i++) frame[i] = ahead[offset + i] * window[i];
            fft.Magnitudes(frame, mag);

            var cur = ring[t % (Lag + 1)];
            double energy = 0;
            for (int k = 0; k < bins; k++)
            {
                float m = mag[k];
                if (k >= singLo && k <= singHi) energy += m * m;
                cur[k] = MathF.Log(1f + Compression * m);
                root[k] = MathF.Sqrt(m);
            }
            level[t] = (float)(10 * Math.Log10(energy + 1e-9));

            if (t >= Lag)
            {
                var prev = ring[(t - Lag) % (Lag + 1)];
                float fs = 0, fl = 0, fh = 0;
                for (int k = 1; k < bins - 1; k++)
                {
                    float reference = Math.Max(prev[k - 1], Math.Max(prev[k], prev[k + 1]));
                    float d = cur[k] - reference;
                    if (d <= 0) continue;
                    if (k <= lowHi) fl += d;
                    else if (k >= highLo) fh += d;
                    if (k >= singLo && k <= singHi) fs += d;
                }
                flux[t] = fs;
                lowFlux[t] = fl;
                highFlux[t] = fh;
            }

            Salience(root, pitchBins, fine, salience.AsSpan(t * SpectralFeatures.Pitches, SpectralFeatures.Pitches));
        }
        progress?.Invoke(1);
        return new SpectralFeatures
        {
            HopSeconds = Hop / rate,
            FirstFrameSeconds = FrameSize / 2.0 / rate,
            Flux = flux,
            LowFlux = lowFlux,
            HighFlux = highFlux,
            Level = level,
            Salience = salience,
        };
    }

    /// <summary>A gain that brings the song's loud passages to one level, so thresholds mean the same in every file.</summary>
    private static float LevelGain(MonoSignal signal)
    {
        // RMS of the louder half of 0.1 s blocks: quiet intros and silences do not pull it down
        const int block = 2205;
        var rms = new List<float>((int)(signal.Length / block + 1));
        var x = new float[block];
        for (long b = 0; b + block <= signal.Length; b += block)
        {
            signal.Read(b, x);
            double s = 0;
            for (int i = 0; i < block; i++) s += x[i] * x[i];
            rms.Add((float)Math.Sqrt(s / block));
        }
        if (rms.Count == 0) return 1f;
        rms.Sort();
        double loud = 0;
        int from = rms.Count / 2;
        for (int i = from; i < rms.Count; i++) loud += rms[i];
        loud /= rms.Count - from;
        return loud < 1e-6 ? 1f : (float)(0.1 / loud);
    }

    /// <summary>For every fine pitch step and harmonic, the fractional spectrum bin it falls on (or -1 above the band).</summary>
    private static float[] PitchBins(double binHz, int bins)
    {
        var table = new float[SpectralFeatures.Pitches * PitchSteps * Harmonics];
        for (int p = 0; p < SpectralFeatures.Pitches * PitchSteps; p++)
        {
            double midi = SpectralFeatures.LowMidi + (p - 1) / (double)PitchSteps;
            double f0 = 440 * Math.Pow(2, (midi - 69) / 12);
            for (int h = 0; h < Harmonics; h++)
            {
                double bin = f0 * (h + 1) / binHz;
                table[p * Harmonics + h] = bin < bins - 2 ? (float)bin : -1f;
            }
        }
        return table;
    }

    /// <summary>
    /// Harmonic sums of the root-compressed spectrum over a fixed number of harmonics (so a pitch an octave
    /// down, which finds only every other harmonic, scores lower), the largest of each semitone's steps kept.
    /// </summary>
    private static void Salience(float[] logMag, float[] pitchBins, float[] fine, Span<float> semitones)
    {
        int steps = fine.Length;
        for (int p = 0; p < steps; p++)
        {
            float sum = 0, weight = 1f;
            for (int h = 0; h < Harmonics; h++)
            {
                float b = pitchBins[p * Harmonics + h];
                if (b < 0) break;
                int k = (int)b;
                float frac = b - k;
                // the nearer of the two bins around the harmonic, and its neighbour's spill
                float v = Math.Max(logMag[k] * (1 - frac) + logMag[k + 1] * frac, Math.Max(logMag[k], logMag[k + 1]) * 0.9f);
                sum += weight * v;
                weight *= HarmonicDecay;
            }
            fine[p] = sum;
        }
        for (int s = 0; s < semitones.Length; s++)
            semitones[s] = Math.Max(fine[s * PitchSteps], Math.Max(fine[s * PitchSteps + 1], fine[s * PitchSteps + 2]));
    }
}
