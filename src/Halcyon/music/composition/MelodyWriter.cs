/*
 * Turns random draws into a song's sung phrases and, for menu music, a lead line. WriteExchange
 * picks a rhythm, walks pitches over it as a call, derives the answer from that call and queues
 * both as raw notes; Finish then sorts the queue, trims lengths, resolves pitches, asks one
 * LaneChooser per singer for lanes and fills score.Vocals. Finish therefore runs once, after the
 * last WriteExchange. WriteLeadLine skips the queue and adds to score.Tones directly. Everything
 * draws from one shared rng, so adding or reordering a draw changes all that follows.
 */
using Halcyon.Database;

namespace Halcyon.Music;

/// <summary>
/// Writes the sung lines: a call by the opponent answered by the player on the same rhythm, pitches
/// walking the scale and landing on chord tones on strong beats, an occasional pickup into the other
/// singer's bar. Lanes follow the melody's direction and never crowd one lane.
/// </summary>
internal sealed class MelodyWriter(Score score, Grid grid, Rng rng)
{
    /// <summary>Silence before every sung onset, seconds, so each note starts cleanly.</summary>
    public const double GapSeconds = 0.07;
    /// <summary>
    /// Less GapSeconds this leaves 0.07 s between neighbours of a phrase, above the 0.04 s below
    /// which Finish drops a note.
    /// </summary>
    private const double MinOnsetSpacing = 0.14;
    /// <summary>A syllable not written as held stays shorter than the shortest hold, so it charts as a tap.</summary>
    public const double ShortNoteSeconds = 0.165;

    /// <summary>
    /// ExtentEnd is only the latest possible end, and Degree is a scale degree; Finish settles the
    /// real length and pitch.
    /// </summary>
    private readonly record struct RawNote(double Time, double ExtentEnd, int Degree, Singer Singer, int Step, bool Sustained);

    private readonly List<RawNote> raw = new();
    private readonly MusicalKey key = score.Key;

    /// <summary>
    /// Call and Answer run parallel to Onsets: index i is the same syllable in all three.
    /// </summary>
    private readonly record struct PhrasePair(List<Onset> Onsets, int[] Call, int[] Answer);

    private List<PhrasePair>? chorus;

    /// <summary>
    /// Sung phrase pairs over a verse or chorus block. Every chorus after the first sings the first
    /// one's tune again, so the song has a hook.
    /// </summary>
    public void WriteExchange(int firstBar, int bars, int phraseBars, int[] chords, bool isChorus)
    {
        // A reused tune keeps its stored degrees whatever chords are passed, and draws nothing but
        // its pickups. A different phrase length gets a new tune.
        bool reuse = isChorus && chorus is { Count: > 0 } && chorus[0].Call.Length > 0 && phraseBars == ChorusPhraseBars;
        var written = new List<PhrasePair>();
        // Only whole call-and-answer pairs are written: 10 bars with 2-bar phrases give pairs at
        // bars 0 and 4, and the last 2 bars stay unsung.
        for (int b = 0, k = 0; b + 2 * phraseBars <= bars; b += 2 * phraseBars, k++)
        {
            bool last = b + 2 * phraseBars >= bars;
            PhrasePair pair = reuse ? chorus![k % chorus.Count] : NewPair(b, phraseBars, chords, isChorus, last);
            written.Add(pair);
            // The block's first call has no pickup, since it would fall before the block; the b >
            // 0 test also skips the draw.
            AddPhrase(Singer.Opponent, firstBar + b, phraseBars, pair.Onsets, pair.Call, pickup: b > 0 && rng.Chance(0.3));
            AddPhrase(Singer.Player, firstBar + b + phraseBars, phraseBars, pair.Onsets, pair.Answer, pickup: rng.Chance(0.3));
        }
        if (isChorus && chorus is null) { chorus = written; ChorusPhraseBars = phraseBars; }
    }

    private int ChorusPhraseBars { get; set; }

    private PhrasePair NewPair(int barInBlock, int phraseBars, int[] chords, bool isChorus, bool lastOfBlock)
    {
        var onsets = Onsets(PickRhythm(phraseBars));
        int[] call = Walk(onsets, ChordsOf(chords, barInBlock, phraseBars), isChorus ? rng.Range(3, 6) : rng.Range(0, 4));
        int shift = rng.Pick(new[] { -2, 2, 0, 2 });
        int[] answer = Answer(call, onsets, ChordsOf(chords, barInBlock + phraseBars, phraseBars), shift, lastOfBlock);
        return new PhrasePair(onsets, call, answer);
    }

    /// <summary>For menu music: the same call and answer, played by the lead instrument.</summary>
    public void WriteLeadLine(int firstBar, int bars, int[] chords, int phraseBars)
    {
        for (int b = 0; b + 2 * phraseBars <= bars; b += 2 * phraseBars)
        {
            var rhythm = PickRhythm(phraseBars);
            var onsets = Onsets(rhythm);
            int[] call = Walk(onsets, ChordsOf(chords, b, phraseBars), rng.Range(1, 5));
            // Passing true ends each answer on the tonic, not just the last one.
            int[] answer = Answer(call, onsets, ChordsOf(chords, b + phraseBars, phraseBars), 2, true);
            AddLead(firstBar + b, onsets, call, 76);
            AddLead(firstBar + b + phraseBars, onsets, answer, 72);
        }
    }

    /// <summary>Turns the collected notes into sung notes with lengths and lanes.</summary>
    public void Finish()
    {
        // Both singers share one time order, because each note is cut short by the next one,
        // whoever sings it.
        raw.Sort((a, b) => a.Time.CompareTo(b.Time));
        var lanes = new Dictionary<Singer, LaneChooser>
        {
            [Singer.Opponent] = new LaneChooser(score),
            [Singer.Player] = new LaneChooser(score),
        };
        var voice = new Dictionary<Singer, VoiceProfile> { [Singer.Opponent] = score.OpponentVoice, [Singer.Player] = Voices.Player };
        var prevMidi = new Dictionary<Singer, int>();
        for (int i = 0; i < raw.Count; i++)
        {
            var n = raw[i];
            double end = n.ExtentEnd;
            if (i + 1 < raw.Count) end = Math.Min(end, raw[i + 1].Time);
            // With onsets at 1.0 and 1.25 s, 0.18 s remains after the gap; a note not sustained is
            // then capped to 0.165 s.
            double dur = Math.Round((end - n.Time - GapSeconds) * 1000) / 1000;
            if (!n.Sustained) dur = Math.Min(dur, ShortNoteSeconds);
            if (dur < 0.04) continue;
            int midi = key.Midi(n.Degree, voice[n.Singer].CentreMidi);
            // prevMidi holds the last note actually kept, so direction is judged against what is
            // heard; a null lane drops the note.
            int? lane = lanes[n.Singer].Choose(n.Time, dur, midi, prevMidi.TryGetValue(n.Singer, out int pm) ? pm : null);
            if (lane is null) continue;
            prevMidi[n.Singer] = midi;
            score.Vocals.Add(new SungNote(n.Time, dur, midi, lane.Value, n.Singer, n.Step));
        }
    }

    /// <summary>
    /// Four bars come out as a, b, a, cadence, and one bar as the cadence alone. phraseBars must be
    /// at least 1.
    /// </summary>
    private string[] PickRhythm(int phraseBars)
    {
        var s = score.Style;
        string a = rng.Pick(s.MelodyBars), b = rng.Pick(s.MelodyBars);
        var bars = new string[phraseBars];
        for (int i = 0; i < phraseBars - 1; i++) bars[i] = i % 2 == 0 ? a : b;
        bars[^1] = rng.Pick(s.CadenceBars);
        return bars;
    }

    /// <summary>
    /// The progression repeats through the block: with 4 chords, bar 6 takes chords[2]. The array
    /// must not be empty.
    /// </summary>
    private static int[] ChordsOf(int[] chords, int barInBlock, int count)
    {
        var r = new int[count];
        for (int i = 0; i < count; i++) r[i] = chords[(barInBlock + i) % chords.Length];
        return r;
    }

    private readonly record struct Onset(int Bar, int Step, int Length, bool Sustained);

    /// <summary>Onsets of a rhythm (bars counted from the phrase's first), thinned so fast tempos stay singable.</summary>
    private List<Onset> Onsets(string[] rhythm)
    {
        var list = new List<Onset>();
        double last = double.NegativeInfinity;
        for (int bar = 0; bar < rhythm.Length; bar++)
            for (int s = 0; s < 16; s++)
            {
                if (rhythm[bar][s] != 'x') continue;
                double t = grid.Time(bar, s);
                // Spacing is measured from the last kept onset; the tiny tolerance stops rounding
                // from dropping one exactly at the limit.
                if (t - last < MinOnsetSpacing - 1e-9) continue;
                int len = 1;
                while (s + len < 16 && rhythm[bar][s + len] == '-') len++;
                bool sustained = len > 1;
                // A plain "x" runs through rests up to four sixteenths or the next "x": "x.x"
                // gives 2, while "x--." gives 3 and counts as sustained.
                if (!sustained)
                    while (s + len < 16 && len < 4 && rhythm[bar][s + len] != 'x') len++;
                list.Add(new Onset(bar, s, len, sustained));
                last = t;
            }
        return list;
    }

    private int[] Walk(List<Onset> onsets, int[] chords, int start)
    {
        var d = new int[onsets.Count];
        int cur = start;
        for (int i = 0; i < onsets.Count; i++)
        {
            var o = onsets[i];
            if (i > 0)
            {
                double r = rng.Next();
                // 32% each for one degree up or down, 12% each for two, 6% for three up, 6% for a
                // repeat.
                cur += r < 0.32 ? 1 : r < 0.64 ? -1 : r < 0.76 ? 2 : r < 0.88 ? -2 : r < 0.94 ? 3 : 0;
            }
            if (o.Step % 8 == 0 || i == onsets.Count - 1) cur = NearestChordTone(cur, chords[o.Bar]);
            // A soft bound, not a clamp: a leap from 7 to 10 comes back to 8.
            if (cur > 7) cur -= 2;
            if (cur < -3) cur += 2;
            d[i] = cur;
        }
        return d;
    }

    private int[] Answer(int[] call, List<Onset> onsets, int[] chords, int shift, bool lastOfBlock)
    {
        var d = new int[call.Length];
        for (int i = 0; i < call.Length; i++)
        {
            int v = call[i] + shift;
            if (onsets[i].Step % 8 == 0) v = NearestChordTone(v, chords[onsets[i].Bar]);
            d[i] = Math.Clamp(v, -3, 7);
        }
        // The block's last answer closes on the nearer tonic: above degree 3 goes to 7, the rest
        // to 0.
        if (d.Length > 0) d[^1] = lastOfBlock ? (d[^1] > 3 ? 7 : 0) : NearestChordTone(d[^1], chords[onsets[^1].Bar]);
        return d;
    }

    /// <summary>
    /// Tries three degrees either way, enough to meet a root, third or fifth, as the widest gap
    /// between them is three.
    /// </summary>
    private static int NearestChordTone(int degree, int root)
    {
        int best = degree, bestDist = int.MaxValue;
        for (int cand = degree - 3; cand <= degree + 3; cand++)
        {
            int rel = ((cand - root) % 7 + 7) % 7;
            if (rel is not (0 or 2 or 4)) continue;
            // Doubling the distance lets the extra 1 break ties for the root: from degree 1 over
            // root 0, 0 costs 2 and 2 costs 3.
            int dist = Math.Abs(cand - degree) * 2 + (rel == 0 ? 0 : 1);
            if (dist < bestDist) { bestDist = dist; best = cand; }
        }
        return best;
    }

    private void AddPhrase(Singer singer, int firstBar, int phraseBars, List<Onset> onsets, int[] degrees, bool pickup)
    {
        double start = grid.BarStart(firstBar);
        score.Phrases.Add(new Phrase(singer, start, grid.BarStart(firstBar + phraseBars), phraseBars, false));
        if (pickup && onsets.Count > 0 && onsets[0].Step == 0)
        {
            int steps = rng.Chance(0.5) ? 2 : 4;
            double t = grid.Time(firstBar, -steps);
            // Clears the other singer's tail from a quarter second before the pickup. There is no
            // upper time limit, so phrases must be added in song order.
            raw.RemoveAll(n => n.Singer != singer && n.Time > t - 0.25);
            // One degree below the phrase's first note, so the pickup leads up into it.
            raw.Add(new RawNote(t, start, degrees[0] - 1, singer, 16 - steps, false));
        }
        for (int i = 0; i < onsets.Count; i++)
        {
            var o = onsets[i];
            raw.Add(new RawNote(grid.Time(firstBar + o.Bar, o.Step), grid.Time(firstBar + o.Bar, o.Step + o.Length), degrees[i], singer, o.Step, o.Sustained));
        }
    }

    private void AddLead(int firstBar, List<Onset> onsets, int[] degrees, int centre)
    {
        for (int i = 0; i < onsets.Count; i++)
        {
            var o = onsets[i];
            double t = grid.Time(firstBar + o.Bar, o.Step);
            double end = i + 1 < onsets.Count ? grid.Time(firstBar + onsets[i + 1].Bar, onsets[i + 1].Step) : grid.Time(firstBar + o.Bar, o.Step + o.Length);
            end = Math.Min(end, grid.Time(firstBar + o.Bar, o.Step + o.Length));
            score.Tones.Add(new ToneNote(t, Math.Max(0.05, end - t - 0.02), key.Midi(degrees[i], centre), 0.55f, score.Style.LeadSound));
        }
    }
}

/// <summary>
/// Picks a singer's lane for each note: up a step "up", down a step "down", leaps "left"/"right", and
/// keeps every lane free for the playability gap of the fastest chart after its previous note.
/// </summary>
internal sealed class LaneChooser(Score score)
{
    /// <summary>
    /// Milliseconds become seconds, plus a tenth as margin.
    /// </summary>
    private readonly double gap = ChartRules.MinSameLaneGapMs(ChartRules.Speed(Difficult.HARD, score.Description.Tempo)) / 1000.0 * 1.1;
    private readonly double[] freeAt = [double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity];
    private int lastLane = 1;

    /// <summary>
    /// Call in ascending time with one instance per singer: a successful call reserves the lane.
    /// </summary>
    public int? Choose(double time, double duration, int midi, int? prevMidi)
    {
        int[] order;
        int step = prevMidi is null ? 0 : midi - prevMidi.Value;
        if (prevMidi is null) order = midi >= score.OpponentVoice.CentreMidi ? [2, 1, 3, 0] : [1, 2, 0, 3];
        else if (step > 2) order = [3, 2, 0, 1];
        else if (step > 0) order = [2, 3, 1, 0];
        else if (step < -2) order = [0, 1, 3, 2];
        else if (step < 0) order = [1, 0, 2, 3];
        else order = lastLane == 0 ? [3, 0, 2, 1] : [0, 3, 1, 2];
        foreach (int lane in order)
        {
            if (time < freeAt[lane]) continue;
            // A hold occupies its lane until it ends, so the gap counts from there; a tap's gap
            // counts from its onset.
            double busy = duration * 1000 >= SectionNotes.HoldThreshold ? duration : 0;
            freeAt[lane] = time + busy + gap;
            lastLane = lane;
            return lane;
        }
        return null;
    }
}
