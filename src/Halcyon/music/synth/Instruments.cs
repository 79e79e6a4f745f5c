/*
 * Renders one pitched note at a time into a mono buffer, overwriting what it covers. Render turns
 * the note into a frequency and a held length, adds the tail from Release, and picks a method: the
 * subtractive table is tried first, then the FM table, then the instruments with a method of their
 * own, and RenderSub takes what is left. The methods differ in their waveform but share Env, which
 * must be called once per sample in rising order because it remembers the last held level. Phases
 * and filters live only for the call, and random parts come from the seed.
 */
namespace Halcyon.Music.Synth;

/// <summary>
/// SawSquare has no arm of its own in RenderSubtractive; it and any value added later fall to the
/// default mix there.
/// </summary>
internal enum Osc { Saw, Square, Pulse25, SawSquare }

/// <summary>A subtractive patch: oscillators, a resonant low pass with its own envelope, an amplitude envelope.</summary>
internal readonly record struct Patch(
    Osc Osc, int Unison, float Detune, float Sub,
    float Cutoff, float EnvCutoff, float CutoffDecay, float Q, float KeyTrack,
    float Attack, float Decay, float Sustain, float Release, float Drive, float Gain);

/// <summary>A two-operator FM patch (electric piano, bells, vibes).</summary>
internal readonly record struct FmPatch(float Ratio, float Index, float IndexDecay, float AmpDecay, float Release, float Tremolo, float Gain);

/// <summary>Renders one instrumental note into a mono buffer.</summary>
internal static class Instruments
{
    /// <summary>
    /// Arguments follow the order of Patch's parameters, so inserting one there shifts these rows.
    /// Null means the instrument is not subtractive, and both Release and Render rely on it to move
    /// on to the next table.
    /// </summary>
    private static Patch? Subtractive(Instrument i) => i switch
    {
        Instrument.Pluck => new(Osc.Saw, 2, 6, 0, 500, 3500, 0.12f, 0.9f, 0.5f, 0.002f, 0.35f, 0f, 0.08f, 0, 0.55f),
        Instrument.SawStab => new(Osc.Saw, 3, 12, 0, 900, 4000, 0.15f, 1.2f, 0.3f, 0.003f, 0.3f, 0.25f, 0.1f, 0, 0.32f),
        Instrument.Clav => new(Osc.Pulse25, 1, 0, 0, 1200, 3000, 0.08f, 2.0f, 0.6f, 0.001f, 0.18f, 0.15f, 0.05f, 0.8f, 0.6f),
        Instrument.PowerChord => new(Osc.SawSquare, 2, 9, 0, 1800, 1200, 0.2f, 0.8f, 0.2f, 0.004f, 1.5f, 0.7f, 0.09f, 4f, 0.34f),
        Instrument.Pad => new(Osc.Saw, 4, 14, 0, 1100, 500, 1.2f, 0.7f, 0.2f, 0.5f, 2f, 0.8f, 0.9f, 0, 0.2f),
        Instrument.Strings => new(Osc.Saw, 3, 8, 0, 1700, 900, 0.8f, 0.7f, 0.3f, 0.22f, 2f, 0.85f, 0.45f, 0, 0.22f),
        Instrument.SynthBass => new(Osc.Saw, 1, 0, 0.6f, 260, 1400, 0.09f, 1.6f, 0.4f, 0.003f, 0.4f, 0.6f, 0.05f, 1.2f, 0.6f),
        Instrument.CelloBass => new(Osc.Saw, 2, 5, 0.3f, 500, 400, 0.5f, 0.8f, 0.5f, 0.08f, 1f, 0.85f, 0.25f, 0, 0.5f),
        Instrument.SlapBass => new(Osc.Saw, 1, 0, 0.7f, 300, 3500, 0.05f, 2.2f, 0.4f, 0.001f, 0.3f, 0.45f, 0.05f, 1.5f, 0.55f),
        Instrument.RockBass => new(Osc.SawSquare, 1, 0, 0.5f, 500, 900, 0.15f, 1.0f, 0.4f, 0.003f, 0.6f, 0.75f, 0.05f, 2f, 0.5f),
        Instrument.SquareLead => new(Osc.Square, 2, 7, 0, 1400, 2500, 0.2f, 1.1f, 0.5f, 0.004f, 0.5f, 0.6f, 0.08f, 0, 0.22f),
        _ => null,
    };

    /// <summary>
    /// Null again hands over: Render then tries the remaining instruments, and Release uses its
    /// fixed 0.3 s. The last three numbers of a row are release, tremolo rate in Hz and gain.
    /// </summary>
    private static FmPatch? Fm(Instrument i) => i switch
    {
        Instrument.ElectricPiano => new(1f, 2.2f, 0.5f, 1.4f, 0.15f, 0f, 0.42f),
        Instrument.Bell => new(3.5f, 2.5f, 0.6f, 1.2f, 0.3f, 0f, 0.3f),
        Instrument.Vibes => new(4f, 1.2f, 0.15f, 1.6f, 0.3f, 5.5f, 0.38f),
        _ => null,
    };

    /// <summary>Seconds a note sounds after its written end.</summary>
    public static double Release(Instrument i) =>
        Subtractive(i)?.Release * 4 ?? Fm(i)?.Release * 4 ?? 0.3;

    /// <summary>
    /// Returns the number of samples written, which is less than the whole note when the buffer is
    /// shorter.
    /// </summary>
    public static int Render(in ToneNote n, Span<float> dst, uint seed)
    {
        float hz = (float)Dsp.MidiHz(n.Midi);
        int held = (int)(n.Duration * Dsp.SampleRate);
        // The tail of a table instrument is four release time constants, after which Env has
        // fallen to about 0.018 of its last held level. A pad with a release of 0.9 s therefore
        // sounds 3.6 s past its end.
        int len = Math.Min(dst.Length, held + (int)(Release(n.Sound) * Dsp.SampleRate));
        var span = dst[..len];
        if (Subtractive(n.Sound) is { } p) RenderSubtractive(p, hz, n.Velocity, held, span, seed);
        else if (Fm(n.Sound) is { } f) RenderFm(f, hz, n.Velocity, held, span);
        else if (n.Sound == Instrument.Organ) RenderOrgan(hz, n.Velocity, held, span);
        else if (n.Sound == Instrument.Flute) RenderFlute(hz, n.Velocity, held, span, seed);
        else if (n.Sound == Instrument.UprightBass) RenderUpright(hz, n.Velocity, held, span);
        else RenderSub(hz, n.Velocity, held, span);
        return len;
    }

    /// <summary>Amplitude envelope: linear attack, exponential fall to sustain, exponential release after <paramref name="held"/>.</summary>
    private static float Env(int i, int held, float attack, float decay, float sustain, float release, ref float level)
    {
        float t = i * Dsp.Dt;
        if (i < held)
        {
            // Stored for the release as well as returned, so a note let go early fades from where
            // it had got to: with an attack of 0.5 s and 0.25 s held, the release starts from
            // about 0.5, not from 1. With nothing held the level stays at the caller's 0 and the
            // note is silent.
            level = t < attack ? t / attack : sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
            return level;
        }
        // The floor of 5 ms prevents a division by zero. At the first released sample the
        // exponential is 1, so the level continues without a jump.
        return level * MathF.Exp(-(i - held) * Dsp.Dt / Math.Max(release, 0.005f));
    }

    private static void RenderSubtractive(in Patch p, float hz, float vel, int held, Span<float> dst, uint seed)
    {
        Span<float> phase = stackalloc float[4];
        Span<float> inc = stackalloc float[4];
        // The limit of four matches the size of the two buffers above; more voices need both
        // changed.
        int voices = Math.Clamp(p.Unison, 1, 4);
        var noise = new Noise(seed);
        for (int v = 0; v < voices; v++)
        {
            // Spreads the voices evenly from -Detune to +Detune: three voices at 12 give -12, 0
            // and 12 cents. A single voice is handled apart because voices - 1 would be zero.
            float cents = voices == 1 ? 0 : p.Detune * (2f * v / (voices - 1) - 1f);
            inc[v] = hz * MathF.Pow(2f, cents / 1200f) * Dsp.Dt;
            // Scattered starting phases keep the voices from beginning in step; the noise is moved
            // from -1 to 1 into 0 to 1.
            phase[v] = (noise.Next() + 1f) * 0.5f;
        }
        // Half the note's frequency puts the sub oscillator one octave below it.
        float subPhase = 0, subInc = hz * 0.5f * Dsp.Dt;
        var filter = new Svf();
        // Detuned voices add roughly by power, not by amplitude, so the root keeps the loudness
        // similar: four voices are scaled by 0.5.
        float level = 0, norm = 1f / MathF.Sqrt(voices);
        for (int i = 0; i < dst.Length; i++)
        {
            // The coefficients are renewed every 32 samples, about 0.7 ms, to spare a tangent per
            // sample. Index 0 qualifies, so the filter is set before its first use. A synth bass
            // at 55 Hz starts at 260 + 22 + 1400 = 1682 Hz and falls towards 282 Hz.
            if ((i & 31) == 0)
                filter.Set(p.Cutoff + p.KeyTrack * hz + p.EnvCutoff * MathF.Exp(-i * Dsp.Dt / p.CutoffDecay), p.Q);
            float x = 0;
            for (int v = 0; v < voices; v++)
            {
                float ph = phase[v], dt = inc[v];
                x += p.Osc switch
                {
                    Osc.Saw => Dsp.Saw(ph, dt),
                    Osc.Square => Dsp.Pulse(ph, dt, 0.5f),
                    Osc.Pulse25 => Dsp.Pulse(ph, dt, 0.25f),
                    _ => 0.6f * Dsp.Saw(ph, dt) + 0.5f * Dsp.Pulse(ph, dt, 0.5f),
                };
                phase[v] = Dsp.Wrap(ph + dt);
            }
            x *= norm;
            if (p.Sub > 0)
            {
                // Added after the scaling by norm, so its level does not depend on the number of
                // voices, and before the filter, which shapes it too.
                x += p.Sub * Dsp.Sin01(subPhase);
                subPhase = Dsp.Wrap(subPhase + subInc);
            }
            filter.Process(x);
            float y = filter.Low;
            // Saturating before the envelope keeps the distortion the same while the note fades.
            // With a drive of 4, a sample of 0.5 becomes 2, saturates to 0.98 and leaves as 0.69;
            // a drive of 0 skips the step.
            if (p.Drive > 0) y = Dsp.Drive(y * p.Drive) * 0.7f;
            dst[i] = y * Env(i, held, p.Attack, p.Decay, p.Sustain, p.Release, ref level) * vel * p.Gain;
        }
    }

    private static void RenderFm(in FmPatch p, float hz, float vel, int held, Span<float> dst)
    {
        float cp = 0, mp = 0, ci = hz * Dsp.Dt, mi = hz * p.Ratio * Dsp.Dt;
        float level = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            // The modulation depth falls from the full index to a quarter of it, for example from
            // 2.2 to 0.55, so the note starts bright and mellows.
            float index = p.Index * (0.25f + 0.75f * MathF.Exp(-t / p.IndexDecay));
            float m = Dsp.Sin01(mp) * index;
            // The modulator is added to the carrier's phase in radians, not to its frequency, so
            // the carrier's own step stays constant.
            float y = MathF.Sin(cp * 2f * MathF.PI + m);
            // Swings the level between 0.6 and 1 at the tremolo rate.
            if (p.Tremolo > 0) y *= 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * p.Tremolo * t);
            cp = Dsp.Wrap(cp + ci); mp = Dsp.Wrap(mp + mi);
            // With a sustain of 0 the note dies away at AmpDecay even while it is held.
            dst[i] = y * Env(i, held, 0.002f, p.AmpDecay, 0.0f, p.Release, ref level) * vel * p.Gain;
        }
    }

    private static void RenderOrgan(float hz, float vel, int held, Span<float> dst)
    {
        float p = 0, inc = hz * Dsp.Dt, level = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            float a = p * 2f * MathF.PI;
            // The partials are whole multiples of one phase, so they all complete full cycles when
            // it wraps and no click arises. A partial at a fractional ratio would need its own
            // phase, as the modulator in RenderFm has.
            float y = MathF.Sin(a) + 0.5f * MathF.Sin(2 * a) + 0.3f * MathF.Sin(3 * a) + 0.15f * MathF.Sin(4 * a);
            p = Dsp.Wrap(p + inc);
            dst[i] = y * 0.3f * Env(i, held, 0.01f, 0.3f, 0.85f, 0.06f, ref level) * vel;
        }
    }

    private static void RenderFlute(float hz, float vel, int held, Span<float> dst, uint seed)
    {
        float p = 0, inc = hz * Dsp.Dt, level = 0;
        var noise = new Noise(seed);
        var breath = new Svf();
        // The breath noise is centred an octave above the note, so it follows the pitch.
        breath.Set(hz * 2, 2f);
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            // Vibrato at 5 Hz of up to 0.4 percent, about 7 cents, growing to full depth over the
            // first half second. It scales the phase step, so the pitch bends without a break in
            // the wave.
            float vib = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5f * t) * MathF.Min(1f, t * 2f);
            float a = p * 2f * MathF.PI;
            breath.Process(noise.Next());
            float y = MathF.Sin(a) + 0.2f * MathF.Sin(2 * a) + 0.25f * breath.Band;
            p = Dsp.Wrap(p + inc * vib);
            dst[i] = y * 0.45f * Env(i, held, 0.05f, 0.4f, 0.8f, 0.08f, ref level) * vel;
        }
    }

    private static void RenderUpright(float hz, float vel, int held, Span<float> dst)
    {
        float p = 0, inc = hz * Dsp.Dt, level = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            float t = i * Dsp.Dt;
            float a = p * 2f * MathF.PI;
            float bright = MathF.Exp(-t / 0.08f);
            // The plucked edge fades within a fraction of a second: the second partial drops from
            // 0.65 to 0.35 and the third from 0.2 to nothing.
            float y = MathF.Sin(a) + (0.35f + 0.3f * bright) * MathF.Sin(2 * a) + 0.2f * bright * MathF.Sin(3 * a);
            p = Dsp.Wrap(p + inc);
            dst[i] = y * 0.55f * Env(i, held, 0.004f, 0.5f, 0.3f, 0.06f, ref level) * vel;
        }
    }

    /// <summary>
    /// The fallback for instruments that no earlier branch of Render claims: a sine with a quarter
    /// of its octave added, held at 0.8 after the decay.
    /// </summary>
    private static void RenderSub(float hz, float vel, int held, Span<float> dst)
    {
        float p = 0, inc = hz * Dsp.Dt, level = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            float a = p * 2f * MathF.PI;
            float y = MathF.Sin(a) + 0.25f * MathF.Sin(2 * a);
            p = Dsp.Wrap(p + inc);
            dst[i] = y * 0.7f * Env(i, held, 0.02f, 0.8f, 0.8f, 0.15f, ref level) * vel;
        }
    }
}
