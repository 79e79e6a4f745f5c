using Halcyon.Utils;

namespace Halcyon;

/// <summary>The duel's fixed measures: battle health, holds and where an untaken note is lost.</summary>
public static class DuelRules
{
    public const int LaneCount = 4;
    public const int MaxHealth = 50;
    /// <summary>A note whose tail is shorter than this (units at the chart's speed) is taken like a tap: no hold ticks.</summary>
    public const float HoldTailMin = 176f;
    /// <summary>Seconds between hold ticks: 0.092 s asked of the shared wait cache, which serves hundredths.</summary>
    public const double TickSeconds = 0.09;
    /// <summary>Units past the end of its tail (at the chart's speed) at which an untaken note is missed.</summary>
    public const float MissUnits = 475f + 65f;
}

/// <summary>
/// The rules of one duel, with no window, clock or scene behind them: the player's notes in flight per
/// lane (oldest first) and the song moments of presses, releases and frames go in; every judgement comes
/// out once on <see cref="Judged"/>, and the score, misses and battle health it moves change here and are
/// announced. Health 0 decides the game as lost; <see cref="Decide"/> records any other end. Once decided
/// nothing counts any more.
/// </summary>
public sealed class DuelRules<TNote> where TNote : class, IDuelNote
{
    private readonly Dictionary<int, List<TNote>> lanes = new();
    private readonly DuelHold<TNote>?[] holds = new DuelHold<TNote>?[DuelRules.LaneCount];
    private float scroll = 1f;

    public DuelRules()
    {
        for (int lane = 0; lane < DuelRules.LaneCount; lane++) lanes[lane] = new List<TNote>();
    }

    /// <summary>The player's notes in flight, one list per lane, oldest first; the spawner adds to them.</summary>
    public Dictionary<int, List<TNote>> Lanes => lanes;

    public int Score { get; private set; }
    public int Misses { get; private set; }
    public int Health { get; private set; } = GameConfig.BATTLE_HEALTH;
    /// <summary>The game is won or lost: nothing counts any more, so the display, the result and the report tell one tally.</summary>
    public bool Decided { get; private set; }
    /// <summary>This game's windows in ms of music, for the figures that read timings.</summary>
    public TimingWindows Windows { get; private set; }
    public float ScrollFactor => scroll;

    /// <summary>Every judgement of the player's notes and presses, as it is made.</summary>
    public event Action<NoteJudgement>? Judged;
    /// <summary>A held note earned a tick (lane).</summary>
    public event Action<int>? HoldTicked;
    /// <summary>A hold was let go, released or run out (lane, note): the note has left its lane.</summary>
    public event Action<int, TNote>? HoldLetGo;
    public event Action<int>? ScoreChanged;
    public event Action<int>? MissesChanged;
    public event Action<int>? HealthChanged;
    /// <summary>The battle health reached 0: the game is lost (raised before the new health is announced).</summary>
    public event Action? Lost;

    /// <summary>
    /// What the rules were handed, in order, before they act on it: every press and release, and every
    /// advance of the song that moved something (a tick, a hold run out, a miss). Fed again in this order, it
    /// gives the same judgements, score and health; an advance that moved nothing can be left out.
    /// </summary>
    public event Action<DuelInput>? Fed;

    // The advance under way, told on Fed before its first effect (so a loss it causes comes after it).
    private double? advancing;

    /// <summary>
    /// A new game: notes of the chart move at <paramref name="chartNoteSpeed"/> units a second (the player's
    /// scroll factor left out, windows do not change with it) and are drawn <paramref name="scrollFactor"/> times as fast.
    /// </summary>
    public void Begin(float chartNoteSpeed, float scrollFactor)
    {
        Clear();
        scroll = scrollFactor;
        Windows = TimingWindows.ForNoteSpeed(chartNoteSpeed);
        Score = Misses = 0;
        Health = GameConfig.BATTLE_HEALTH;
        Decided = false;
    }

    /// <summary>Empties the lanes and forgets the holds, announcing nothing: the notes are gone with the game.</summary>
    public void Clear()
    {
        foreach (var notes in lanes.Values) notes.Clear();
        Array.Clear(holds);
    }

    /// <summary>The game ended (won, lost or given up): nothing counts from here on.</summary>
    public void Decide() => Decided = true;

    /// <summary>The note held on <paramref name="lane"/>, if any.</summary>
    public TNote? HeldNote(int lane) => holds[lane]?.Note;

    /// <summary>The hold running on <paramref name="lane"/>, if any: its note, the press that took it and the ticks earned so far.</summary>
    public DuelHold<TNote>? HoldOn(int lane) => holds[lane];

    /// <summary>
    /// A press of <paramref name="lane"/> at song moment <paramref name="songSeconds"/>: the first note of the
    /// lane whose head is within reach, or whose tail covers the button, is taken; a running hold of the
    /// lane is let go first. A press that takes nothing is a miss.
    /// </summary>
    public NoteJudgement Press(int lane, double songSeconds)
    {
        Fed?.Invoke(new DuelInput(DuelInputKind.Press, lane, songSeconds));
        LetGo(lane, songSeconds);
        var notes = lanes[lane];
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            if (note == null) continue;
            float below = NoteMotion.BelowLineAt(note, songSeconds);
            // Windows are distances at the chart's speed: a faster scroll covers more units in the same time.
            if (JudgementWindows.OfDistance(MathF.Abs(below) / scroll) is { } kind)
            {
                bool holds = note.HoldUnits >= DuelRules.HoldTailMin * scroll;
                note.Taken = true;
                if (holds) StartHold(lane, note, songSeconds);
                else notes.RemoveAt(i);
                return Count(new NoteJudgement(lane, kind, (float)((songSeconds - note.MomentSeconds) * 1000), note, Holds: holds));
            }
            if (below > 0 && below < note.HoldUnits)
            {
                note.Taken = true;
                StartHold(lane, note, songSeconds);
                return Count(new NoteJudgement(lane, Judgement.NotBad, float.NaN, note, Holds: true));
            }
        }
        return Count(new NoteJudgement(lane, Judgement.Empty, float.NaN));
    }

    /// <summary>The lane's press ends at <paramref name="songSeconds"/>: a hold gets the ticks due up to then, and no more.</summary>
    public void Release(int lane, double songSeconds)
    {
        Fed?.Invoke(new DuelInput(DuelInputKind.Release, lane, songSeconds));
        LetGo(lane, songSeconds);
    }

    /// <summary>
    /// The song has reached <paramref name="songSeconds"/>: holds earn their ticks due and end when their
    /// tail has run out; untaken notes that have gone past their miss line are missed.
    /// </summary>
    public void Advance(double songSeconds)
    {
        advancing = songSeconds;
        try { AdvanceLanes(songSeconds); }
        finally { advancing = null; }
    }

    private void AdvanceLanes(double songSeconds)
    {
        for (int lane = 0; lane < DuelRules.LaneCount; lane++)
        {
            if (holds[lane]?.Note is { } held)
            {
                if (NoteMotion.BelowLineAt(held, songSeconds) > held.HoldUnits)
                {
                    held.HoldRanOut = true;
                    LetGo(lane, NoteMotion.HoldEndSeconds(held));
                }
                else GiveTicks(lane, songSeconds);
            }
            // A miss that loses the game clears the lanes: the loop ends with them.
            var notes = lanes[lane];
            for (int i = 0; i < notes.Count; i++)
            {
                var note = notes[i];
                if (note == null || note.Taken) continue;
                if (NoteMotion.BelowLineAt(note, songSeconds) <= note.HoldUnits + DuelRules.MissUnits * scroll) continue;
                notes.RemoveAt(i--);
                Count(new NoteJudgement(lane, Judgement.Miss, float.NaN, note));
            }
        }
    }

    // A miss costs health first, then counts: the miss that empties the bar has already lost the game, and
    // the game's tally stops there, on the screen as in the result.
    private NoteJudgement Count(NoteJudgement judgement)
    {
        TellAdvance();
        int points = JudgementWindows.Points(judgement.Kind);
        judgement = judgement with { Points = points, Health = judgement.IsHit ? 1 : -1 };
        if (judgement.IsHit)
        {
            AddScore(points);
            AddBattleHealth(1);
        }
        else
        {
            AddBattleHealth(-1);
            AddMiss();
            AddScore(points);
        }
        Judged?.Invoke(judgement);
        return judgement;
    }

    /// <summary>
    /// Scores a distance from the line (units at the chart's speed) by the judgement table, points only: no
    /// note, health or judgement goes with it. The not-bad window keeps its edge here, so 256 units scores as
    /// a tail's catch does. What it came to, or null beyond 256 units.
    /// </summary>
    public Judgement? ScoreHit(float units)
    {
        if (JudgementWindows.OfScoredDistance(units) is not { } kind) return null;
        AddScore(JudgementWindows.Points(kind));
        return kind;
    }

    public void AddScore(int value)
    {
        if (Decided) return;
        Score += value;
        ScoreChanged?.Invoke(Score);
    }

    public void AddMiss()
    {
        if (Decided) return;
        Misses++;
        MissesChanged?.Invoke(Misses);
    }

    /// <summary>Moves the battle health within 0..50; reaching 0 loses the game before the new health is shown.</summary>
    public void AddBattleHealth(int value)
    {
        if (Decided) return;
        Health = Math.Clamp(Health + value, 0, DuelRules.MaxHealth);
        if (Health == 0)
        {
            Decided = true;
            Lost?.Invoke();
        }
        HealthChanged?.Invoke(Health);
    }

    private void TellAdvance()
    {
        if (advancing is not { } at) return;
        advancing = null;
        Fed?.Invoke(new DuelInput(DuelInputKind.Advance, 0, at));
    }

    private void StartHold(int lane, TNote note, double songSeconds) =>
        holds[lane] = new DuelHold<TNote>(note, songSeconds, 0);

    private void LetGo(int lane, double songSeconds)
    {
        if (holds[lane]?.Note is not { } note) return;
        TellAdvance();
        GiveTicks(lane, songSeconds);
        holds[lane] = null;
        note.Taken = false;
        lanes[lane].Remove(note);
        HoldLetGo?.Invoke(lane, note);
    }

    // A tick every TickSeconds of the song after the press, never past the end of the held note: counted on
    // the song's clock, so it stands still while paused and falls where it belongs, not where a frame does.
    private void GiveTicks(int lane, double songSeconds)
    {
        if (holds[lane] is not { } hold) return;
        double until = Math.Min(songSeconds, NoteMotion.HoldEndSeconds(hold.Note));
        while (hold.FromSeconds + (hold.Ticks + 1) * DuelRules.TickSeconds <= until + 1e-9)
        {
            TellAdvance();
            hold = hold with { Ticks = hold.Ticks + 1 };
            holds[lane] = hold;
            AddScore(GameConfig.POINT_HIT_PRESS);
            HoldTicked?.Invoke(lane);
        }
    }
}
