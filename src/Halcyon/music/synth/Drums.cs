/*
 * Synthesises single drum hits sample by sample into a mono float buffer, with no recorded
 * samples. Render asks Length for the voice's duration, cuts the buffer to it, hands it to one
 * voice method and then scales the result by the hit's velocity. The voices share a pattern: an
 * oscillator phase or filtered noise, shaped by exponential envelopes of the time since the hit.
 * They overwrite the buffer instead of adding to it, so mixing is left to the caller, and no state
 * outlives a call.
 */
namespace Halcyon.Music.Synth;

/// <summary>Synthesised drum voices; the kit changes their tuning and colour.</summary>
internal static class Drums
{
    /// <summary>
    /// Metal multiplies these by 1.7, giving roughly 349 to 1360 Hz. Its phase buffer and inner
    /// loop are fixed at six, so a change in the number of entries must be made there too.
    /// </summary>
    private static readonly float[] MetalHz = [205.3f, 304.4f, 369.6f, 522.7f, 540.0f, 800.0f];

    /// <summary>
    /// Seconds after which a voice is cut, with no fade of its own. The value must therefore suit
    /// the decay used in the voice: a hat at 0.08 s with a decay of 0.022 s has fallen to about
    /// e^-3.6, or 0.026. Lengthening a decay calls for a longer value here.
    /// </summary>
    public static double Length(Drum d, Kit kit) => d switch
    {
        Drum.Kick => kit == Kit.Electronic ? 0.6 : 0.4,
        Drum.Snare => kit == Kit.Brush ? 0.35 : 0.3,
        Drum.Hat => 0.08,
        Drum.OpenHat => 0.4,
        Drum.Perc => kit == Kit.Orchestral ? 1.2 : 0.25,
        Drum.Crash => 2.2,
        _ => 0.4,
    };

    /// <summary>
    /// Returns the number of samples written from the start of the buffer; anything beyond them is
    /// left untouched. The same hit, kit and seed give the same samples.
    /// </summary>
    public static int Render(in DrumHit h, Kit kit, Span<float> dst, uint seed)
    {
        int len = Math.Min(dst.Length, (int)(Length(h.Drum, kit) * Dsp.SampleRate));
        var span = dst[..len];
        var noise = new Noise(seed);
        switch (h.Drum)
        {
            case Drum.Kick: Kick(kit, span, ref noise); break;
            case Drum.Snare: Snare(kit, span, ref noise); break;
            case Drum.Hat: Metal(span, ref noise, 0.022f, 8000, 0.17f); break;
            case Drum.OpenHat: Metal(span, ref noise, 0.14f, 7000, 0.17f); break;
            case Drum.Crash: Metal(span, ref noise, 0.55f, 4500, 0.2f); break;
            case Drum.Tom: Tom(span); break;
            default: Perc(kit, span, ref noise); break;
        }
        float v = h.Velocity;
        for (int i = 0; i < span.Length; i++) span[i] *= v;
        return len;
    }

    private static void Kick(Kit kit, Span<float> dst, ref Noise noise)
    {
        bool big = kit == Kit.Electronic;
        float soft = kit is Kit.Brush or Kit.Light ? 0.6f : 1f;
        // The pitch starts at bottom + sweep and falls towards bottom: 174 to 44 Hz for the
        // electronic kit, 162 to 52 Hz otherwise.
        float bottom = big ? 44f : 52f, sweep = big ? 130f : 110f, sweepT = big ? 0.05f : 0.03f, decay = big ? 0.32f : 0.2f;
        float phase = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            float hz = bottom + sweep * MathF.Exp(-t / sweepT);
            // Since the pitch moves, the phase is summed step by step; the sine of hz times t
            // would give wrong pitches during the sweep.
            phase = Dsp.Wrap(phase + hz * Dsp.Dt);
            float y = Dsp.Drive(1.6f * Dsp.Sin01(phase)) * MathF.Exp(-t / decay);
            // A noise click that fades linearly to nothing over the first 4 ms; the condition also
            // keeps the factor from turning negative.
            if (t < 0.004f) y += noise.Next() * 0.4f * (1f - t / 0.004f);
            dst[i] = y * 0.72f * soft;
        }
    }

    private static void Snare(Kit kit, Span<float> dst, ref Noise noise)
    {
        var f = new Svf();
        float phase = 0;
        if (kit == Kit.Brush)
        {
            f.Set(3500, 0.8f);
            for (int i = 0; i < dst.Length; i++)
            {
                float t = i * Dsp.Dt;
                f.Process(noise.Next());
                float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.09f);
                dst[i] = f.Band * env * 0.5f;
            }
            return;
        }
        bool clap = kit == Kit.Electronic;
        f.Set(clap ? 1400 : 2200, clap ? 1.5f : 0.8f);
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            f.Process(noise.Next());
            float env;
            if (clap)
            {
                // The remainder restarts the burst at 0, 10 and 20 ms, which gives the clap its
                // repeated strokes.
                float burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) / 0.003f) : 0f;
                // The tail is held at zero until 20 ms, where its exponential would exceed 1.
                // After that it outlasts the third burst: at 25 ms it is about 0.96 against 0.19,
                // so Max follows the tail.
                env = MathF.Max(burst, MathF.Exp(-(t - 0.02f) / 0.11f) * (t > 0.02f ? 1f : 0f));
                dst[i] = f.Band * env * 0.9f;
            }
            else
            {
                env = MathF.Exp(-t / 0.07f);
                // The drum's body glides from 220 to 180 Hz and dies away faster than the noise.
                phase = Dsp.Wrap(phase + (180f + 40f * MathF.Exp(-t / 0.02f)) * Dsp.Dt);
                dst[i] = (f.High * 0.55f + f.Band * 0.3f) * env + Dsp.Sin01(phase) * 0.45f * MathF.Exp(-t / 0.04f);
            }
        }
    }

    /// <summary>Six square waves at inharmonic ratios through a high pass: hats and cymbals.</summary>
    private static void Metal(Span<float> dst, ref Noise noise, float decay, float highPass, float gain)
    {
        Span<float> phase = stackalloc float[6];
        var f = new Svf();
        f.Set(highPass, 0.7f);
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            float x = 0;
            for (int k = 0; k < 6; k++)
            {
                phase[k] = Dsp.Wrap(phase[k] + MetalHz[k] * 1.7f * Dsp.Dt);
                x += phase[k] < 0.5f ? 1f : -1f;
            }
            // Six squares sum to at most 6 either way, so they reach 0.84 here and the noise adds
            // up to 0.25.
            x = x * 0.14f + noise.Next() * 0.25f;
            f.Process(x);
            dst[i] = f.High * MathF.Exp(-t / decay) * gain;
        }
    }

    private static void Tom(Span<float> dst)
    {
        float phase = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            phase = Dsp.Wrap(phase + (95f + 60f * MathF.Exp(-t / 0.05f)) * Dsp.Dt);
            dst[i] = Dsp.Sin01(phase) * MathF.Exp(-t / 0.16f) * 0.8f;
        }
    }

    private static void Perc(Kit kit, Span<float> dst, ref Noise noise)
    {
        var f = new Svf();
        if (kit == Kit.Orchestral)
        {
            // timpani: a tuned membrane with a soft stick noise
            float phase = 0;
            f.Set(400, 0.7f);
            for (int i = 0; i < dst.Length; i++)
            {
                float t = i * Dsp.Dt;
                phase = Dsp.Wrap(phase + (88f + 12f * MathF.Exp(-t / 0.1f)) * Dsp.Dt);
                f.Process(noise.Next());
                dst[i] = (Dsp.Sin01(phase) * 0.8f + f.Low * 0.3f * MathF.Exp(-t / 0.05f)) * MathF.Exp(-t / 0.45f);
            }
            return;
        }
        // shaker / tick
        f.Set(kit == Kit.Brush ? 1800 : 6500, 1.2f);
        // The level ramps up from zero over this time, so the longer ramp softens the start of the
        // shaker.
        float attack = kit == Kit.Light ? 0.015f : 0.002f;
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            f.Process(noise.Next());
            dst[i] = f.Band * MathF.Min(1f, t / attack) * MathF.Exp(-t / 0.04f) * 0.55f;
        }
    }
}
