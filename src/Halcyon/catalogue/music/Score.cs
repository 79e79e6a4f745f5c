namespace Halcyon.Music;

/// <summary>Who sings a phrase or a note.</summary>
public enum Singer { Opponent, Player }

/// <summary>The sound that plays an instrumental note.</summary>
public enum Instrument
{
    Pluck, ElectricPiano, Strings, SawStab, Clav, PowerChord, Pad, Organ,
    SynthBass, UprightBass, CelloBass, SlapBass, RockBass, SubBass,
    Bell, Vibes, SquareLead, Flute,
}

/// <summary>Drum voices.</summary>
public enum Drum { Kick, Snare, Hat, OpenHat, Perc, Crash, Tom }

/// <summary>
/// One sung note: onset and length in seconds of the song's audio, pitch, the lane (and with it the
/// vowel: 0 "iii", 1 "ooo", 2 "aaa", 3 "eee") and the singer. <see cref="Step"/> is its position in
/// its bar in sixteenths, which the chart generator uses to tell strong beats.
/// </summary>
public readonly record struct SungNote(double Time, double Duration, int Midi, int Lane, Singer Singer, int Step);

/// <summary>One pitched instrumental note.</summary>
public readonly record struct ToneNote(double Time, double Duration, int Midi, float Velocity, Instrument Sound);

/// <summary>One drum hit.</summary>
public readonly record struct DrumHit(double Time, Drum Drum, float Velocity);

/// <summary>A stretch of the song owned by one singer; an instrumental stretch has no notes.</summary>
public sealed record Phrase(Singer Singer, double Start, double End, int Bars, bool Instrumental);

/// <summary>A composed song: timing grid, phrases and every note of every part.</summary>
public sealed class Score
{
    public required SongDescription Description { get; init; }
    public required StyleSpec Style { get; init; }
    public required MusicalKey Key { get; init; }
    public double SecondsPerBeat { get; init; }
    public double SecondsPerBar => SecondsPerBeat * 4;
    /// <summary>Audio length in seconds.</summary>
    public double Length { get; init; }
    public List<Phrase> Phrases { get; } = new();
    public List<SungNote> Vocals { get; } = new();
    public List<ToneNote> Tones { get; } = new();
    public List<DrumHit> Drums { get; } = new();
    public Kit Kit => Style.Kit;
    public VoiceProfile OpponentVoice { get; init; } = Voices.Opponent("gf");
}
