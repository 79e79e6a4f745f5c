using Engine.Core;
using Halcyon.Database;
using Halcyon.Tovo;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

[Collection("Game")]
public sealed class SpawnerTests
{
    [Fact]
    public void Two_notes_due_at_the_same_moment_come_out_on_consecutive_frames()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0), (1000, 3, 0))), musicSeconds: 10);
        duel.Play();
        int? frameLane0 = null, frameLane3 = null;
        while (frameLane3 == null && duel.SincePlay < 5)
        {
            duel.Step();
            if (frameLane0 == null && duel.Gm.CurrentPlayerNotes[0].Count == 1) frameLane0 = Time.FrameCount;
            if (frameLane3 == null && duel.Gm.CurrentPlayerNotes[3].Count == 1) frameLane3 = Time.FrameCount;
        }
        Assert.NotNull(frameLane0);
        Assert.Equal(frameLane0 + 1, frameLane3);
        // Each note is placed where its moment puts it, so the later one is not a frame behind.
        var first = duel.Gm.CurrentPlayerNotes[0][0];
        var second = duel.Gm.CurrentPlayerNotes[3][0];
        duel.Step();
        Assert.Equal(duel.DistanceOf(first), duel.DistanceOf(second), 0.01);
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
            before = duel.Spawner.timer;
            duel.Step();
        }
        Assert.True(before < 900, $"due at {before}");
        Assert.InRange(duel.Spawner.timer, 900, 900 + 1000.0 / 60);
        var note = duel.Gm.CurrentPlayerNotes[2][0];
        Assert.Equal(900, note.chartTime);
        // Placed where it belongs at the end of its spawn frame: late by the part of the frame it was due.
        Assert.Equal(1920 - (duel.Spawner.timer - 900) * 0.768f, duel.DistanceOf(note), 0.05);
        duel.Step();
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
        duel.SeekTo(3.2);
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
        duel.Step(60 * 3);
        Assert.Equal(0, changes);
    }
}
