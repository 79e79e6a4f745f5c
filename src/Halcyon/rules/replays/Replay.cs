using Halcyon.Database;

namespace Halcyon.Replays;

/// <summary>
/// The settings of a play that bear on what the rules saw: the scroll factor the notes moved at, the
/// offsets that placed presses against the music, and the rate the song was played at (1: its own).
/// </summary>
public sealed record PlaySettings(float ScrollFactor = 1f, float AudioOffsetMs = 0f, float VisualOffsetMs = 0f, float Rate = 1f);

/// <summary>
/// One recorded play: which chart (by its version) was played with which settings, every input the duel's
/// rules were handed in order, and what it came to, so a replay can be checked against it.
/// </summary>
public sealed record Replay
{
    public required string SongId { get; init; }
    public required Difficult Difficulty { get; init; }
    public bool Mashup { get; init; }
    /// <summary>The chart's version when it was played (<see cref="ChartVersion"/>).</summary>
    public required byte[] ChartVersion { get; init; }
    public PlaySettings Settings { get; init; } = new();
    /// <summary>How it was played: ordinary, or practice at its rate from its start (and, of a loop, the pass that ended).</summary>
    public PlayMode Mode { get; init; } = PlayMode.Normal;
    public DateTime PlayedAtUtc { get; init; }
    public bool Won { get; init; }
    public int Score { get; init; }
    /// <summary>What the rules were handed, in order, at their song moments (whole microseconds).</summary>
    public IReadOnlyList<DuelInput> Inputs { get; init; } = [];

    /// <summary>The file the replay was read from, or null for one not read from a file.</summary>
    public string? Source { get; init; }

    /// <summary>How the song and difficulty read to the player: "Quennet (HARD)".</summary>
    public string Title => $"{SongId} ({Difficulty})";
}
