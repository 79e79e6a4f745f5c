using Engine.Core;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>What one played song came to, for the run report.</summary>
public sealed record SongResult(
    string Song, string Difficulty, bool Mashup, string Result, int Score, int Misses, int BattleHealth,
    int Perfect, int Good, int NotBad, int EmptyPresses, int SyncNotes, double SyncMeanMs, double SyncWorstMs);

/// <summary>Counts the judgements of the game under way and records each game's result when it ends.</summary>
public sealed class PlayRecorder : Component
{
    /// <summary>Every game finished in this run, in order.</summary>
    public static List<SongResult> Results { get; } = new();

    public SyncMeter? sync;
    private int perfect, good, notBad, empty;
    private GameplayManager? hooked;

    protected override void OnEnable()
    {
        ButtonPress.Judged += OnJudged;
        GameplayManager.Started += OnStarted;
    }

    protected override void OnDisable()
    {
        ButtonPress.Judged -= OnJudged;
        GameplayManager.Started -= OnStarted;
        if (hooked != null) hooked.GameEnded -= OnEnded;
        hooked = null;
    }

    private void OnStarted(GameplayManager gm)
    {
        perfect = good = notBad = empty = 0;
        sync?.Clear();
        if (hooked != gm)
        {
            if (hooked != null) hooked.GameEnded -= OnEnded;
            gm.GameEnded += OnEnded;
            hooked = gm;
        }
    }

    private void OnJudged(int judgement)
    {
        switch (judgement)
        {
            case 0: perfect++; break;
            case 1: good++; break;
            case 2: notBad++; break;
            default: empty++; break;
        }
    }

    private void OnEnded(bool won)
    {
        var gm = hooked!;
        Results.Add(new SongResult(gm.songID, gm.songDiff.ToString(), gm.IsMashup, won ? "win" : "lose", gm.score, gm.miss,
            gm.battleHealth, perfect, good, notBad, empty, sync?.Count ?? 0, Math.Round(sync?.MeanMs ?? 0, 3), Math.Round(sync?.WorstMs ?? 0, 3)));
    }
}
