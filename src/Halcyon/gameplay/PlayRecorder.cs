using Engine.Core;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>What one played song came to, for the run report.</summary>
public sealed record SongResult(
    string Song, string Difficulty, bool Mashup, string Result, int Score, int Misses, int BattleHealth,
    int Perfect, int Good, int NotBad, int EmptyPresses, int SyncNotes, double SyncMeanMs, double SyncWorstMs,
    int Hits, double HitOffsetMeanMs, double HitOffsetWorstMs, long AudioDropouts);

/// <summary>Counts the judgements of the game under way and records each game's result when it ends.</summary>
public sealed class PlayRecorder : Component
{
    /// <summary>Every game finished in this run, in order.</summary>
    public static List<SongResult> Results { get; } = new();

    /// <summary>The game under way when the run leaves (result "unfinished"), or null.</summary>
    public static SongResult? Unfinished => live is { inGame: true, hooked: { } gm } r ? r.Record(gm, "unfinished") : null;

    private static PlayRecorder? live;

    public SyncMeter? sync;
    private int perfect, good, notBad, empty;
    // How far from their notes' moments the head hits came (ms, negative early), and the device's dropouts at the start.
    private int hits;
    private double offsetSum, offsetWorst;
    private long dropoutsAtStart;
    private GameplayManager? hooked;
    private bool inGame;

    protected override void OnEnable()
    {
        live = this;
        ButtonPress.Judged += OnJudged;
        ButtonPress.HitOffset += OnHitOffset;
        GameplayManager.Started += OnStarted;
    }

    protected override void OnDisable()
    {
        if (live == this) live = null;
        ButtonPress.Judged -= OnJudged;
        ButtonPress.HitOffset -= OnHitOffset;
        GameplayManager.Started -= OnStarted;
        if (hooked != null) hooked.GameEnded -= OnEnded;
        hooked = null;
    }

    private void OnStarted(GameplayManager gm)
    {
        perfect = good = notBad = empty = hits = 0;
        offsetSum = offsetWorst = 0;
        dropoutsAtStart = Dropouts;
        inGame = true;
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

    private void OnHitOffset(double ms)
    {
        hits++;
        offsetSum += ms;
        if (Math.Abs(ms) > Math.Abs(offsetWorst)) offsetWorst = ms;
    }

    private static long Dropouts => Engine.Audio.AudioSystem.Shared?.Output.Dropouts ?? 0;

    private void OnEnded(bool won)
    {
        inGame = false;
        Results.Add(Record(hooked!, won ? "win" : "lose"));
    }

    private SongResult Record(GameplayManager gm, string result) =>
        new(gm.songID, gm.songDiff.ToString(), gm.IsMashup, result, gm.score, gm.miss, gm.battleHealth,
            perfect, good, notBad, empty, sync?.Count ?? 0, Math.Round(sync?.MeanMs ?? 0, 3), Math.Round(sync?.WorstMs ?? 0, 3),
            hits, Math.Round(hits == 0 ? 0 : offsetSum / hits, 3), Math.Round(offsetWorst, 3), Dropouts - dropoutsAtStart);
}
