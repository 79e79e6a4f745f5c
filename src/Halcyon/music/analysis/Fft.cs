namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// Magnitude spectra of real frames of one fixed power-of-two size: a complex FFT of half the size on
/// the packed samples, then the split that gives the real transform. Tables are built once per size.
/// </summary>
public sealed class Fft
{
    private readonly int n, half;
    private readonly float[] cos, sin;       // twiddles of the half-size transform
    private readonly float[] splitCos, splitSin;
    private readonly int[] reverse;
    private readonly float[] re, im;

    public Fft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0) throw new ArgumentException("size must be a power of two from 4 up", nameof(size));
        n = size;
        half = size / 2;
        cos = new float[half / 2];
        sin = new float[half / 2];
        for (int k = 0; k < half / 2; k++)
        {
            cos[k] = (float)Math.Cos(2 * Math.PI * k / half);
            sin[k] = (float)-Math.Sin(2 * Math.PI * k / half);
        }
        splitCos = new float[half];
        splitSin = new float[half];
        for (int k = 0; k < half; k++)
        {
            splitCos[k] = (float)Math.Cos(2 * Math.PI * k / n);
            splitSin[k] = (float)-Math.Sin(2 * Math.PI * k / n);
        }
        reverse = new int[half];
        int bits = System.Numerics.BitOperations.Log2((uint)half);
        for (int i = 0; i < half; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            reverse[i] = r;
        }
        re = new float[half];
        im = new float[half];
    }

    public int Size => n;

    /// <summary>Number of magnitude bins: size / 2 + 1, from 0 Hz to the Nyquist frequency.</summary>
    public int Bins => half + 1;

    /// <summary>Writes |X[k]| of the real frame <paramref name="frame"/> (length <see cref="Size"/>) into <paramref name="magnitude"/>.</summary>
    public void Magnitudes(ReadOnlySpan<float> frame, Span<float> magnitude)
    {
        for (int i = 0; i < half; i++)
        {
            int r = reverse[i];
            re[r] = frame[2 * i];
            im[r] = frame[2 * i + 1];
        }
        for (int len = 2; len <= half; len <<= 1)
        {
            int step = half / len, h = len / 2;
            for (int start = 0; start < half; start += len)
                for (int k = 0; k < h; k++)
                {
                    int a = start + k, b = a + h;
                    float wr = cos[k * step], wi = sin[k * step];
                    float tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
        magnitude[0] = Math.Abs(re[0] + im[0]);
        magnitude[half] = Math.Abs(re[0] - im[0]);
        for (int k = 1; k < half; k++)
        {
            // even and odd halves of the real sequence from the packed transform
            float ar = re[k], ai = im[k], br = re[half - k], bi = -im[half - k];
            float er = 0.5f * (ar + br), ei = 0.5f * (ai + bi);
            float or = 0.5f * (ai - bi), oi = -0.5f * (ar - br);
            float wr = splitCos[k], wi = splitSin[k];
            float xr = er + or * wr - oi * wi, xi = ei + or * wi + oi * wr;
            magnitude[k] = MathF.Sqrt(xr * xr + xi * xi);
        }
    }
}
