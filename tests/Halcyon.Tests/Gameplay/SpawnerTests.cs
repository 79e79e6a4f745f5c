/*
 * Checks when the spawner brings notes out, where it places them, which side and lane they go to,
 * and when a mashup game changes its singer. Each test builds a small chart, plays it through the
 * Duel harness and steps or seeks to a chosen moment after Play. The expected numbers share one
 * timeline: music starts 5 s after Play, and at speed 1 a note travels 2.5 s over 1920 units, or
 * 0.768 units a millisecond. A note at chart time t therefore spawns at 2.5 s + t and reaches the
 * line at 5 s + t. Handlers that count events are attached before the moment they watch for.
 */
using Engine.Core;
using Halcyon.Database;
using Halcyon.Tovo;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class SpawnerTests
{
    [Fact]
    public void Notes_due_at_the_same_moment_come_out_in_the_same_frame_each_where_its_moment_puts_it()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0), (1000, 3, 0), (1010, 1, 0))), musicSeconds: 10);
        duel.Play();
        while (duel.Gm.CurrentPlayerNotes[0].Count == 0 && duel.SincePlay < 5) duel.Step();
        // The loop stops on the first frame with a note in lane 0, so finding lane 3's note
        // already there proves both came out together.
        Assert.Single(duel.Gm.CurrentPlayerNotes[3]);
        // The third note is due 10 ms after the others, less than one frame of 16.7 ms, so one
        // more step is enough to bring it out.
        duel.Step();
        var notes = new[] { 0, 3, 1 }.Select(l => Assert.Single(duel.Gm.CurrentPlayerNotes[l])).ToArray();
        // The third note's moment came 10 ms later, so it stands 7.68 units higher.
        Assert.Equal(duel.DistanceOf(notes[0]), duel.DistanceOf(notes[1]), 0.01);
        Assert.Equal(duel.DistanceOf(notes[0]) + 7.68f, duel.DistanceOf(notes[2]), 0.01);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 24)] // two notes of a lane fall in one frame
    public void A_chart_of_100_notes_a_second_is_won_by_the_bot_every_note_perfect_at_its_exact_moment(double frame)
    {
        using var duel = Duel.Start();
        // 10 s of 100 notes a second: the four lanes in turn, 10 ms apart, in sections of one second.
        var sections = Enumerable.Range(0, 10).Select(s =>
            Section(true, Enumerable.Range(0, 100).Select(i => (1000f + s * 1000 + i * 10, i % 4, 0f)).ToArray())).ToArray();
        var chart = Chart(1.5f, sections);
        duel.AddSong(chart, musicSeconds: 14);
        var judged = new List<int>();
        var offsets = new List<double>();
        // What each press came to (0 perfect, 1 good, 2 not bad, -1 nothing) and its timing.
        void OnJudged(NoteJudgement j)
        {
            // Misses are left out here because Gm.miss counts them below. An empty press is kept
            // as −1, so a stray press by the bot breaks the comparison with a thousand zeros.
            if (j.Kind != Judgement.Miss) judged.Add(j.Kind == Judgement.Empty ? -1 : (int)j.Kind);
            if (j.HasOffset) offsets.Add(j.OffsetMs);
        }
        duel.Gm.Rules.Judged += OnJudged;
        try
        {
            duel.Bot.Enabled = true;
            duel.Play();
            Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 30, frame));
        }
        finally
        {
            // Detached even when the run above fails, so the handler does not outlive the test's
            // lists.
            duel.Gm.Rules.Judged -= OnJudged;
        }
        Assert.Equal(new[] { true }, duel.Ends);
        Assert.Equal(1000, chart.playerNotes);
        Assert.Equal(Enumerable.Repeat(0, 1000), judged);
        Assert.Equal(0, duel.Gm.miss);
        Assert.True(offsets.Max(Math.Abs) <= 1, $"worst {offsets.Max(Math.Abs):F4} ms from a note's moment");
    }

    [Fact]
    public void The_time_offset_brings_a_note_forward_a_note_at_1000_with_offset_100_spawns_at_900()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 2, 0))), musicSeconds: 10, timeDataOffset: 100);
        duel.Play();
        duel.SeekTo(2.5);
        float before = 0;
        while (duel.Gm.CurrentPlayerNotes[2].Count == 0)
        {
            // Keeps the clock from before each step. When the loop ends, before and timer bracket
            // the spawn frame, and 900 must lie between them.
            before = duel.Spawner.timer;
            duel.Step();
        }
        Assert.True(before < 900, $"due at {before}");
        Assert.InRange(duel.Spawner.timer, 900, 900 + 1000.0 / 60);
        var note = duel.Gm.CurrentPlayerNotes[2][0];
        // The offset is taken off the note's own time, 1000 − 100 = 900, and not only off the
        // moment it spawns.
        Assert.Equal(900, note.chartTime);
        // Placed where it belongs at the end of its spawn frame: late by the part of the frame it was due.
        Assert.Equal(1920 - (duel.Spawner.timer - 900) * 0.768f, duel.DistanceOf(note), 0.05);
        duel.Step();
        // With the clock at 910 the note stands at 1920 − 10 × 0.768 = 1912.32. The same formula
        // must hold a frame later, so the placing at spawn and the movement after it agree without
        // a jump.
        Assert.Equal(1920 - (duel.Spawner.timer - 900) * 0.768f, duel.DistanceOf(note), 0.05);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Lane_code_6_is_lane_2_of_the_other_side_of_its_section(bool mustHitSection, bool playerNote)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(mustHitSection, (500, 6, 0))), musicSeconds: 10);
        duel.Play();
        // The spawner's clock starts 2.5 s after Play, so at 3.2 s it reads about 700 ms and the
        // note due at 500 is already out.
        duel.SeekTo(3.2);
        // Code 6 is 4 + 2: codes from 4 up switch sides and keep the lane left over. In a must-hit
        // section the note goes to the opponent, otherwise to the player.
        var note = playerNote ? Assert.Single(duel.Gm.CurrentPlayerNotes[2]) : Assert.Single(duel.Gm.CurrentEnemyNotes);
        Assert.Equal(2, note.type);
        Assert.Equal(playerNote, note.mustHitSection);
        Assert.Equal(0, playerNote ? duel.Gm.CurrentEnemyNotes.Count : duel.PlayerNotesInFlight);
        Assert.Same(playerNote ? duel.Spawner.PlayerNoteContainer : duel.Spawner.EnemyNoteContainer, note.Transform.Parent);
    }

    [Fact]
    public void An_opponent_note_sings_once_as_it_crosses_the_line_and_costs_the_player_nothing()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (1000, 1, 400))), musicSeconds: 10);
        var sung = new List<(int lane, float hold)>();
        duel.Play();
        duel.Gm.OnEnemySing += (lane, hold) => sung.Add((lane, hold));
        duel.SeekTo(5.98);
        Assert.Empty(sung);
        duel.SeekTo(6.02);
        Assert.Equal(new[] { (1, 400f) }, sung);
        // Runs well past the end of the 400 ms hold, which must not make the opponent sing again.
        duel.SeekTo(9);
        Assert.Single(sung);
        Assert.Equal((0, 0, 25), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void In_mashup_the_singer_changes_each_time_a_player_section_is_followed_by_an_opponent_one(bool mashup, int changes)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f,
            Section(true, (1000, 0, 0)),
            Section(true, (2000, 1, 0)),
            Section(false, (3000, 2, 0)),
            Section(true, (4000, 3, 0)),
            Section(false, (5000, 0, 0))), musicSeconds: 12);
        duel.Bot.Enabled = true;
        var at = new List<double>();
        duel.Spawner.MashupCharacterChanged += _ => at.Add(duel.SincePlay);
        duel.Play(Difficult.HARD, mashup);
        duel.SeekTo(12);
        // Of the four steps between sections, only the second to third and the fourth to fifth go
        // from player to opponent. Player to player and opponent to player change nothing.
        Assert.Equal(changes, at.Count);
        // 0.1 s before the first notes of the third and fifth sections reach the line (music 3 s and 5 s, 5 s after Play).
        for (int i = 0; i < changes; i++)
            Assert.InRange(at[i], 5 + (i == 0 ? 3 : 5) - 0.1 - 1e-6, 5 + (i == 0 ? 3 : 5) - 0.1 + 2.0 / 60);
        Assert.Equal(mashup, duel.Gm.IsMashup);
    }

    [Fact]
    public void Restarting_a_mashup_game_plays_it_again_in_mashup_mode()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0)), Section(false, (2000, 1, 0))), musicSeconds: 10);
        int changes = 0;
        duel.Spawner.MashupCharacterChanged += _ => changes++;
        duel.Play(Difficult.EASY, mashup: true);
        // At 4 s the opponent's note, due out at 4.5 s, has not spawned, so no change is pending
        // and the single one counted below comes from the restarted game.
        duel.SeekTo(4);
        duel.Gm.Restart();
        Assert.True(duel.Gm.IsMashup);
        Assert.Equal(Difficult.EASY, duel.Gm.songDiff);
        duel.SeekTo(12);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_singer_change_pending_when_a_mashup_game_restarts_belongs_to_the_old_game_and_never_comes()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0)), Section(false, (2000, 1, 0))), musicSeconds: 10);
        int changes = 0;
        duel.Spawner.MashupCharacterChanged += _ => changes++;
        duel.Play(Difficult.EASY, mashup: true);
        // The opponent section's first note is out at 4.5 s; its change would come at 6.9 s.
        duel.SeekTo(5);
        duel.Gm.Restart();
        // The old change would fall due 1.9 s after the restart and the new game's own only at 6.9
        // s. Three seconds of frames therefore lie past the first and short of the second.
        duel.Step(60 * 3);
        Assert.Equal(0, changes);
    }
}
