/*
 * Turns a block of bars into timed drum hits and tones, appended to the shared score. `Play` walks
 * the bars and lets the drum, bass, chord and lead writers each fill one, or hands the last bar of
 * an ending to `FinalChord`. Pitches are folded into a register per part, and step positions
 * become seconds through the grid. Entries land part by part, not in time order, so the score must
 * be sorted afterwards, as `Composer` does. The parts draw from one random stream, so reordering
 * them changes what a seed produces.
 */
namespace Halcyon.Music;

/// <summary>Writes drums, bass, chords and the lead or arpeggio for a block of bars.</summary>
internal sealed class Accompaniment(Score score, Grid grid, Rng rng)
{
    private readonly StyleTraits style = score.Style;
    private readonly MusicalKey key = score.Key;

    /// <summary>
    /// `chords` must not be empty. It repeats when shorter than the block, and the chord after its
    /// last one wraps to its first, even if another block follows.
    /// </summary>
    public void Play(int firstBar, int bars, int[] chords, Groove groove, float energy, bool first, bool ending, bool lead)
    {
        for (int i = 0; i < bars; i++)
        {
            int bar = firstBar + i;
            int chord = chords[i % chords.Length];
            int next = chords[(i + 1) % chords.Length];
            bool last = i == bars - 1;
            if (ending && i == bars - 1)
            {
                FinalChord(bar, energy);
                continue;
            }
            // Only the opening bar drops kick and snare. A fill needs a block of at least 4 bars,
            // and a song that does not loop starts without a crash.
            Drums(bar, groove, energy, sparse: first && i == 0, fill: last && bars >= 4 && !ending,
                crash: i == 0 && !(first && score.Description.Loop == false));
            Bass(bar, chord, next, energy);
            Chords(bar, chord, energy);
            // An electronic kit gets a quiet line at a fixed level even when no lead is asked for.
            if (lead || style.Kit == Kit.Electronic) Lead(bar, chord, lead ? 0.45f * energy : 0.16f);
        }
    }

    private static float Level(char c) => c switch { 'X' => 1f, 'x' => 0.75f, 'o' => 0.4f, _ => 0f };

    private void Drums(int bar, Groove g, float energy, bool sparse, bool fill, bool crash)
    {
        for (int s = 0; s < 16; s++)
        {
            double t = grid.Time(bar, s);
            // Drawn before the fill branch, so every bar passed here uses 16 draws whether or not
            // it has a fill.
            float h = 0.92f + 0.08f * (float)rng.Next();
            if (fill && s >= 12)
            {
                // Rises 0.5, 0.6, 0.7, 0.8 over the last beat, in place of the groove and
                // regardless of energy.
                Hit(t, style.Kit == Kit.Brush ? Drum.Snare : Drum.Tom, 0.5f + 0.1f * (s - 12));
                if (s % 2 == 0) Hit(t, Drum.Snare, 0.6f);
                continue;
            }
            if (!sparse)
            {
                Hit(t, Drum.Kick, At(g.Kick, s) * energy);
                Hit(t, Drum.Snare, At(g.Snare, s) * energy);
            }
            Hit(t, Drum.Hat, At(g.Hat, s) * energy * h);
            Hit(t, Drum.OpenHat, At(g.OpenHat, s) * energy);
            Hit(t, Drum.Perc, At(g.Perc, s) * energy * h);
        }
        if (crash) Hit(grid.Time(bar, 0), Drum.Crash, 0.45f * energy);
    }

    /// <summary>
    /// A pattern that is not exactly 16 characters long plays as silence instead of failing.
    /// </summary>
    private static float At(string line, int s) => line.Length == 16 ? Level(line[s]) : 0f;

    private void Hit(double t, Drum d, float v)
    {
        if (v > 0.01f) score.Drums.Add(new DrumHit(t, d, v));
    }

    private int BassMidi(int degree) => Fold(key.Midi(degree, 40), 34, 46);

    /// <summary>
    /// Shifts by octaves into `lo` up to but excluding `hi`: for the bass window, 33 becomes 45 and
    /// 46 becomes 34. The window must span at least 12 semitones, or the second loop can drop a
    /// note below `lo`.
    /// </summary>
    private static int Fold(int midi, int lo, int hi)
    {
        while (midi < lo) midi += 12;
        while (midi >= hi) midi -= 12;
        return midi;
    }

    private void Bass(int bar, int chord, int next, float energy)
    {
        int root = BassMidi(chord);
        // Folded separately from the root, so it may sound below it.
        int fifth = BassMidi(chord + 4);
        var snd = style.BassSound;
        float v = 0.55f * energy;
        switch (style.Bass)
        {
            case BassMove.Roots:
                Tone(bar, 0, 6, root, v, snd); Tone(bar, 6, 2, root, v * 0.8f, snd); Tone(bar, 8, 6, root, v, snd); Tone(bar, 14, 2, root + 12, v * 0.7f, snd);
                break;
            case BassMove.Walking:
                // A semitone above or below the next bar's root, to lead into it; this can fall
                // just outside the bass window.
                int approach = BassMidi(next) + (rng.Chance(0.5) ? 1 : -1);
                Tone(bar, 0, 4, root, v, snd); Tone(bar, 4, 4, BassMidi(chord + 2), v * 0.85f, snd);
                Tone(bar, 8, 4, fifth, v * 0.9f, snd); Tone(bar, 12, 4, approach, v * 0.85f, snd);
                break;
            case BassMove.Octaves:
                for (int s = 0; s < 16; s += 2) Tone(bar, s, 2, s % 4 == 0 ? root : root + 12, v * (s % 4 == 0 ? 1f : 0.75f), snd);
                break;
            case BassMove.Syncopated:
                // The three arrays are read in parallel and must stay equally long.
                int[] steps = [0, 3, 6, 10, 11, 14];
                int[] lens = [3, 2, 3, 1, 2, 2];
                int[] pitch = [root, root + 12, root, BassMidi(chord + 6), root, fifth];
                for (int i = 0; i < steps.Length; i++) Tone(bar, steps[i], lens[i], pitch[i], v * (i == 0 ? 1f : 0.8f), snd);
                break;
            case BassMove.RootFifth:
                Tone(bar, 0, 6, root, v, snd); Tone(bar, 8, 6, fifth, v * 0.85f, snd);
                break;
            default:
                Tone(bar, 0, 16, root, v, snd);
                break;
        }
    }

    private void Chords(int bar, int chord, float energy)
    {
        var notes = ChordNotes(chord);
        string r = style.ChordRhythm;
        float v = 0.56f * energy;
        for (int s = 0; s < 16; s++)
        {
            // The rhythm needs at least 16 characters. An 'x' starts a chord and each '-' after it
            // adds a step, so "x---" lasts 4; other characters rest.
            if (r[s] != 'x') continue;
            int len = 1;
            while (s + len < 16 && r[s + len] == '-') len++;
            if (len == 1 && style.ChordSound is Instrument.Pluck) len = 2;
            if (style.ChordSound == Instrument.Pluck && style.Kit == Kit.Light)
            {
                // picked pattern: one string per step
                Tone(bar, s, 3, notes[(s / 2) % notes.Length], v * 1.2f, Instrument.Pluck);
                continue;
            }
            foreach (int m in notes) Tone(bar, s, len, m, v * (s % 4 == 0 ? 1f : 0.8f), style.ChordSound);
        }
    }

    private int[] ChordNotes(int chord)
    {
        if (style.ChordSound == Instrument.PowerChord)
        {
            int r = Fold(key.Midi(chord, 48), 45, 57);
            return [r, r + 7, r + 12];
        }
        int count = style.Sevenths ? 4 : 3;
        var notes = new int[count];
        // Stacks every second scale degree, then folds each note alone, which can invert the
        // chord: 65, 69, 72 becomes 65, 57, 60. Sorting restores the rising order the picked
        // pattern relies on.
        for (int i = 0; i < count; i++) notes[i] = Fold(key.Midi(chord + 2 * i, 60), 55, 68);
        Array.Sort(notes);
        return notes;
    }

    private void Lead(int bar, int chord, float v)
    {
        string r = style.LeadRhythm;
        // Advances per note struck, not per step, and restarts each bar.
        int[] tones = [0, 2, 4, 7, 4, 2];
        int n = 0;
        for (int s = 0; s < 16; s++)
        {
            if (r[s] != 'x') continue;
            int len = 1;
            while (s + len < 16 && r[s + len] == '-') len++;
            int midi = Fold(key.Midi(chord + tones[n++ % tones.Length], 74), 67, 86);
            Tone(bar, s, Math.Max(len, 1), midi, v, style.LeadSound);
        }
    }

    private void FinalChord(int bar, float energy)
    {
        double t = grid.BarStart(bar);
        double len = score.SecondsPerBar * 1.5;
        // Degree 0 whatever the progression, held for a bar and a half; a plucked sound gives way
        // to a pad.
        foreach (int m in ChordNotes(0)) score.Tones.Add(new ToneNote(t, len, m, 0.45f * energy, style.ChordSound == Instrument.Pluck ? Instrument.Pad : style.ChordSound));
        score.Tones.Add(new ToneNote(t, len, BassMidi(0), 0.8f * energy, style.BassSound));
        Hit(t, Drum.Kick, energy);
        Hit(t, Drum.Crash, 0.8f * energy);
    }

    private void Tone(int bar, int step, int steps, int midi, float v, Instrument snd)
    {
        double t = grid.Time(bar, step);
        // Taking both ends from the grid includes swing and lets step 16 mean the next bar's
        // start. The 0.01 s trim separates repeated notes, and the floor keeps very short ones
        // audible.
        double end = grid.Time(bar, step + steps);
        score.Tones.Add(new ToneNote(t, Math.Max(0.04, end - t - 0.01), midi, v, snd));
    }
}
