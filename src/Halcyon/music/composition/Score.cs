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
    public required StyleTraits Style { get; init; }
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

    /// <summary>Hex digest of every note of every part: a changed composer gives a changed digest.</summary>
    public string Digest()
    {
        using var h = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var b = new byte[28];
        void Add(double t, double d, int a, int c, float v)
        {
            BitConverter.TryWriteBytes(b.AsSpan(), t);
            BitConverter.TryWriteBytes(b.AsSpan(8), d);
            BitConverter.TryWriteBytes(b.AsSpan(16), a);
            BitConverter.TryWriteBytes(b.AsSpan(20), c);
            BitConverter.TryWriteBytes(b.AsSpan(24), v);
            h.AppendData(b);
        }
        foreach (var n in Vocals) Add(n.Time, n.Duration, n.Midi, n.Lane * 2 + (int)n.Singer, n.Step);
        foreach (var n in Tones) Add(n.Time, n.Duration, n.Midi, (int)n.Sound, n.Velocity);
        foreach (var n in Drums) Add(n.Time, 0, (int)n.Drum, (int)Kit, n.Velocity);
        Add(Length, SecondsPerBeat, (int)Key.Mode, Key.Tonic, 0);
        return Convert.ToHexString(h.GetHashAndReset(), 0, 8).ToLowerInvariant();
    }
    public VoiceProfile OpponentVoice { get; init; } = Voices.Opponent("gf");
}
