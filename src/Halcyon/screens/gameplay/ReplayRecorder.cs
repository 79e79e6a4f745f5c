using Engine.Core;
using Halcyon.PlayerData;
using Halcyon.Replays;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// Records what the duel's rules are handed during a played game (not a watched replay) and, when the game
/// ends, keeps it with the game's figures: the replay file and the row of the song's score history.
/// </summary>
public sealed class ReplayRecorder : Component
{
    /// <summary>Where plays are kept; set by the scene builder.</summary>
    public PlayArchive? archive;

    private readonly List<DuelInput> inputs = new(4096);
    private GameplayManager? gameplay;
    private bool recording;

    /// <summary>The game whose inputs are recorded; set by the scene that builds both.</summary>
    public void Follow(GameplayManager game)
    {
        gameplay = game;
        game.Started += OnStarted;
        game.Rules.Fed += OnFed;
    }

    protected override void OnDestroy()
    {
        if (gameplay == null) return;
        gameplay.Started -= OnStarted;
        gameplay.Rules.Fed -= OnFed;
    }

    private void OnStarted(GameplayManager gm)
    {
        inputs.Clear();
        recording = gm.Watching == null;
    }

    private void OnFed(DuelInput input)
    {
        if (recording) inputs.Add(input);
    }

    /// <summary>
    /// The game ended with <paramref name="results"/>: a played one is kept (replay and history row). The
    /// path of its replay's file, or of the watched replay's, or null when there is none.
    /// </summary>
    public string? Finish(PlayResults results)
    {
        var gm = gameplay;
        if (gm == null) return null;
        if (!recording) return gm.Watching?.Source;
        recording = false;
        if (archive == null || gm.SongData is not { } song || ChartVersion.Of(song, gm.songDiff) is not { } version) return null;
        var now = GameServices.WallClock.UtcNow;
        var replay = new Replay
        {
            SongId = gm.songID, Difficulty = gm.songDiff, Mashup = gm.IsMashup, ChartVersion = version,
            Settings = gm.PlaySettings, Mode = gm.PlayMode, PlayedAtUtc = now, Won = results.Won, Score = results.Score, Inputs = [.. inputs],
        };
        var row = archive.Keep(replay, new PlayRecord
        {
            PlayedAt = PlayArchive.Date(now), Difficulty = gm.songDiff.ToString(), Mashup = gm.IsMashup, Rate = gm.PlaySettings.Rate, Practice = gm.PlayMode.Practice, Looped = gm.PlayMode.Loops,
            Result = results.Won ? "win" : "lose", Score = results.Score, Accuracy = Math.Round(results.Accuracy, 4), MaxCombo = results.MaxCombo,
            Perfect = results.Perfect, Good = results.Good, NotBad = results.NotBad, MissedNotes = results.MissedNotes,
            EmptyPresses = results.EmptyPresses, MeanOffsetMs = Math.Round(results.MeanOffsetMs, 2),
        });
        return row.Replay.Length > 0 ? archive.PathOf(row.Replay) : null;
    }
}
