/*
 * Checks how presses, holds and releases are judged: points by distance, the catch of a hold's
 * tail, ticks while holding, and judgement at the moment of the key rather than of the frame.
 * Tests start from Playing, place notes by distance or by moment, act on the lane, run time on and
 * read score, misses and health, which begin at 0, 0 and 25. At speed 1 notes move 768 units a
 * second, and a tail's length is 95 % of the distance covered in the hold time.
 */
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class JudgementTests
{
    private const int Lane = 1;
    /// <summary>
    /// A frame length short enough to look 5 ms before and after a tick.
    /// </summary>
    private const double Millisecond = 0.001;

    /// <summary>A game whose spawner runs but has put out nothing yet: the lanes hold only the notes a test places.</summary>
    private static Duel Playing()
    {
        var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        duel.Play();
        duel.SeekTo(3);
        Assert.True(duel.Gm.IsPlaying);
        return duel;
    }

    /// <summary>
    /// Both signs score alike. The limits 64 and 176 belong to the better score, so the cases sit
    /// on each limit and just beyond it; the press's outer limit of 256 is tested separately.
    /// </summary>
    [Theory]
    [InlineData(0f, 600)]
    [InlineData(64f, 600)]
    [InlineData(-64f, 600)]
    [InlineData(64.01f, 400)]
    [InlineData(176f, 400)]
    [InlineData(-176f, 400)]
    [InlineData(176.01f, 200)]
    [InlineData(255.9f, 200)]
    [InlineData(-255.9f, 200)]
    public void A_press_scores_the_note_by_its_distance_from_the_line(float distance, int points)
    {
        using var duel = Playing();
        var note = duel.NoteAt(Lane, distance);
        duel.PressLane(Lane);
        Assert.Equal(points, duel.Gm.score);
        Assert.Equal(26, duel.Gm.battleHealth);
        Assert.Equal(0, duel.Gm.miss);
        Assert.DoesNotContain(note, duel.Gm.CurrentPlayerNotes[Lane]);
    }

    /// <summary>
    /// The press is charged as a press at nothing, and the note stays in its lane unmarked, still
    /// open to a later press.
    /// </summary>
    [Theory]
    [InlineData(256f)]
    [InlineData(-256f)]
    public void A_note_256_units_away_cannot_be_hit_and_the_press_is_a_miss(float distance)
    {
        using var duel = Playing();
        var note = duel.NoteAt(Lane, distance);
        duel.PressLane(Lane);
        Assert.Equal(-100, duel.Gm.score);
        Assert.Equal(1, duel.Gm.miss);
        Assert.Equal(24, duel.Gm.battleHealth);
        Assert.Contains(note, duel.Gm.CurrentPlayerNotes[Lane]);
        Assert.False(note.hitedByPlayer);
    }

    /// <summary>
    /// At -300 the older note is beyond the 256 units of reach, so it must not block the newer one,
    /// which scores 400 at 100 units.
    /// </summary>
    [Fact]
    public void Of_two_notes_the_first_within_reach_is_taken_and_an_older_one_far_below_is_passed_over()
    {
        using var duel = Playing();
        var older = duel.NoteAt(Lane, -300);
        var newer = duel.NoteAt(Lane, 100);
        duel.PressLane(Lane);
        Assert.Equal(400, duel.Gm.score);
        Assert.Equal(new[] { older }, duel.Gm.CurrentPlayerNotes[Lane]);
        Assert.False(newer.isActive && newer.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hold_whose_head_has_passed_is_caught_by_its_tail_for_200_points_and_held()
    {
        using var duel = Playing();
        // A tail of 800 units: 95 % of the distance travelled in the hold time at 768 units a second.
        float holdMs = 800f / (768 * 0.95f) * 1000;
        // The head at -500 is out of reach, but the tail runs up to +300 and still crosses the
        // line, so the press catches it.
        var note = duel.NoteAt(Lane, -500, holdMs);
        Assert.Equal(800, note.lengthAlive, 2);
        duel.PressLane(Lane);
        Assert.Equal(200, duel.Gm.score);
        Assert.Equal(26, duel.Gm.battleHealth);
        Assert.Same(note, duel.Button(Lane).currentNoteHited);
        Assert.True(note.hitedByPlayer);
    }

    /// <summary>
    /// 200 ms gives 0.2 * 768 * 0.95 = 145.9 units of tail. That is too short to be held: the note
    /// leaves the lane at the press, and half a second more brings no points.
    /// </summary>
    [Fact]
    public void A_200_ms_hold_at_speed_1_is_taken_like_a_tap_with_no_ticks()
    {
        using var duel = Playing();
        var note = duel.NoteAt(Lane, 0, holdMs: 200);
        Assert.Equal(145.9f, note.lengthAlive, 1);
        duel.PressLane(Lane);
        Assert.Null(duel.Button(Lane).currentNoteHited);
        Assert.Empty(duel.Gm.CurrentPlayerNotes[Lane]);
        duel.RunRealTime(0.5);
        Assert.Equal(600, duel.Gm.score);
    }

    [Fact]
    public void A_300_ms_hold_at_speed_1_is_held_with_10_points_every_0_09_s_until_its_tail_runs_out()
    {
        using var duel = Playing();
        var note = duel.NoteAt(Lane, 0, holdMs: 300);
        Assert.Equal(218.9f, note.lengthAlive, 1);
        duel.PressLane(Lane);
        Assert.Same(note, duel.Button(Lane).currentNoteHited);
        Assert.Equal(600, duel.Gm.score);

        // (seconds since the press, score): a tick just after each 0.09 s, none before.
        var expected = new (double at, int score)[] { (0.085, 600), (0.095, 610), (0.175, 610), (0.185, 620), (0.265, 620), (0.275, 630) };
        double t = 0;
        foreach (var (at, score) in expected)
        {
            // The times in the table count from the press, so just the difference from the last
            // check is run.
            duel.RunRealTime(at - t, Millisecond);
            t = at;
            Assert.True(score == duel.Gm.score, $"at {at} s: {duel.Gm.score}");
        }
        Assert.Same(note, duel.Button(Lane).currentNoteHited);
        // The hold ends when the head is a tail's length below the line: 218.9 / 768 = 0.285 s.
        duel.RunRealTime(0.29 - t, Millisecond);
        Assert.Equal(630, duel.Gm.score);
        Assert.Null(duel.Button(Lane).currentNoteHited);
        Assert.Empty(duel.Gm.CurrentPlayerNotes[Lane]);
        duel.RunRealTime(0.5, Millisecond);
        Assert.Equal(630, duel.Gm.score);
        Assert.Equal(0, duel.Gm.miss);
        // The hold is already over, so letting go now must change nothing.
        duel.ReleaseLane(Lane);
        Assert.Equal(630, duel.Gm.score);
    }

    [Fact]
    public void Letting_go_of_a_hold_early_gives_up_the_rest_without_a_miss_and_keeps_the_points()
    {
        using var duel = Playing();
        var note = duel.NoteAt(Lane, 0, holdMs: 1000);
        duel.PressLane(Lane);
        duel.RunRealTime(0.2, Millisecond);
        duel.ReleaseLane(Lane);
        // 600 for the head and ticks at 0.09 and 0.18 s. The tail would have lasted 0.95 s, so the
        // 1.5 s run below would reveal ticks or a miss arriving after the release.
        Assert.Equal(620, duel.Gm.score);
        Assert.Empty(duel.Gm.CurrentPlayerNotes[Lane]);
        Assert.False(note.GameObject.ActiveSelf);
        duel.RunRealTime(1.5);
        Assert.Equal(620, duel.Gm.score);
        Assert.Equal(0, duel.Gm.miss);
        Assert.Equal(26, duel.Gm.battleHealth);
    }

    /// <summary>
    /// Called directly, the method changes the score alone: health stays at 25 where a real hit
    /// gives 26, and the rules raise no Judged event.
    /// </summary>
    [Theory]
    [InlineData(0f, 600)]
    [InlineData(64f, 600)]
    [InlineData(64.01f, 400)]
    [InlineData(176f, 400)]
    [InlineData(176.01f, 200)]
    [InlineData(256f, 200)] // out of a press's reach, but what a tail's catch scores
    [InlineData(256.01f, 0)]
    public void A_buttons_AddScoreHit_scores_a_distance_by_the_rules_table_and_moves_nothing_else(float distance, int points)
    {
        using var duel = Playing();
        var judged = new List<NoteJudgement>();
        duel.Gm.Rules.Judged += judged.Add;
        duel.Button(Lane).AddScoreHit(distance);
        Assert.Equal((points, 0, 25), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        Assert.Empty(judged);
    }

    /// <summary>
    /// The ways a hold ends in the test below; for TailRunningOut the test calls nothing and lets
    /// time do it.
    /// </summary>
    public enum LetGoBy { DespawnCurrentNote, OnMusicNoteIsKeepingEnd, TailRunningOut }

    [Theory]
    [InlineData(LetGoBy.DespawnCurrentNote, 1000f, 0.2, 620, false)]
    [InlineData(LetGoBy.OnMusicNoteIsKeepingEnd, 1000f, 0.2, 620, false)] // called early, it lets go as a release does
    [InlineData(LetGoBy.TailRunningOut, 300f, 0.25, 630, true)] // the tail runs out at 0.285 s
    public void A_buttons_and_its_held_notes_hold_members_tell_what_the_rules_hold(LetGoBy by, float holdMs, double heldFor, int score, bool ranOut)
    {
        using var duel = Playing();
        var button = duel.Button(Lane);
        var note = duel.NoteAt(Lane, 0, holdMs);
        duel.PressLane(Lane);
        duel.RunRealTime(heldFor, Millisecond);

        // While the note is held, the button's members, the note's link back to the button and the
        // rules' tick count must agree; isKepping is still false at this stage.
        Assert.True(button.IsKeepingMusicNote);
        Assert.Same(note, button.currentNoteHited);
        Assert.Same(note, button.corKeep?.Note);
        Assert.Same(button, note.buttonHitMe);
        Assert.Equal(new[] { note }, button.NotesByType);
        Assert.Equal(duel.Gm.score, 600 + 10 * button.corKeep!.Value.Ticks);
        Assert.False(note.isKepping);

        if (by == LetGoBy.DespawnCurrentNote) button.DespawnCurrentNote();
        else if (by == LetGoBy.OnMusicNoteIsKeepingEnd) button.OnMusicNoteIsKeepingEnd();
        // For the 300 ms hold this goes from 0.25 to 0.30 s, past the third tick at 0.27 s and the
        // end at 0.285 s, hence 630. The other two have been let go at 0.2 s and must stay at 620.
        duel.RunRealTime(0.05, Millisecond);

        Assert.False(button.IsKeepingMusicNote);
        Assert.Null(button.currentNoteHited);
        Assert.Null(button.corKeep);
        Assert.Null(note.buttonHitMe);
        Assert.Empty(button.NotesByType!);
        Assert.False(note.GameObject.ActiveSelf);
        // isKepping turns true when the tail ran out by itself and stays false when the hold was
        // cut short.
        Assert.Equal(ranOut, note.isKepping);
        duel.RunRealTime(1.5);
        Assert.Equal((score, 0, 26), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
    }

    /// <summary>Frames of 30 ms: long enough that judging at the frame instead of at the press would show.</summary>
    private const double LongFrame = 0.03;

    /// <summary>
    /// At 80 ms late the press comes 0.50 s after the starting song time, but its frame ends at
    /// 0.51 s. Judged there it would be 90 ms late, past the 83.3 ms that 64 units take, and score
    /// 400 instead of 600.
    /// </summary>
    [Theory]
    [InlineData(-5.0, 600)]
    [InlineData(80.0, 600)]
    [InlineData(-90.0, 400)]
    [InlineData(320.0, 200)]
    public void A_press_between_frames_is_judged_at_its_moment_not_at_the_frame_that_delivers_it(double offsetMs, int points)
    {
        using var duel = Playing();
        duel.Step(1, LongFrame);
        // The note's moment falls 20 ms into a frame, the key arrives with the first frame after the press.
        double moment = duel.Gm.SongTime + 0.4 + 0.02;
        duel.NoteWithMoment(Lane, moment);
        double pressAt = moment + offsetMs / 1000;
        while (duel.Gm.SongTime + LongFrame < pressAt) duel.Step(1, LongFrame);
        var offsets = new List<double>();
        using (duel.RecordHitOffsets(offsets))
            duel.KeyInNextFrame(Lane, true, duel.Gm.SongClock.HostTimeAt(pressAt), LongFrame);
        // Exactly one offset is recorded, and it matches the press to a thousandth of a
        // millisecond or so, far finer than a frame.
        Assert.Equal(offsetMs, Assert.Single(offsets), 3);
        Assert.Equal(points, duel.Gm.score);
    }

    [Theory]
    [InlineData(0.178, 610)] // a tick was due at 0.18 s, after the release: not given
    [InlineData(0.182, 620)]
    public void A_hold_released_between_frames_earns_the_ticks_due_before_the_release_only(double heldFor, int score)
    {
        using var duel = Playing();
        duel.Step(1, LongFrame);
        // The key arrives with the next frame, 30 ms on: the note's moment is 25 ms into it.
        double moment = duel.Gm.SongTime + 0.005;
        duel.NoteWithMoment(Lane, moment, holdMs: 1000);
        duel.KeyInNextFrame(Lane, true, duel.Gm.SongClock.HostTimeAt(moment), LongFrame);
        Assert.Equal(600, duel.Gm.score);
        double releaseAt = moment + heldFor;
        while (duel.Gm.SongTime + LongFrame < releaseAt) duel.Step(1, LongFrame);
        // The frame that delivers the release starts at 0.205 s, after both ticks' moments.
        Assert.InRange(duel.Gm.SongTime + LongFrame - moment, 0.1849, 0.2051);
        // This frame covers 0.175 to 0.205 s of the hold, so the 0.18 s tick and the release both
        // fall inside it and must be taken in time order: a release at 0.178 s leaves one tick, at
        // 0.182 s two.
        duel.KeyInNextFrame(Lane, false, duel.Gm.SongClock.HostTimeAt(releaseAt), LongFrame);
        Assert.Equal(score, duel.Gm.score);
        // No tick may follow once the release has been handled.
        duel.RunRealTime(0.5, LongFrame);
        Assert.Equal(score, duel.Gm.score);
        Assert.Equal(0, duel.Gm.miss);
    }
}
