namespace Halcyon.Music;

/// <summary>The musical styles a song can be written in (the "style" member of a description).</summary>
public enum MusicStyle { Pop, Swing, Opera, Electro, Funk, Folk, Rock, Dreamy }

/// <summary>Drum sound families.</summary>
public enum Kit { Acoustic, Electronic, Brush, Orchestral, Light }

/// <summary>How the bass line moves.</summary>
public enum BassMove { Roots, Walking, Octaves, Syncopated, RootFifth, Drone }

/// <summary>
/// One drum groove: a 16-step line per drum. 'X' loud, 'x' normal, 'o' soft, anything else silent.
/// </summary>
public sealed record Groove(string Kick, string Snare, string Hat, string OpenHat = "", string Perc = "");

/// <summary>Everything that makes a style sound like itself.</summary>
public sealed record StyleTraits(
    Mode DefaultMode,
    int[][] VerseChords,
    int[][] ChorusChords,
    bool Sevenths,
    double Swing,
    Kit Kit,
    Groove Verse,
    Groove Chorus,
    Instrument ChordSound,
    string ChordRhythm,
    Instrument BassSound,
    BassMove Bass,
    Instrument LeadSound,
    string LeadRhythm,
    string[] MelodyBars,
    string[] CadenceBars)
{
    /// <summary>Steps whose onset counts as a strong beat for the easiest chart.</summary>
    public static bool IsStrongStep(int step) => step % 4 == 0;
}

/// <summary>The style table.</summary>
public static class Styles
{
    // Melody bars: 16 steps of a 4/4 bar; 'x' a sung onset, '-' holds the previous note, '.' a rest.
    private static readonly string[] Straight =
    [
        "x...x...x.x.x...", "x.x.x...x...x.x.", "x...x.x.x...x...", "..x.x.x.x...x...",
        "x.x...x.x.x.x...", "x...x...x...x.x.", "x-..x.x.x-..x...",
    ];
    private static readonly string[] Slow =
    [
        "x-------x---x---", "x---x---x-------", "x-----x-x---x---", "x---x-x-x-------",
        "x-------x-x-x---",
    ];
    private static readonly string[] Busy =
    [
        "x..x..x.x..x....", "x.xx..x.x...x.x.", "x...x..xx...x...", "..x.x..x..x.x...",
        "x..x..x...x.x...", "x.x.x..x.x..x...",
    ];
    private static readonly string[] Swung =
    [
        "x...x.x.x...x...", "x.x...x.x.x.....", "..x.x.x...x.x...", "x...x...x.x.x...",
    ];
    private static readonly string[] LongEnd = ["x...x...x-------", "x.x.x-----------", "x---x-----------"];
    private static readonly string[] SlowEnd = ["x---------------", "x---x-----------"];
    private static readonly string[] BusyEnd = ["x..x..x.x-------", "x.x.x..x--------"];

    private static readonly StyleTraits[] Table =
    [
        // Pop: bright major, four-chord loop, punchy straight beat.
        new(Mode.Major, [[0, 4, 5, 3], [0, 5, 3, 4]], [[5, 3, 0, 4], [3, 4, 0, 0]], false, 0, Kit.Acoustic,
            new("x.......x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x."),
            new("x.....x.x.x.....", "....X.......X...", "x.x.x.x.x.x.x.x.", "", "....x.......x..."),
            Instrument.Pluck, "x.x.x.x.x.x.x.x.", Instrument.SynthBass, BassMove.Roots,
            Instrument.Bell, "x..x..x.x..x..x.", Straight, LongEnd),
        // Swing: sevenths, ii-V-I, brushes, walking bass, swung eighths.
        new(Mode.Dorian, [[1, 4, 0, 5], [0, 5, 1, 4]], [[3, 4, 0, 5], [1, 4, 2, 5]], true, 0.3, Kit.Brush,
            new("o.......o.......", "....o.......o...", "x...x.x.x...x.x."),
            new("x.......x.......", "....x.......x..o", "x...x.x.x...x.x.", "", "..o.....o..o...."),
            Instrument.ElectricPiano, "...x..x....x....", Instrument.UprightBass, BassMove.Walking,
            Instrument.Vibes, "x.......x.x.....", Swung, LongEnd),
        // Opera: harmonic minor, strings and timpani, slow and grand.
        new(Mode.HarmonicMinor, [[0, 3, 4, 0], [0, 5, 3, 4]], [[5, 3, 4, 0], [0, 3, 6, 4]], false, 0, Kit.Orchestral,
            new("x.......x.......", "", "", "", "x...........x..."),
            new("x.......x...x...", "............o.o.", "", "", "x...x...x...x..."),
            Instrument.Strings, "x---------------", Instrument.CelloBass, BassMove.Drone,
            Instrument.Organ, "x...x...x...x...", Slow, SlowEnd),
        // Electro: four on the floor, offbeat bass, phrygian colour, square arpeggio.
        new(Mode.Phrygian, [[0, 0, 5, 6], [0, 1, 0, 6]], [[5, 6, 0, 0], [3, 1, 0, 6]], false, 0, Kit.Electronic,
            new("x...x...x...x...", "....x.......x...", "..x...x...x...x.", "", "x.x.x.x.x.x.x.x."),
            new("x...x...x...x...", "....X.......X...", "xoxoxoxoxoxoxoxo", "..o...o...o...o.", ""),
            Instrument.SawStab, "x..x..x...x..x..", Instrument.SynthBass, BassMove.Octaves,
            Instrument.SquareLead, "xxxxxxxxxxxxxxxx", Busy, BusyEnd),
        // Funk: dorian vamp, syncopated kick and bass, sixteenth hats, clavinet stabs.
        new(Mode.Dorian, [[0, 0, 3, 0], [0, 3, 0, 4]], [[3, 3, 0, 0], [3, 4, 0, 6]], true, 0.08, Kit.Acoustic,
            new("x..x..x...x..x..", "....x..o.o..x...", "xoxoxoxoxoxoxoxo"),
            new("x..x..x...xx.x..", "....X..o.o..X..o", "xoxoxoxoxoxoxoxo", "......x.......x."),
            Instrument.Clav, "..x..x.x..x...x.", Instrument.SlapBass, BassMove.Syncopated,
            Instrument.Organ, "x-------x-------", Busy, BusyEnd),
        // Folk: major, light shaker and rim, picked guitar-like arpeggios, flute counter line.
        new(Mode.Major, [[0, 3, 0, 4], [0, 5, 3, 4]], [[3, 0, 4, 0], [5, 3, 0, 4]], false, 0.12, Kit.Light,
            new("o.......o.......", "....o.......o...", "", "", "x.x.x.x.x.x.x.x."),
            new("x.......x.......", "....x.......x...", "", "", "xoxoxoxoxoxoxoxo"),
            Instrument.Pluck, "x.x.x.x.x.x.x.x.", Instrument.UprightBass, BassMove.RootFifth,
            Instrument.Flute, "x---x---x---x---", Slow, SlowEnd),
        // Rock: aeolian riffs, distorted power chords, big backbeat.
        new(Mode.Minor, [[0, 5, 6, 0], [0, 6, 5, 6]], [[5, 6, 0, 0], [3, 5, 6, 4]], false, 0, Kit.Acoustic,
            new("x.....x.x.......", "....X.......X...", "x.x.x.x.x.x.x.x."),
            new("x.x...x.x.x.....", "....X.......X...", "", "x.x.x.x.x.x.x.x."),
            Instrument.PowerChord, "x.x.x.x.x.x.x.x.", Instrument.RockBass, BassMove.Octaves,
            Instrument.SquareLead, "x---x---x---x-x-", Straight, LongEnd),
        // Dreamy: lydian, wide pads, half-time beat, bell arpeggios.
        new(Mode.Lydian, [[0, 1, 5, 4], [0, 1, 0, 1]], [[3, 4, 5, 1], [5, 1, 0, 4]], true, 0, Kit.Electronic,
            new("x.........x.....", "........o.......", "o.o.o.o.o.o.o.o."),
            new("x.........x.....", "........x.......", "x.x.x.x.x.x.x.x.", "", "..o...o...o...o."),
            Instrument.Pad, "x---------------", Instrument.SubBass, BassMove.Roots,
            Instrument.Bell, "x.xx.xx.x.xx.xx.", Slow, SlowEnd),
    ];

    public static StyleTraits Of(MusicStyle style) => Table[(int)style];
}
