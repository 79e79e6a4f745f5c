/*
 * Supplies the oscillators, noise, filters and saturation from which voices are built one sample
 * at a time. Phases are counted in cycles from 0 to 1: a caller adds frequency times Dt for each
 * sample, wraps the sum and passes it to a waveform function. The filters are mutable structs that
 * carry their history between samples, so one instance serves one signal, with Set called before
 * Process.
 */
using System.Runtime.CompilerServices;

namespace Halcyon.Music.Synth;

/// <summary>Small signal-processing pieces shared by the instruments. All state lives in structs on the stack.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;
    public const float Dt = 1f / SampleRate;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz; 81 gives 880 Hz, and fractions of a note are
    /// allowed.
    /// </summary>
    public static double MidiHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Band-limiting correction for a discontinuity at phase 0 (phase and increment in cycles).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PolyBlep(float t, float dt)
    {
        // Just after the wrap the correction runs from -1 to 0, just before it from 0 to 1. Saw
        // subtracts it, so both sides of its jump from 1 to -1 meet at 0. The increment must be
        // above 0 and below 0.5, or the two windows overlap.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float inc) => 2f * phase - 1f - PolyBlep(phase, inc);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(float phase, float inc, float width)
    {
        // Shifts the phase so that the falling edge at width lands on 0, where PolyBlep corrects:
        // with width 0.25, phase 0.25 becomes 1 and wraps to 0.
        float p2 = phase + (1f - width);
        if (p2 >= 1f) p2 -= 1f;
        float v = phase < width ? 1f : -1f;
        return v + PolyBlep(phase, inc) - PolyBlep(p2, inc);
    }

    /// <summary>
    /// Drops whole cycles, so 2.25 becomes 0.25; negative phases pass through unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Wrap(float phase) => phase >= 1f ? phase - (int)phase : phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin01(float phase) => MathF.Sin(phase * 2f * MathF.PI);

    /// <summary>Soft saturation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Drive(float x)
    {
        // The curve reaches exactly 1 at 3 (3 * 36 / 108), so the limit joins it without a step.
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}

/// <summary>White noise from a 32-bit xorshift; the seed makes every note's noise repeatable.</summary>
internal struct Noise(uint seed)
{
    /// <summary>
    /// Xorshift can't leave a state of zero, so a zero seed is replaced. A default instance skips
    /// this initialiser and would yield only zeros.
    /// </summary>
    private uint s = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        // Reading the bits as a signed number spreads the result over -1 to 1.
        return (int)s * (1f / int.MaxValue);
    }
}

/// <summary>Topology-preserving state-variable filter (low, band and high pass at once).</summary>
internal struct Svf
{
    private float g, k, a1, a2, a3, ic1, ic2;
    public float Low, Band, High;

    public void Set(float cutoffHz, float q)
    {
        // Keeps the cutoff below half the sample rate, where the tangent runs off to infinity.
        // Only coefficients are set, so the cutoff can move during a note without clearing the
        // filter's memory.
        cutoffHz = Math.Clamp(cutoffHz, 20f, Dsp.SampleRate * 0.45f);
        g = MathF.Tan(MathF.PI * cutoffHz / Dsp.SampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        // High is what remains of the input after the other two outputs; at the cutoff Band has a
        // gain of q.
        Low = v2; Band = v1; High = x - k * v1 - v2;
    }
}

/// <summary>Band-pass biquad with 0 dB peak gain: one formant of the voice.</summary>
internal struct Resonator
{
    private float b0, a1, a2, x1, x2, y1, y2;

    public void Set(float hz, float bandwidthHz)
    {
        float w = 2f * MathF.PI * Math.Min(hz, Dsp.SampleRate * 0.45f) / Dsp.SampleRate;
        // A narrower band means a higher q: 500 Hz with a bandwidth of 100 Hz gives 5. The
        // bandwidth must not be zero.
        float q = hz / bandwidthHz;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        b0 = alpha / a0;
        a1 = -2f * MathF.Cos(w) / a0;
        a2 = (1f - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        // The middle input coefficient of this band pass is zero and the last is -b0, hence the
        // single product with x - x2.
        float y = b0 * (x - x2) - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>One-pole low pass, for spectral tilt and smoothing.</summary>
internal struct OnePole
{
    private float a, z;

    /// <summary>
    /// The share of the remaining distance covered per sample: about 0.13 at 1000 Hz, and 0 at 0
    /// Hz, where the output stands still.
    /// </summary>
    public void Set(float hz) => a = 1f - MathF.Exp(-2f * MathF.PI * hz / Dsp.SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x) => z += a * (x - z);
}
