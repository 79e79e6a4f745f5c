namespace Engine.Audio;

/// <summary>
/// Offline sample-rate conversion with a Kaiser-windowed sinc (32 taps, 256 phases interpolated
/// linearly). The cut-off sits at 94 % of the lower Nyquist frequency, so downsampling does not alias.
/// </summary>
internal static class Resampler
{
    private const int HalfTaps = 16;
    private const int Taps = HalfTaps * 2;
    private const int Phases = 256;
    private const double KaiserBeta = 8.0;

    /// <summary>Converts interleaved samples; the output has round(frames × to / from) frames.</summary>
    public static float[] Resample(float[] input, int channels, int fromRate, int toRate)
    {
        long inFrames = input.Length / channels;
        long outFrames = (inFrames * toRate + fromRate / 2) / fromRate;
        var output = new float[outFrames * channels];
        float[] table = BuildTable(0.5 * Math.Min(1.0, (double)toRate / fromRate) * 0.94);
        Span<float> coeffs = stackalloc float[Taps];

        for (long n = 0; n < outFrames; n++)
        {
            // Exact rational position in the input keeps long files from drifting.
            long num = n * fromRate;
            long i0 = num / toRate;
            double phase = (double)(num % toRate) / toRate * Phases;
            int p = (int)phase;
            float w = (float)(phase - p);
            int row0 = p * Taps, row1 = row0 + Taps;
            for (int k = 0; k < Taps; k++)
                coeffs[k] = table[row0 + k] + (table[row1 + k] - table[row0 + k]) * w;

            long first = i0 - HalfTaps + 1;
            for (int c = 0; c < channels; c++)
            {
                float acc = 0;
                for (int k = 0; k < Taps; k++)
                {
                    long i = first + k;
                    if ((ulong)i < (ulong)inFrames)
                        acc += input[i * channels + c] * coeffs[k];
                }
                output[n * channels + c] = acc;
            }
        }
        return output;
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
