namespace Halcyon.Music;

/// <summary>The seven-note modes the styles use.</summary>
public enum Mode { Major, Minor, Dorian, Mixolydian, Lydian, Phrygian, HarmonicMinor }

/// <summary>A tonic pitch class and a mode; turns scale degrees into MIDI pitches.</summary>
public readonly record struct MusicalKey(int Tonic, Mode Mode)
{
    private static readonly string[] Letters = ["C", "D", "E", "F", "G", "A", "B"];
    private static readonly int[] LetterPitch = [0, 2, 4, 5, 7, 9, 11];

    private static readonly int[][] Steps =
    [
        [0, 2, 4, 5, 7, 9, 11], // major
        [0, 2, 3, 5, 7, 8, 10], // minor
        [0, 2, 3, 5, 7, 9, 10], // dorian
        [0, 2, 4, 5, 7, 9, 10], // mixolydian
        [0, 2, 4, 6, 7, 9, 11], // lydian
        [0, 1, 3, 5, 7, 8, 10], // phrygian
        [0, 2, 3, 5, 7, 8, 11], // harmonic minor
    ];

    /// <summary>Semitones above the tonic of a scale degree (0-based, any integer, octaves wrap).</summary>
    public int Semitones(int degree)
    {
        int oct = (int)Math.Floor(degree / 7.0);
        int d = degree - oct * 7;
        return oct * 12 + Steps[(int)Mode][d];
    }

    /// <summary>MIDI pitch of a degree counted from the tonic nearest <paramref name="centre"/>.</summary>
    public int Midi(int degree, int centre) => TonicNear(centre) + Semitones(degree);

    /// <summary>The MIDI pitch of the tonic closest to <paramref name="midi"/> (at or below on a tie).</summary>
    public int TonicNear(int midi)
    {
        int below = midi - ((midi - Tonic) % 12 + 12) % 12;
        return midi - below > 6 ? below + 12 : below;
    }

    public static bool TryParse(string text, out MusicalKey key, out string error)
    {
        key = default;
        error = "";
        string[] parts = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is 0 or > 2) { error = $"\"{text}\" is not a key like \"D minor\""; return false; }
        string t = parts[0];
        int li = Array.FindIndex(Letters, l => string.Equals(l, t[..1], StringComparison.OrdinalIgnoreCase));
        if (li < 0) { error = $"\"{t}\" is not a note name"; return false; }
        int pc = LetterPitch[li];
        foreach (char c in t[1..])
        {
            if (c == '#') pc++;
            else if (c == 'b') pc--;
            else { error = $"\"{t}\" is not a note name"; return false; }
        }
        Mode mode = Mode.Major;
        if (parts.Length == 2)
        {
            string m = parts[1].ToLowerInvariant();
            if (m == "harmonic") m = "harmonicminor";
            if (!Enum.TryParse(m, ignoreCase: true, out mode) || !Enum.IsDefined(mode))
            { error = $"\"{parts[1]}\" is not a mode ({string.Join(", ", Enum.GetNames<Mode>()).ToLowerInvariant()})"; return false; }
        }
        key = new MusicalKey((pc % 12 + 12) % 12, mode);
        return true;
    }

    public static MusicalKey Parse(string text) =>
        TryParse(text, out var k, out string e) ? k : throw new SongDescriptionException(e);
}
