namespace Halcyon.Music;

/// <summary>How one singer sounds: register, vocal-tract size, brightness, breath and vibrato.</summary>
public sealed record VoiceProfile(
    string Name,
    int CentreMidi,
    double FormantScale,
    double Brightness,
    double Breath,
    double VibratoHz,
    double VibratoCents,
    bool Robotic,
    float Pan);

/// <summary>The singers: the player and one voice per opponent of the roster.</summary>
public static class Voices
{
    /// <summary>The player's own singer.</summary>
    public static readonly VoiceProfile Player = new("boy", 62, 1.04, 0.75, 0.04, 5.6, 28, false, 0.18f);

    private static readonly Dictionary<string, VoiceProfile> Opponents = new(StringComparer.Ordinal)
    {
        ["gf"] = new("gf", 67, 1.2, 0.6, 0.06, 5.8, 30, false, -0.2f),
        ["marlo"] = new("marlo", 53, 0.94, 0.45, 0.05, 4.8, 30, false, -0.2f),
        ["vesper"] = new("vesper", 69, 1.22, 0.55, 0.03, 6.0, 55, false, -0.2f),
        ["brask"] = new("brask", 55, 0.9, 0.9, 0.0, 0, 0, true, -0.2f),
        ["tilda"] = new("tilda", 68, 1.24, 0.85, 0.05, 5.8, 25, false, -0.2f),
        ["okoro"] = new("okoro", 56, 1.0, 0.6, 0.05, 5.2, 22, false, -0.2f),
        ["juniper"] = new("juniper", 65, 1.16, 0.4, 0.12, 5.0, 20, false, -0.2f),
        ["grizz"] = new("grizz", 48, 0.88, 0.7, 0.1, 5.0, 26, false, -0.2f),
        ["nyx"] = new("nyx", 64, 1.17, 0.35, 0.1, 4.5, 30, false, -0.2f),
    };

    public static bool IsKnownOpponent(string name) => Opponents.ContainsKey(name);

    public static IEnumerable<string> OpponentNames => Opponents.Keys;

    /// <summary>The voice of an opponent; an unknown name falls back to the girl's voice.</summary>
    public static VoiceProfile Opponent(string name) => Opponents.TryGetValue(name, out var v) ? v : Opponents["gf"];
}
