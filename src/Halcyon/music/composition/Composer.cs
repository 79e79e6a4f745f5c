using Halcyon.Database;

namespace Halcyon.Music;

/// <summary>
/// Writes a song from its description: an instrumental intro, then call-and-response phrases between
/// the opponent and the player over verse, chorus and break blocks, and an outro. The same description
/// always gives the same score.
/// </summary>
public static class Composer
{
    /// <summary>Seconds the audio runs on after the last bar, for the final chord and its echo.</summary>
    public const double TailSeconds = 2.5;
    /// <summary>No sung note starts earlier than this, seconds.</summary>
    public const double FirstNoteEarliest = 2.0;

    private enum BlockKind { Intro, Verse, Chorus, Break, Outro }

    private sealed record Block(BlockKind Kind, int FirstBar, int Bars, int PhraseBars, int[] Chords);

    /// <summary>Length in seconds of the audio a description renders to (a loop rounds to whole bars).</summary>
    public static double AudioLength(SongDescription d)
    {
        if (!d.Loop) return d.Length;
        double bar = 240.0 / d.Tempo;
        return LoopBars(d, bar) * bar;
    }

    private static int LoopBars(SongDescription d, double bar) => Math.Max(8, (int)Math.Round(d.Length / bar / 4) * 4);

    public static Score Compose(SongDescription d)
    {
        var style = Styles.Of(d.Style);
        var key = ResolveKey(d.Key, style);
        double spb = 60.0 / d.Tempo;
        double bar = spb * 4;
        var rng = new Rng(d.Seed);
        int totalBars;
        double length;
        if (d.Loop)
        {
            totalBars = LoopBars(d, bar);
            length = totalBars * bar;
        }
        else
        {
            totalBars = (int)Math.Floor((d.Length - TailSeconds) / bar);
            length = d.Length;
        }
        var score = new Score
        {
            Description = d, Style = style, Key = key, SecondsPerBeat = spb, Length = length,
            OpponentVoice = d.Loop ? Voices.Opponent("gf") : Voices.Opponent(d.Opponent),
        };
        var grid = new Grid(spb, style.Swing);
        var blocks = d.Loop ? PlanLoop(totalBars, style, rng.Fork("form")) : PlanSong(totalBars, spb, style, rng.Fork("form"));
        var melody = new MelodyWriter(score, grid, rng.Fork("melody"));
        var band = new Accompaniment(score, grid, rng.Fork("band"));
        foreach (var b in blocks)
        {
            band.Play(b.FirstBar, b.Bars, b.Chords, Groove(b.Kind, style), Energy(b.Kind),
                first: b.FirstBar == 0, ending: b.Kind == BlockKind.Outro && !d.Loop, lead: b.Kind is BlockKind.Intro or BlockKind.Break or BlockKind.Outro || d.Loop);
            if (b.Kind is BlockKind.Verse or BlockKind.Chorus)
            {
                if (d.Loop) melody.WriteLeadLine(b.FirstBar, b.Bars, b.Chords, b.PhraseBars);
                else melody.WriteExchange(b.FirstBar, b.Bars, b.PhraseBars, b.Chords, b.Kind == BlockKind.Chorus);
            }
            else score.Phrases.Add(new Phrase(Singer.Opponent, grid.BarStart(b.FirstBar), grid.BarStart(b.FirstBar + b.Bars), b.Bars, true));
        }
        melody.Finish();
        score.Vocals.Sort((a, b) => a.Time.CompareTo(b.Time));
        score.Tones.Sort((a, b) => a.Time.CompareTo(b.Time));
        score.Drums.Sort((a, b) => a.Time.CompareTo(b.Time));
        return score;
    }

    /// <summary>A key with no mode named takes the style's own mode.</summary>
    private static MusicalKey ResolveKey(string text, StyleTraits style)
    {
        var key = MusicalKey.Parse(text);
        return text.Trim().Contains(' ') ? key : key with { Mode = style.DefaultMode };
    }

    private static Groove Groove(BlockKind kind, StyleTraits s) => kind is BlockKind.Chorus or BlockKind.Break ? s.Chorus : s.Verse;

    private static float Energy(BlockKind kind) => kind switch
    {
        BlockKind.Intro => 0.7f,
        BlockKind.Verse => 0.85f,
        BlockKind.Outro => 0.8f,
        _ => 1f,
    };

    private static List<Block> PlanSong(int totalBars, double spb, StyleTraits style, Rng rng)
    {
        double bar = spb * 4;
        int intro = Math.Max(2, (int)Math.Ceiling((FirstNoteEarliest + spb) / bar));
        if (intro % 2 == 1) intro++;
        const int outro = 2;
        // one progression per block kind for the whole song, so repeated choruses are the same chorus
        int[] verseChords = rng.Pick(style.VerseChords), chorusChords = rng.Pick(style.ChorusChords);
        var blocks = new List<Block> { new(BlockKind.Intro, 0, intro, 0, verseChords) };
        int at = intro;
        int end = totalBars - outro;
        bool slow = bar > 2.6;
        BlockKind[] plan = [BlockKind.Verse, BlockKind.Chorus, BlockKind.Verse, BlockKind.Chorus, BlockKind.Break, BlockKind.Chorus, BlockKind.Verse, BlockKind.Chorus];
        for (int i = 0; at < end; i++)
        {
            var kind = plan[i % plan.Length];
            int phraseBars = kind == BlockKind.Verse || slow ? 4 : 2;
            int bars = kind == BlockKind.Break ? 4 : (slow ? 8 : 16);
            if (at + bars > end)
            {
                if (kind == BlockKind.Break) continue;
                bars = (end - at) / (2 * phraseBars) * (2 * phraseBars);
                if (bars == 0 && phraseBars == 4) { phraseBars = 2; bars = (end - at) / 4 * 4; }
                if (bars == 0) break;
            }
            blocks.Add(new Block(kind, at, bars, phraseBars, kind == BlockKind.Chorus ? chorusChords : verseChords));
            at += bars;
        }
        blocks.Add(new Block(BlockKind.Outro, at, totalBars - at, 0, [0]));
        return blocks;
    }

    private static List<Block> PlanLoop(int totalBars, StyleTraits style, Rng rng)
    {
        int half = totalBars / 2;
        return
        [
            new Block(BlockKind.Verse, 0, half, 4, rng.Pick(style.VerseChords)),
            new Block(BlockKind.Chorus, half, totalBars - half, 4, rng.Pick(style.ChorusChords)),
        ];
    }
}

/// <summary>Time of a sixteenth step in a bar, with the style's swing on the off-beats.</summary>
public readonly struct Grid(double secondsPerBeat, double swing)
{
    public double Step => secondsPerBeat / 4;

    public double BarStart(int bar) => bar * secondsPerBeat * 4;

    public double Time(int bar, int step)
    {
        int s = ((step % 16) + 16) % 16;
        int b = bar + (int)Math.Floor(step / 16.0);
        double shift = s % 4 == 2 ? swing * 2 * Step : s % 2 == 1 ? swing * Step : 0;
        return BarStart(b) + s * Step + shift;
    }
}
