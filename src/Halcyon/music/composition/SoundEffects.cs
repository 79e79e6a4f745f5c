/*
 * Holds the file names of the game's sounds and menu music, and builds the short effects from
 * code. Each effect method opens a new Sketch of a fixed length in seconds, adds tones and noise
 * bursts into its one buffer, and returns the array from Done, which scales the loudest sample to
 * 0.8. Gains therefore only set the balance of layers within one effect, not its loudness against
 * the others. The All table pairs file names with these methods, so that a generator can produce
 * the clips without knowing them individually.
 */
using Halcyon.Music.Synth;

namespace Halcyon.Music;

/// <summary>
/// The file names of the game's sounds under <c>assets/sounds/</c> and of its menu music under
/// <c>assets/music/</c> (descriptions rendered and cached like songs).
/// </summary>
public static class SoundFiles
{
    public const string ClickButton = "click_button.wav";
    public const string ClickPlay = "click_play.wav";
    public const string Reward = "reward.wav";
    public const string SpinWheel = "spin_wheel.wav";
    public const string CollectCoin = "collect_coin.wav";
    /// <summary>
    /// Position matters: All pairs entry 0, 1 and 2 with the same variant number of the Miss
    /// method.
    /// </summary>
    public static readonly string[] Miss = ["miss_1.wav", "miss_2.wav", "miss_3.wav"];
    public const string BreakMicro = "break_micro.wav";
    public const string Retry = "retry.wav";
    public const string WinClip = "win_clip.wav";
    public const string Hit = "hit.wav";
    public const string Three = "three.wav", Two = "two.wav", One = "one.wav", Go = "go.wav";
    public static readonly string[] LobbyMusic = ["lobby_1.json", "lobby_2.json"];
    public const string WinMusic = "win.json";
    public const string LoseMusic = "lose.json";
}

/// <summary>The game's short sound effects, synthesised: mono 44.1 kHz float clips.</summary>
public static class SoundEffects
{
    public const int SampleRate = Dsp.SampleRate;

    /// <summary>Every effect with its file name, for the generator.</summary>
    public static IReadOnlyList<(string File, Func<float[]> Make)> All { get; } =
    [
        (SoundFiles.ClickButton, ButtonClick), (SoundFiles.ClickPlay, PlayClick), (SoundFiles.Reward, Reward),
        (SoundFiles.SpinWheel, SpinWheel), (SoundFiles.CollectCoin, CollectCoin),
        (SoundFiles.Miss[0], () => Miss(0)), (SoundFiles.Miss[1], () => Miss(1)), (SoundFiles.Miss[2], () => Miss(2)),
        (SoundFiles.BreakMicro, BreakMicro), (SoundFiles.Retry, Retry), (SoundFiles.WinClip, WinClip),
        (SoundFiles.Hit, Hit),
    ];

    public static float[] ButtonClick()
    {
        var s = new Sketch(0.07);
        s.Noise(0, 0.004, 3500, 0.002, 0.5f);
        s.Tone(0, 0.06, 1500, 950, Wave.Sine, 0.001, 0.018, 0.8f);
        return s.Done();
    }

    /// <summary>The optional sound of a hit: a short bright tick that sits above any song.</summary>
    public static float[] Hit()
    {
        var s = new Sketch(0.06);
        s.Noise(0, 0.003, 6000, 0.0015, 0.35f);
        s.Tone(0, 0.05, 2300, 2100, Wave.Sine, 0.0005, 0.01, 0.7f);
        s.Tone(0, 0.03, 4100, 4100, Wave.Sine, 0.0005, 0.006, 0.25f);
        return s.Done();
    }

    /// <summary>
    /// Two square notes a fifth apart (660 to 990 Hz), the second doubled an octave up. It enters
    /// at 0.07 s while the first runs to 0.08 s, so they overlap without a gap.
    /// </summary>
    public static float[] PlayClick()
    {
        var s = new Sketch(0.3);
        s.Tone(0, 0.08, 660, 660, Wave.Square, 0.002, 0.04, 0.35f);
        s.Tone(0.07, 0.2, 990, 990, Wave.Square, 0.002, 0.08, 0.35f);
        s.Tone(0.07, 0.2, 1980, 1980, Wave.Sine, 0.002, 0.05, 0.2f);
        return s.Done();
    }

    public static float[] Reward()
    {
        var s = new Sketch(1.2);
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 85 ms apart; the last begins at 0.255 s and rings 0.9 s, ending at 1.155
            // s, inside the 1.2 s buffer.
            double t = i * 0.085;
            s.Tone(t, i == 3 ? 0.9 : 0.3, notes[i], notes[i], Wave.Bell, 0.002, i == 3 ? 0.35 : 0.12, 0.45f);
        }
        s.Noise(0.25, 0.8, 9000, 0.25, 0.08f);
        return s.Done();
    }

    /// <summary>
    /// Ticks of a wheel slowing down, each a noise burst plus a short falling tone.
    /// </summary>
    public static float[] SpinWheel()
    {
        var s = new Sketch(4.2);
        double t = 0, gap = 0.055;
        while (t < 3.9)
        {
            s.Noise(t, 0.01, 3000, 0.003, 0.5f);
            s.Tone(t, 0.03, 950, 800, Wave.Triangle, 0.0005, 0.008, 0.5f);
            t += gap;
            // Ticks stay 55 ms apart until t passes 1.6 s; from then on each gap is 6% longer than
            // the last (55, 58.3, 61.8 ms).
            if (t > 1.6) gap *= 1.06;
        }
        return s.Done();
    }

    public static float[] CollectCoin()
    {
        var s = new Sketch(0.45);
        // A decay of 1 s barely acts within 70 ms, so the first note stays near full level until
        // Tone's closing fade ends it.
        s.Tone(0, 0.07, 987.8, 987.8, Wave.Square, 0.001, 1, 0.3f);
        s.Tone(0.07, 0.35, 1318.5, 1318.5, Wave.Square, 0.001, 0.12, 0.3f);
        return s.Done();
    }

    /// <summary>
    /// Any variant other than 0 or 1 gives the third sound rather than an error.
    /// </summary>
    public static float[] Miss(int variant)
    {
        var s = new Sketch(0.4);
        switch (variant)
        {
            case 0:
                s.Tone(0, 0.28, 320, 110, Wave.Saw, 0.003, 0.12, 0.5f, lowPass: 1200);
                break;
            case 1:
                s.Tone(0, 0.22, 190, 85, Wave.Square, 0.002, 0.1, 0.4f, lowPass: 900);
                s.Noise(0, 0.05, 400, 0.02, 0.3f);
                break;
            default:
                s.Tone(0, 0.13, 392, 392, Wave.Triangle, 0.003, 0.08, 0.6f);
                s.Tone(0.14, 0.22, 311, 300, Wave.Triangle, 0.003, 0.1, 0.6f);
                break;
        }
        return s.Done();
    }

    /// <summary>
    /// A rising whine up to 0.4 s, a burst and thump at 0.38 s, a falling saw, then scattered
    /// debris.
    /// </summary>
    public static float[] BreakMicro()
    {
        var s = new Sketch(1.5);
        s.Tone(0, 0.4, 2800, 3500, Wave.Sine, 0.05, 1, 0.35f);
        s.Noise(0.38, 0.5, 1500, 0.12, 0.7f);
        s.Tone(0.38, 0.15, 120, 45, Wave.Sine, 0.001, 0.06, 0.9f);
        s.Tone(0.45, 0.9, 900, 60, Wave.Saw, 0.01, 0.3, 0.25f, lowPass: 1500);
        // The i % 3 term makes the spacing uneven: the bursts fall 68, 68, then 29 ms apart, while
        // the gain drops from 0.3 to about 0.08.
        for (int i = 0; i < 14; i++) s.Noise(0.5 + i * 0.055 + (i % 3) * 0.013, 0.012, 5000, 0.004, 0.3f / (1 + i * 0.2f));
        return s.Done();
    }

    /// <summary>
    /// A two-octave upward sweep that runs into a C major chord at 0.28 s, just before the sweep
    /// ends.
    /// </summary>
    public static float[] Retry()
    {
        var s = new Sketch(0.8);
        s.Tone(0, 0.3, 220, 880, Wave.Saw, 0.01, 1, 0.25f, lowPass: 2500);
        foreach (double hz in new[] { 523.3, 659.3, 784.0 }) s.Tone(0.28, 0.45, hz, hz, Wave.Bell, 0.002, 0.18, 0.3f);
        return s.Done();
    }

    public static float[] WinClip()
    {
        var s = new Sketch(1.9);
        double[][] chords = [[392, 523.3, 659.3], [392, 523.3, 659.3], [440, 587.3, 698.5], [523.3, 659.3, 784, 1046.5]];
        // Start times and lengths run parallel to chords, so a chord added there needs an entry in
        // both.
        double[] at = [0, 0.16, 0.32, 0.52];
        double[] len = [0.12, 0.12, 0.16, 1.1];
        for (int c = 0; c < chords.Length; c++)
            foreach (double hz in chords[c]) s.Tone(at[c], len[c], hz, hz, Wave.Saw, 0.01, c == 3 ? 0.6 : 0.1, 0.16f, lowPass: 2800);
        // Bursts of 30 ms every 25 ms overlap into a roll that leads up to the final chord at 0.52
        // s.
        for (int i = 0; i < 8; i++) s.Noise(0.32 + i * 0.025, 0.03, 2000, 0.02, 0.15f);
        s.Noise(0.52, 1.0, 6000, 0.4, 0.15f);
        return s.Done();
    }

    private enum Wave { Sine, Square, Saw, Triangle, Bell }

    /// <summary>A scratch buffer that effects are drawn into, then normalised.</summary>
    private sealed class Sketch(double seconds)
    {
        private readonly float[] buf = new float[(int)(seconds * SampleRate)];
        /// <summary>
        /// Restarts at 1 in each Sketch, so an effect gets the same noise seeds every time it is
        /// made.
        /// </summary>
        private uint seed = 1;

        /// <summary>
        /// Frequencies, dur and decay must be above zero, as the glide and envelope divide by them
        /// or take powers of their ratio. A lowPass of 0 leaves the filter out.
        /// </summary>
        public void Tone(double at, double dur, double hz, double hzEnd, Wave wave, double attack, double decay, float gain, float lowPass = 0)
        {
            // Cuts the tone at the buffer's end; one starting beyond it gives n at or below zero
            // and draws nothing.
            int start = (int)(at * SampleRate), n = Math.Min((int)(dur * SampleRate), buf.Length - start);
            float phase = 0, mod = 0;
            var lp = new OnePole();
            if (lowPass > 0) lp.Set(lowPass);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                // Glides by equal ratios, so pitch moves evenly to the ear: 220 to 880 Hz passes
                // 440 Hz at half time.
                float f = (float)(hz * Math.Pow(hzEnd / hz, t / dur));
                float inc = f / SampleRate;
                // Bell is the default arm: a sine whose phase is bent by a second oscillator at
                // 3.5 times the pitch, strongly at first and fading within tenths of a second,
                // which leaves a plainer tone.
                float x = wave switch
                {
                    Wave.Sine => Dsp.Sin01(phase),
                    Wave.Square => Dsp.Pulse(phase, inc, 0.5f),
                    Wave.Saw => Dsp.Saw(phase, inc),
                    Wave.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
                    _ => MathF.Sin(phase * 2f * MathF.PI + 1.2f * MathF.Exp(-(float)t / 0.1f) * Dsp.Sin01(mod)),
                };
                // Phase is accumulated step by step, which keeps the wave continuous while the
                // frequency glides.
                phase = Dsp.Wrap(phase + inc);
                mod = Dsp.Wrap(mod + inc * 3.5f);
                if (lowPass > 0) x = lp.Process(x);
                // Rises linearly to 1 over attack, then falls to about 37% after each further
                // decay seconds.
                float env = (float)(t < attack ? t / attack : Math.Exp(-(t - attack) / decay));
                // Ramps the last 4 ms (about 176 samples) towards zero, since the decay may still
                // be audible there and a sudden stop would click.
                float fade = Math.Min(1f, (n - i) / (0.004f * SampleRate));
                buf[start + i] += x * env * fade * gain;
            }
        }

        public void Noise(double at, double dur, float bandHz, double decay, float gain)
        {
            int start = (int)(at * SampleRate), n = Math.Min((int)(dur * SampleRate), buf.Length - start);
            // Each burst takes the next seed, so layered bursts in one effect do not repeat the
            // same noise.
            var noise = new Noise(seed++ * 7919);
            var f = new Svf();
            f.Set(bandHz, 1f);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                // Run for its effect on the filter's state; the band output is read from f.Band
                // below.
                f.Process(noise.Next());
                float fade = Math.Min(1f, (n - i) / (0.003f * SampleRate));
                buf[start + i] += f.Band * (float)Math.Exp(-t / decay) * fade * gain;
            }
        }

        /// <summary>
        /// Scales and returns the Sketch's own buffer, so call it last: later drawing would alter
        /// the returned clip. A silent buffer is returned unscaled, which avoids dividing by zero.
        /// </summary>
        public float[] Done()
        {
            float peak = buf.Max(MathF.Abs);
            if (peak > 0) for (int i = 0; i < buf.Length; i++) buf[i] *= 0.8f / peak;
            return buf;
        }
    }
}
