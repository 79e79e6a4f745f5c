namespace Halcyon;

/// <summary>
/// The figures of one game a player reads at its end: the judgement counts, the longest combo, the
/// accuracy, the timing of every judged press (for the histogram, the mean and the spread) and whether
/// the score is a new best. Fed one judgement at a time; adding allocates nothing until a game has more
/// timed presses than <see cref="OffsetCapacity"/>.
/// </summary>
public sealed class PlayResults
{
    public const int OffsetCapacity = 4096;

    private readonly int[] counts = new int[5];
    private readonly List<float> offsets = new(OffsetCapacity);
    private int combo;

    public TimingWindows Windows { get; private set; }
    /// <summary>The stored best of the song and difficulty before this game.</summary>
    public int PreviousBest { get; private set; }
    public int MaxCombo { get; private set; }
    /// <summary>Set when the game has ended: its final score, whether it was won, and whether that win set a new best.</summary>
    public bool IsFinished { get; private set; }
    public int Score { get; private set; }
    public bool Won { get; private set; }
    public bool IsNewBest { get; private set; }
    /// <summary>What a won game paid, as it was decided at the win; null for a loss.</summary>
    public PlayerData.SongReward? Reward { get; private set; }

    /// <summary>The file of this game's replay (kept when it ended), or of the replay it played back; null when there is none.</summary>
    public string? ReplayFile { get; set; }
    /// <summary>The game played a replay back: nothing was paid or stored.</summary>
    public bool Watched { get; set; }

    public int Perfect => counts[(int)Judgement.Perfect];
    public int Good => counts[(int)Judgement.Good];
    public int NotBad => counts[(int)Judgement.NotBad];
    /// <summary>Notes that passed untaken.</summary>
    public int MissedNotes => counts[(int)Judgement.Miss];
    /// <summary>Presses that found no note.</summary>
    public int EmptyPresses => counts[(int)Judgement.Empty];
    /// <summary>Every miss the game counted: missed notes and presses at nothing (the in-game miss counter).</summary>
    public int Misses => MissedNotes + EmptyPresses;
    public int Hits => Perfect + Good + NotBad;
    /// <summary>Judgements of the game: every hit and every miss.</summary>
    public int Judged => Hits + Misses;

    /// <summary>The timing of every press judged on a note's head, in order, ms (negative early).</summary>
    public IReadOnlyList<float> Offsets => offsets;

    /// <summary>
    /// Share of the best possible judgements, 0 to 1: a perfect counts 1, a good 2/3, a not bad 1/3 (the
    /// points they score, 600, 400 and 200, over a perfect's), a miss or a press at nothing 0; divided by
    /// the number of judgements. 1 when nothing was judged.
    /// </summary>
    public double Accuracy => Judged == 0 ? 1.0 : (3.0 * Perfect + 2.0 * Good + NotBad) / (3.0 * Judged);

    public double MeanOffsetMs
    {
        get
        {
            if (offsets.Count == 0) return 0;
            double sum = 0;
            foreach (var o in offsets) sum += o;
            return sum / offsets.Count;
        }
    }

    /// <summary>Standard deviation of the timings around their mean, ms (0 for fewer than two).</summary>
    public double OffsetSpreadMs
    {
        get
        {
            if (offsets.Count < 2) return 0;
            double mean = MeanOffsetMs, sum = 0;
            foreach (var o in offsets) sum += (o - mean) * (o - mean);
            return Math.Sqrt(sum / offsets.Count);
        }
    }

    /// <summary>Starts a new game with its windows and the best stored before it.</summary>
    public void Reset(TimingWindows windows, int previousBest)
    {
        Array.Clear(counts);
        offsets.Clear();
        combo = 0;
        MaxCombo = 0;
        IsFinished = Won = IsNewBest = false;
        Score = 0;
        Reward = null;
        ReplayFile = null;
        Watched = false;
        Windows = windows;
        PreviousBest = previousBest;
    }

    public void Add(NoteJudgement judgement)
    {
        counts[(int)judgement.Kind]++;
        if (judgement.IsHit)
        {
            combo++;
            if (combo > MaxCombo) MaxCombo = combo;
            if (judgement.HasOffset) offsets.Add(judgement.OffsetMs);
        }
        else
        {
            combo = 0;
        }
    }

    /// <summary>
    /// The game ended with <paramref name="score"/>: a win above the best stored before it is stored as the
    /// new best, and pays <paramref name="reward"/>.
    /// </summary>
    public void Finish(int score, bool won, PlayerData.SongReward? reward = null)
    {
        IsFinished = true;
        Score = score;
        Won = won;
        IsNewBest = won && score > PreviousBest;
        Reward = won ? reward : null;
    }

    /// <summary>
    /// The timings counted into <paramref name="bins"/> equal bins from −<see cref="TimingWindows.NotBadMs"/>
    /// (early) to +<see cref="TimingWindows.NotBadMs"/> (late); timings outside fall into the end bins.
    /// </summary>
    public void FillHistogram(int[] bins)
    {
        Array.Clear(bins);
        if (bins.Length == 0) return;
        float range = Windows.NotBadMs;
        foreach (var o in offsets)
        {
            int i = range > 0 ? (int)MathF.Floor((o + range) / (2 * range) * bins.Length) : bins.Length / 2;
            bins[Math.Clamp(i, 0, bins.Length - 1)]++;
        }
    }
}
