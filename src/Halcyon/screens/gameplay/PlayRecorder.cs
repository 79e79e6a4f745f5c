using Engine.Core;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>What one played song came to, for the run report.</summary>
public sealed record SongResult(
    string Song, string Difficulty, bool Mashup, string Result, int Score, int Misses, int BattleHealth,
    int Perfect, int Good, int NotBad, int MissedNotes, int EmptyPresses, double Accuracy, int MaxCombo,
    double MeanOffsetMs, double OffsetSpreadMs, bool NewBest,
    int SyncNotes, double SyncMeanMs, double SyncWorstMs,
    int Hits, double HitOffsetMeanMs, double HitOffsetWorstMs, long AudioDropouts,
    int PictureSoundNotes = 0, double PictureSoundMedianMs = 0, double PictureSoundP95Ms = 0, double PictureSoundWorstMs = 0,
    double FrameIntervalMedianMs = 0, double FrameIntervalP99Ms = 0, string? Replay = null, bool Replayed = false);

/// <summary>
/// Collects the judgements of the game under way (the duel's rules' one stream) into its <see cref="Figures"/>
/// and, when the game ends,
/// records its result for the run report and hands the final figures on (<see cref="Recorded"/>), so the
/// end screens show what the report lists.
/// </summary>
public sealed class PlayRecorder : Component
{
    private sealed class WorldState
    {
        public readonly List<SongResult> Results = new();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());

    /// <summary>Every game finished in this world's run, in order.</summary>
    public static List<SongResult> Results => worldState.Get().Results;

    /// <summary>The game under way when the run leaves (result "unfinished"), or null.</summary>
    public static SongResult? Unfinished => GameplayManager.Instance?.GameObject.GetComponent<PlayRecorder>()?.UnfinishedResult;

    public SyncMeter? sync;
    /// <summary>Keeps each played game's replay and history row when it ends.</summary>
    public ReplayRecorder? replays;
    // How far from their notes' moments the head hits came (ms, negative early), and the device's dropouts at the start.
    private int hits;
    private double offsetSum, offsetWorst;
    private long dropoutsAtStart;
    private GameplayManager? gameplay;
    private bool inGame;

    /// <summary>The figures of the game under way, or of the one that ended last.</summary>
    public PlayResults Figures { get; } = new();

    /// <summary>Raised when a game has ended and its figures are final (the end screens open on it).</summary>
    public event Action<PlayResults>? Recorded;

    /// <summary>This recorder's game under way, or null.</summary>
    public SongResult? UnfinishedResult => inGame && gameplay != null ? Record(gameplay, "unfinished") : null;

    /// <summary>The game whose starts, judgements and ends are recorded; set by the scene that builds both.</summary>
    public void Follow(GameplayManager game)
    {
        Unfollow();
        gameplay = game;
        game.Started += OnStarted;
        game.Rules.Judged += OnJudged;
        game.GameEnded += OnEnded;
    }

    protected override void OnDestroy() => Unfollow();

    private void Unfollow()
    {
        if (gameplay == null) return;
        gameplay.Started -= OnStarted;
        gameplay.Rules.Judged -= OnJudged;
        gameplay.GameEnded -= OnEnded;
        gameplay = null;
    }

    private void OnStarted(GameplayManager gm)
    {
        hits = 0;
        offsetSum = offsetWorst = 0;
        intervalsMs.Clear();
        dropoutsAtStart = Dropouts;
        inGame = true;
        sync?.Clear();
        Figures.Reset(gm.Rules.Windows, PlayerDataManager.Instance.GetSongData(gm.songID).BestScore(gm.songDiff));
        Figures.Watched = gm.Watching != null;
    }

    // Judgements after the end (a press in the frame the game was lost) belong to no game.
    private void OnJudged(NoteJudgement judgement)
    {
        if (!inGame) return;
        Figures.Add(judgement);
        if (!judgement.HasOffset) return;
        hits++;
        offsetSum += judgement.OffsetMs;
        if (Math.Abs(judgement.OffsetMs) > Math.Abs(offsetWorst)) offsetWorst = judgement.OffsetMs;
    }

    // Real time between frame starts while the song's music plays (the window's pace during play).
    private readonly List<float> intervalsMs = new(1 << 15);

    protected override void Update()
    {
        if (inGame && intervalsMs.Count < intervalsMs.Capacity && AudioAssistant.Instance?.HeardTime > 0)
            intervalsMs.Add((float)(Time.HostStep * 1000));
    }

    private double IntervalPercentile(double share)
    {
        if (intervalsMs.Count == 0) return 0;
        var sorted = intervalsMs.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Round(share * (sorted.Length - 1))];
    }

    private static long Dropouts => Engine.Audio.AudioSystem.Shared?.Output.Dropouts ?? 0;

    private void OnEnded(bool won)
    {
        inGame = false;
        Figures.Finish(gameplay!.score, won, gameplay.Reward);
        Figures.ReplayFile = replays?.Finish(Figures);
        var result = Record(gameplay, won ? "win" : "lose");
        Results.Add(result);
        Engine.Diagnostics.Log.Info($"Song '{result.Song}' ended: {result.Result}, score {result.Score}");
        Recorded?.Invoke(Figures);
    }

    private SongResult Record(GameplayManager gm, string result)
    {
        var f = Figures;
        return new(gm.songID, gm.songDiff.ToString(), gm.IsMashup, result, gm.score, gm.miss, gm.battleHealth,
            f.Perfect, f.Good, f.NotBad, f.MissedNotes, f.EmptyPresses, Math.Round(f.Accuracy, 4), f.MaxCombo,
            Math.Round(f.MeanOffsetMs, 2), Math.Round(f.OffsetSpreadMs, 2), f.IsNewBest,
            sync?.Count ?? 0, Math.Round(sync?.MeanMs ?? 0, 3), Math.Round(sync?.WorstMs ?? 0, 3),
            hits, Math.Round(hits == 0 ? 0 : offsetSum / hits, 3), Math.Round(offsetWorst, 3), Dropouts - dropoutsAtStart,
            sync?.Picture.Count ?? 0, Math.Round(sync?.Picture.MedianMs ?? 0, 2), Math.Round(sync?.Picture.P95Ms ?? 0, 2),
            Math.Round(sync?.Picture.WorstMs ?? 0, 2),
            Math.Round(IntervalPercentile(0.5), 3), Math.Round(IntervalPercentile(0.99), 3), f.ReplayFile, f.Watched);
    }
}
