/*
 * Checks the statistics PlayResults gathers from a list of judgements, and the text ResultsPanel
 * makes of them. Most tests build their input with Hit or Untimed and pass it to Play, which
 * resets a fresh PlayResults and adds the judgements in order; order matters because the combo
 * depends on it. Timed and untimed judgements both count towards accuracy and combo, but only
 * timed ones reach the offsets, mean, spread and histogram.
 */
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

/// <summary>The figures of a finished game, from a known sequence of judgements.</summary>
public sealed class ResultsFiguresTests
{
    // Notes at 768 units a second: the windows of 64, 176 and 256 units are 83.3, 229.2 and 333.3 ms.
    private static readonly TimingWindows Windows = TimingWindows.ForNoteSpeed(-768f);

    private static NoteJudgement Hit(Judgement kind, float offsetMs) => new(0, kind, offsetMs);
    /// <summary>
    /// NaN marks a judgement without a timing, which keeps it out of Offsets and so out of the mean
    /// and spread.
    /// </summary>
    private static NoteJudgement Untimed(Judgement kind) => new(0, kind, float.NaN);

    private static PlayResults Play(params NoteJudgement[] judgements)
    {
        var results = new PlayResults();
        results.Reset(Windows, previousBest: 1000);
        foreach (var j in judgements) results.Add(j);
        return results;
    }

    [Fact]
    public void The_windows_follow_the_note_speed_in_either_direction()
    {
        Assert.Equal(83.333, Windows.PerfectMs, 3);
        Assert.Equal(229.167, Windows.GoodMs, 3);
        Assert.Equal(333.333, Windows.NotBadMs, 3);
        // Only the size of the speed matters, not its sign. A speed of zero gives the default
        // value instead of dividing by it.
        Assert.Equal(Windows, TimingWindows.ForNoteSpeed(768f));
        Assert.Equal(default, TimingWindows.ForNoteSpeed(0));
    }

    [Fact]
    public void Counts_combo_accuracy_mean_and_spread_of_a_known_game()
    {
        var r = Play(
            Hit(Judgement.Perfect, -20), Hit(Judgement.Perfect, 10), Hit(Judgement.Good, 100),
            Untimed(Judgement.Miss),
            Hit(Judgement.Perfect, 0), Hit(Judgement.NotBad, -250), Untimed(Judgement.Perfect) /* a hold's tail */, Hit(Judgement.Good, -120),
            Untimed(Judgement.Empty));

        Assert.Equal((4, 2, 1, 1, 1), (r.Perfect, r.Good, r.NotBad, r.MissedNotes, r.EmptyPresses));
        // One missed note plus one empty press.
        Assert.Equal(2, r.Misses);
        // The miss splits the game into a run of three and a run of four; NotBad and the untimed
        // tail both extend the second.
        Assert.Equal(4, r.MaxCombo);
        // (3 × 4 + 2 × 2 + 1) / (3 × 9)
        Assert.Equal(17.0 / 27, r.Accuracy, 9);
        // Timed presses only: -20, 10, 100, 0, -250, -120.
        Assert.Equal(new[] { -20f, 10f, 100f, 0f, -250f, -120f }, r.Offsets);
        Assert.Equal(-280.0 / 6, r.MeanOffsetMs, 9);
        double mean = -280.0 / 6;
        // Divides by the count, 6, and not by 5: the spread is a population deviation.
        double variance = new[] { -20.0, 10, 100, 0, -250, -120 }.Sum(o => (o - mean) * (o - mean)) / 6;
        Assert.Equal(Math.Sqrt(variance), r.OffsetSpreadMs, 9);
    }

    /// <summary>
    /// Points are 3, 2, 1 and 0, divided by three times the number of judgements: NotBad with Miss
    /// gives 1 / 6. An empty game counts as 1.0, which avoids 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1.0)]
    [InlineData(new[] { (int)Judgement.Perfect, (int)Judgement.Perfect }, 1.0)]
    [InlineData(new[] { (int)Judgement.Good }, 2.0 / 3)]
    [InlineData(new[] { (int)Judgement.NotBad, (int)Judgement.Miss }, 1.0 / 6)]
    [InlineData(new[] { (int)Judgement.Miss, (int)Judgement.Empty }, 0.0)]
    public void Accuracy_weighs_each_judgement_by_the_points_it_scores(int[] kinds, double accuracy)
    {
        var r = Play(kinds.Select(k => Untimed((Judgement)k)).ToArray());
        Assert.Equal(accuracy, r.Accuracy, 9);
    }

    [Fact]
    public void A_miss_breaks_the_combo_and_the_longest_run_is_kept()
    {
        var r = Play(Untimed(Judgement.Perfect), Untimed(Judgement.Good), Untimed(Judgement.Perfect),
            Untimed(Judgement.Empty), Untimed(Judgement.NotBad), Untimed(Judgement.Miss), Untimed(Judgement.Perfect), Untimed(Judgement.Perfect));
        // The empty press ends the first run too; otherwise NotBad would have made it four.
        Assert.Equal(3, r.MaxCombo);
    }

    [Fact]
    public void No_timed_presses_give_a_mean_and_spread_of_zero_and_say_so()
    {
        var r = Play(Untimed(Judgement.Miss));
        Assert.Equal(0, r.MeanOffsetMs);
        Assert.Equal(0, r.OffsetSpreadMs);
        Assert.Equal("no timed presses", ResultsPanel.FormatTiming(r));
        var one = Play(Hit(Judgement.Perfect, 12));
        Assert.Equal(0, one.OffsetSpreadMs);
    }

    [Fact]
    public void The_histogram_spans_the_widest_window_from_early_to_late_and_keeps_outliers_in_the_end_bins()
    {
        // 10 bins of 66.7 ms from -333.3 to +333.3 ms.
        var r = Play(Hit(Judgement.Perfect, 0), Hit(Judgement.Perfect, -1), Hit(Judgement.Perfect, 60), Hit(Judgement.Good, -120),
            Hit(Judgement.NotBad, -333.3f), Hit(Judgement.NotBad, 333.3f), Hit(Judgement.NotBad, 400), Hit(Judgement.NotBad, -500));
        // An offset lands in bin (offset + 333.3) / 66.7, rounded down: -120 gives 3.2, so bin 3,
        // and 0 starts bin 5. The outliers 400 and -500 are clamped to bins 9 and 0.
        var bins = new int[10];
        r.FillHistogram(bins);
        Assert.Equal(new[] { 2, 0, 0, 1, 1, 2, 0, 0, 0, 2 }, bins);
        Assert.Equal(r.Offsets.Count, bins.Sum());
    }

    /// <summary>
    /// An equal score is no new best, and a lost game never sets one, however high its score.
    /// </summary>
    [Theory]
    [InlineData(true, 1200, 1000, true)]
    [InlineData(true, 1000, 1000, false)]
    [InlineData(false, 5000, 1000, false)]
    public void A_new_best_is_a_win_above_the_best_stored_before(bool won, int score, int before, bool newBest)
    {
        var r = new PlayResults();
        r.Reset(Windows, before);
        r.Finish(score, won);
        Assert.Equal(newBest, r.IsNewBest);
    }

    /// <summary>
    /// The figure is cut, not rounded: 17 / 27 is 62.96 % and reads 62.9%, and 99.999 % stays at
    /// 99.9%.
    /// </summary>
    [Theory]
    [InlineData(1.0, "100.0%")]
    [InlineData(0.99999, "99.9%")]
    [InlineData(17.0 / 27, "62.9%")]
    [InlineData(0.0, "0.0%")]
    public void Accuracy_reads_with_one_decimal_and_only_a_flawless_game_reads_100(double accuracy, string text) =>
        Assert.Equal(text, ResultsPanel.FormatAccuracy(accuracy));

    /// <summary>
    /// In the last case the mean of 0.05 ms and the spread of 0.25 ms both round to 0, so the line
    /// says on time. The minus is the typographic sign, not a hyphen.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 20f }, "mean +15 ms late  ·  spread 5 ms")]
    [InlineData(new[] { -10f, -20f }, "mean −15 ms early  ·  spread 5 ms")]
    [InlineData(new[] { -0.2f, 0.3f }, "mean ±0 ms on time  ·  spread 0 ms")]
    public void The_timing_line_names_the_side_of_the_mean(float[] offsets, string text)
    {
        var r = Play(offsets.Select(o => Hit(Judgement.Perfect, o)).ToArray());
        Assert.Equal(text, ResultsPanel.FormatTiming(r));
    }
}
