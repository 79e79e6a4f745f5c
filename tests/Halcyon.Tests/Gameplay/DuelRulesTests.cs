/*
 * Pins the scoring, health and hold arithmetic of `DuelRules` by feeding it notes and song moments
 * directly. The nested `Duel` hides the booted-game harness of the same name and records what the
 * rules raise. `Put` drops a fake `Note` straight into a lane, after which a test calls `Press`,
 * `Release` or `Advance` and compares `Tally`, `Judged` and `Told`. A new game has score 0, no
 * misses and health 25; a hit adds one health, while an empty press or a missed note takes one.
 */
namespace Halcyon.Tests.Gameplay;

/// <summary>The duel's rules on their own: no world, no window, no clock but the song moments a test hands them.</summary>
public sealed class DuelRulesTests
{
    /// <summary>Units a second at chart speed 1, downwards.</summary>
    private const float Speed = -768f;
    /// <summary>
    /// Song second at which the head of a typical test note meets the line; `At` turns a distance
    /// from the line into a moment relative to it.
    /// </summary>
    private const double Moment = 10.0;

    /// <summary>
    /// Speeds are negative because notes move down, so `-speed` is the positive rate. `HoldMs`
    /// undoes the 95 % tail length: 218.88 units at -768 give 218.88 / 729.6 * 1000 = 300 ms.
    /// </summary>
    private sealed class Note(int lane, double moment, float holdUnits = 0, float speed = Speed) : IDuelNote
    {
        public int Lane => lane;
        public double MomentSeconds => moment;
        public float Speed => speed;
        public float HoldUnits => holdUnits;
        public float HoldMs => holdUnits == 0 ? 0 : holdUnits / (0.95f * -speed) * 1000;
        public bool Taken { get; set; }
        public bool HoldRanOut { get; set; }
    }

    private sealed class Duel
    {
        public DuelRules<Note> Rules { get; } = new();
        public List<NoteJudgement> Judged { get; } = new();
        /// <summary>
        /// Loss, health and hold events share one list so that a test can check their order
        /// relative to one another.
        /// </summary>
        public List<string> Told { get; } = new();

        public Duel(float chartSpeed = 1f, float scroll = 1f)
        {
            // `Begin` runs before the handlers are attached, so the lists hold only what the
            // test's own calls raise.
            Rules.Begin(Speed * chartSpeed, scroll);
            Rules.Judged += Judged.Add;
            Rules.Lost += () => Told.Add("lost");
            Rules.HealthChanged += h => Told.Add($"health {h}");
            Rules.HoldLetGo += (lane, _) => Told.Add($"let go {lane}");
        }

        public Note Put(int lane, double moment, float holdUnits = 0, float speed = Speed)
        {
            var note = new Note(lane, moment, holdUnits, speed);
            // Notes lie in the lane in the order of the `Put` calls, not sorted by moment; a test
            // that depends on which note comes first must add them in that order.
            Rules.Lanes[lane].Add(note);
            return note;
        }

        public (int score, int misses, int health) Tally => (Rules.Score, Rules.Misses, Rules.Health);
    }

    /// <summary>Song seconds at which a note of <see cref="Moment"/> is <paramref name="units"/> past the line (negative: above it).</summary>
    private static double At(float units, float speed = Speed) => Moment + units / -(double)speed;

    /// <summary>
    /// The edges at 64 and 176 units still belong to the better grade, while 256 is already out of
    /// reach. The sign covers presses before and after the line.
    /// </summary>
    [Theory]
    [InlineData(0f, Judgement.Perfect, 600)]
    [InlineData(64f, Judgement.Perfect, 600)]
    [InlineData(-64f, Judgement.Perfect, 600)]
    [InlineData(64.01f, Judgement.Good, 400)]
    [InlineData(-176f, Judgement.Good, 400)]
    [InlineData(176.01f, Judgement.NotBad, 200)]
    [InlineData(-255.9f, Judgement.NotBad, 200)]
    [InlineData(256f, Judgement.Empty, -100)]
    [InlineData(-256f, Judgement.Empty, -100)]
    public void A_press_is_judged_by_the_heads_distance_from_the_line_at_its_moment(float units, Judgement kind, int points)
    {
        var duel = new Duel();
        var note = duel.Put(1, Moment);
        var judgement = duel.Rules.Press(1, At(units));

        Assert.Equal(kind, judgement.Kind);
        Assert.Equal(new[] { judgement }, duel.Judged);
        bool hit = kind != Judgement.Empty;
        Assert.Equal(hit ? (points, 0, 26) : (points, 1, 24), duel.Tally);
        Assert.Equal(hit, note.Taken);
        // An empty press leaves the note in its lane, where a later press can still take it; a hit
        // removes it.
        Assert.Equal(hit ? Array.Empty<Note>() : new[] { note }, duel.Rules.Lanes[1]);
        if (hit)
        {
            Assert.Same(note, judgement.Note);
            // A late press has a positive offset: 64 units past the line is 83.333 ms.
            Assert.Equal(units / 768.0 * 1000, judgement.OffsetMs, 3);
        }
        else
        {
            Assert.False(judgement.HasOffset);
        }
    }

    /// <summary>
    /// The published windows are compared with real judgements instead of fixed numbers. At speed 1
    /// and scroll 1 the perfect edge is 64 units, or 83.33 ms, so the presses land near 83.25 ms
    /// (perfect) and 83.42 ms (good), early and late.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.8f, 0.5f)]
    public void The_windows_in_ms_are_the_edges_the_presses_are_judged_by_at_any_chart_speed_and_scroll(float chartSpeed, float scroll)
    {
        var w = new Duel(chartSpeed, scroll).Rules.Windows;
        var edges = new (float ms, Judgement inside, Judgement outside)[]
        {
            (w.PerfectMs, Judgement.Perfect, Judgement.Good),
            (w.GoodMs, Judgement.Good, Judgement.NotBad),
            (w.NotBadMs, Judgement.NotBad, Judgement.Empty),
        };
        foreach (var (ms, inside, outside) in edges)
            foreach (int sign in new[] { -1, 1 })
                foreach (var (share, expected) in new[] { (0.999, inside), (1.001, outside) })
                {
                    // A fresh game for each press keeps a taken note or a counted miss from
                    // affecting the next one.
                    var duel = new Duel(chartSpeed, scroll);
                    // The note must travel at the chart speed times the scroll, otherwise its
                    // distance at the press would not match the windows being tested.
                    duel.Put(0, Moment, speed: Speed * chartSpeed * scroll);
                    var judgement = duel.Rules.Press(0, Moment + sign * ms * share / 1000);
                    Assert.True(expected == judgement.Kind, $"{sign * ms * share:F2} ms at speed {chartSpeed}, scroll {scroll}: {judgement.Kind}");
                }
    }

    [Fact]
    public void A_chord_is_taken_lane_by_lane_and_a_press_takes_the_first_note_within_reach()
    {
        var duel = new Duel();
        var left = duel.Put(0, Moment);
        var right = duel.Put(3, Moment);
        // On lane 2 an older note lies 300 units below the line, out of reach, before one within reach.
        var older = duel.Put(2, Moment - 300 / 768.0);
        // This note is 0.1 * 768 = 76.8 units above the line, which is past the perfect edge and
        // inside the good one.
        var within = duel.Put(2, Moment + 0.1);

        Assert.Equal(Judgement.Perfect, duel.Rules.Press(0, Moment).Kind);
        Assert.Equal(Judgement.Perfect, duel.Rules.Press(3, Moment).Kind);
        Assert.Equal(Judgement.Good, duel.Rules.Press(2, Moment).Kind);
        Assert.Equal(Judgement.Empty, duel.Rules.Press(1, Moment).Kind);

        // Three hits and one empty press take health from 25 to 27.
        Assert.Equal((600 + 600 + 400 - 100, 1, 27), duel.Tally);
        Assert.True(left.Taken && right.Taken && within.Taken);
        Assert.Equal(new[] { older }, duel.Rules.Lanes[2]);
        Assert.Equal(new[] { 0, 3, 2, 1 }, duel.Judged.Select(j => j.Lane));
    }

    /// <summary>A 300 ms hold at speed 1: 95 % of the 230.4 units it travels meanwhile.</summary>
    private const float HoldUnits = 218.88f;

    /// <summary>
    /// The tail lasts 218.88 / 768 = 0.285 s, so ticks fall at 0.09, 0.18 and 0.27 s and the next,
    /// at 0.36 s, is beyond it.
    /// </summary>
    [Theory]
    [InlineData(0.05, 600)]   // let go before the first tick
    [InlineData(0.089, 600)]
    [InlineData(0.09, 610)]   // a tick every 0.09 s of the song after the press
    [InlineData(0.178, 610)]
    [InlineData(0.182, 620)]
    [InlineData(0.27, 630)]
    [InlineData(5.0, 630)]    // the tail ran out at 0.285 s: no tick past the end
    public void A_hold_earns_10_a_tick_up_to_its_release_and_never_past_its_tail(double heldFor, int score)
    {
        var duel = new Duel();
        var note = duel.Put(1, Moment, HoldUnits);
        var judgement = duel.Rules.Press(1, Moment);
        Assert.True(judgement.Holds);
        Assert.Same(note, duel.Rules.HeldNote(1));

        // `Advance` is not called here, so the release itself has to pay the ticks due up to its
        // moment.
        duel.Rules.Release(1, Moment + heldFor);

        Assert.Equal((score, 0, 26), duel.Tally);
        Assert.Null(duel.Rules.HeldNote(1));
        Assert.Empty(duel.Rules.Lanes[1]);
        // A released hold leaves its lane without being marked `Taken`, unlike a tapped note.
        Assert.False(note.Taken);
        // Health rises once, for the press; ticks add score only.
        Assert.Equal(new[] { "health 26", "let go 1" }, duel.Told);
    }

    [Fact]
    public void A_hold_ends_as_the_song_passes_its_tail_and_a_release_after_gives_nothing()
    {
        var duel = new Duel();
        duel.Put(1, Moment, HoldUnits);
        duel.Rules.Press(1, Moment);
        // Frames every 10 ms: ticks come with the frames that pass their moments.
        var scores = new List<int>();
        for (double t = Moment; t < Moment + 0.5; t += 0.01)
        {
            duel.Rules.Advance(t);
            scores.Add(duel.Rules.Score);
        }
        // `Distinct` keeps the order of first appearance, so a skipped tick or two ticks paid in
        // one frame would show.
        Assert.Equal(new[] { 600, 610, 620, 630 }, scores.Distinct());
        Assert.Null(duel.Rules.HeldNote(1));
        // Checked before the late release, which proves that `Advance` alone ended the hold.
        Assert.Contains("let go 1", duel.Told);
        duel.Rules.Release(1, Moment + 0.6);
        Assert.Equal((630, 0, 26), duel.Tally);
    }

    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(175.9f, 1f, false)]  // a tail shorter than 176 units is taken like a tap
    [InlineData(176f, 1f, true)]
    [InlineData(300f, 2f, false)]    // the limit is in units at the chart's speed: 352 at scroll 2
    [InlineData(360f, 2f, true)]
    public void Only_a_tail_of_176_units_at_the_charts_speed_is_held(float holdUnits, float scroll, bool holds)
    {
        var duel = new Duel(scroll: scroll);
        var note = duel.Put(0, Moment, holdUnits, Speed * scroll);
        var judgement = duel.Rules.Press(0, Moment);
        Assert.Equal((Judgement.Perfect, holds), (judgement.Kind, judgement.Holds));
        Assert.Equal(holds ? new[] { note } : Array.Empty<Note>(), duel.Rules.Lanes[0]);
        duel.Rules.Advance(Moment + 1);
        // Held seconds are units / 768 / scroll, with 10 points per whole 0.09 s. For 360 units at
        // scroll 2 that is 0.234 s, so two ticks and 620. The tiny addition stops an exact
        // multiple from being truncated to one tick fewer.
        Assert.Equal(600 + (holds ? (int)((holdUnits / 768f / scroll) / 0.09 + 1e-9) * 10 : 0), duel.Rules.Score);
    }

    [Fact]
    public void A_hold_whose_head_has_passed_is_caught_by_its_tail_as_a_not_bad_without_timing()
    {
        var duel = new Duel();
        var note = duel.Put(2, Moment, 800);
        // The head is 500 units past the line, far outside the 256 reach, but the 800-unit tail
        // still extends 300 units above it. The press is therefore not measured against the head
        // and carries no offset.
        var judgement = duel.Rules.Press(2, At(500));
        Assert.Equal((Judgement.NotBad, true, false), (judgement.Kind, judgement.Holds, judgement.HasOffset));
        Assert.Same(note, duel.Rules.HeldNote(2));
        Assert.Equal((200, 0, 26), duel.Tally);
    }

    /// <summary>
    /// The limit is counted from the tail's end: a 400-unit hold survives at 939.9 units and is
    /// missed at 940.1. The extra `Advance` far beyond shows that the miss is not repeated.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(400f)]
    public void An_untaken_note_is_missed_once_when_the_song_takes_it_540_units_past_its_tail(float holdUnits)
    {
        var duel = new Duel();
        var note = duel.Put(3, Moment, holdUnits);
        duel.Rules.Advance(At(holdUnits + 539.9f));
        Assert.Empty(duel.Judged);
        duel.Rules.Advance(At(holdUnits + 540.1f));
        duel.Rules.Advance(At(holdUnits + 2000));

        var miss = Assert.Single(duel.Judged);
        Assert.Equal((Judgement.Miss, 3), (miss.Kind, miss.Lane));
        Assert.Same(note, miss.Note);
        // A note that goes by costs 50 points, half the price of an empty press, and the same one
        // health.
        Assert.Equal((-50, 1, 24), duel.Tally);
        Assert.Empty(duel.Rules.Lanes[3]);
    }

    [Fact]
    public void The_25th_miss_loses_the_game_before_the_empty_bar_is_told_and_nothing_counts_after()
    {
        var duel = new Duel();
        // With no notes in play these are 24 empty presses of -100 each, leaving one health; the
        // lanes share a single tally.
        for (int i = 0; i < 24; i++) duel.Rules.Press(i % 4, Moment);
        Assert.Equal((-2400, 24, 1), duel.Tally);
        Assert.False(duel.Rules.Decided);

        duel.Rules.Press(0, Moment);
        // The miss that emptied the bar is not counted: the game was lost by it.
        Assert.Equal((-2400, 24, 0), duel.Tally);
        Assert.True(duel.Rules.Decided);
        // `Lost` is raised before the health event, so a listener hearing of health 0 finds the
        // game already decided.
        Assert.Equal(new[] { "lost", "health 0" }, duel.Told.TakeLast(2));

        // A note on the line makes the next press a would-be hit, so gains are shown to be frozen
        // as well as losses.
        duel.Put(1, Moment);
        duel.Rules.Press(1, Moment);
        duel.Rules.Press(2, Moment);
        Assert.Equal((-2400, 24, 0), duel.Tally);
        Assert.Single(duel.Told, "lost");
    }

    [Fact]
    public void A_decided_game_counts_nothing_and_a_new_game_starts_from_the_start()
    {
        var duel = new Duel();
        duel.Rules.Press(0, Moment);
        duel.Rules.Decide();
        duel.Put(1, Moment);
        // A decided game still judges and returns a press; only the tally stays as it was.
        Assert.Equal(Judgement.Perfect, duel.Rules.Press(1, Moment).Kind);
        duel.Put(2, Moment);
        // Five seconds is 3840 units, well beyond the 540 at which the lane 2 note would otherwise
        // cost a miss.
        duel.Rules.Advance(Moment + 5);
        Assert.Equal((-100, 1, 24), duel.Tally);

        // A long note is put in and pressed right before `Begin`, so a lane or a hold that
        // survived the restart would show up below.
        duel.Put(3, Moment, HoldUnits);
        duel.Rules.Press(3, Moment);
        duel.Rules.Begin(Speed, 1f);
        Assert.Equal((0, 0, 25), duel.Tally);
        Assert.False(duel.Rules.Decided);
        Assert.Null(duel.Rules.HeldNote(3));
        Assert.All(duel.Rules.Lanes.Values, Assert.Empty);
    }
}
