using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Offline sample-rate conversion with a Kaiser-windowed sinc (128 taps, about 80 dB stop band,
/// 256 phases interpolated linearly). The cut-off sits at 95 % of the lower Nyquist frequency, so the
/// pass band reaches about 20 kHz at 44.1 kHz and downsampling does not alias.
/// </summary>
internal static class Resampler
{
    private const int HalfTaps = 64;
    private const int Taps = HalfTaps * 2;
    private const int Phases = 256;
    private const double KaiserBeta = 8.0;

    /// <summary>Converts interleaved samples; the output has round(frames × to / from) frames.</summary>
    public static float[] Resample(float[] input, int channels, int fromRate, int toRate)
    {
        long inFrames = input.Length / channels;
        long outFrames = (inFrames * toRate + fromRate / 2) / fromRate;
        var output = new float[outFrames * channels];
        float[] table = BuildTable(0.5 * Math.Min(1.0, (double)toRate / fromRate) * 0.95);
        var coeffs = new float[Taps];

        // Planar copies padded with silence on both sides make every tap window contiguous.
        var planes = new float[channels][];
        for (int c = 0; c < channels; c++)
        {
            var plane = planes[c] = new float[inFrames + Taps * 2];
            for (long f = 0; f < inFrames; f++) plane[f + Taps] = input[f * channels + c];
        }

        for (long n = 0; n < outFrames; n++)
        {
            // Exact rational position in the input keeps long files from drifting.
            long num = n * fromRate;
            long i0 = num / toRate;
            double phase = (double)(num % toRate) / toRate * Phases;
            int p = (int)phase;
            Interpolate(table.AsSpan(p * Taps, Taps), table.AsSpan((p + 1) * Taps, Taps), (float)(phase - p), coeffs);
            int first = (int)(i0 - HalfTaps + 1 + Taps);
            for (int c = 0; c < channels; c++)
                output[n * channels + c] = Dot(planes[c].AsSpan(first, Taps), coeffs);
        }
        return output;
    }

    private static void Interpolate(ReadOnlySpan<float> a, ReadOnlySpan<float> b, float w, Span<float> result)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vw = new Vector<float>(w);
            for (; i <= a.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var va = new Vector<float>(a.Slice(i));
                (va + (new Vector<float>(b.Slice(i)) - va) * vw).CopyTo(result.Slice(i));
            }
        }
        for (; i < a.Length; i++) result[i] = a[i] + (b[i] - a[i]) * w;
    }

    private static float Dot(ReadOnlySpan<float> x, ReadOnlySpan<float> y)
    {
        int i = 0;
        float sum = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var acc = Vector<float>.Zero;
            for (; i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
                acc += new Vector<float>(x.Slice(i)) * new Vector<float>(y.Slice(i));
            sum = Vector.Sum(acc);
        }
        for (; i < x.Length; i++) sum += x[i] * y[i];
        return sum;
    }

    /// <summary>Kernel rows for phases 0..Phases (one extra row for interpolation), each summing to 1.</summary>
    private static float[] BuildTable(double cutoff)
    {
        var table = new float[(Phases + 1) * Taps];
        double i0Beta = BesselI0(KaiserBeta);
        for (int p = 0; p <= Phases; p++)
        {
            double frac = (double)p / Phases, sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                double x = k - HalfTaps + 1 - frac;
                double r = x / HalfTaps;
                double window = Math.Abs(r) >= 1 ? 0 : BesselI0(KaiserBeta * Math.Sqrt(1 - r * r)) / i0Beta;
                double sinc = x == 0 ? 1 : Math.Sin(2 * Math.PI * cutoff * x) / (2 * Math.PI * cutoff * x);
                double h = 2 * cutoff * sinc * window;
                table[p * Taps + k] = (float)h;
                sum += h;
            }
            for (int k = 0; k < Taps; k++)
                table[p * Taps + k] = (float)(table[p * Taps + k] / sum);
        }
        return table;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 40; k++)
        {
            term *= q / (k * k);
            sum += term;
            if (term < sum * 1e-12) break;
        }
        return sum;
    }
}
