/*
 * Checks the way from a chart to a practice run: sections laid out in seconds, the screen opened
 * from a song's row, and the choices made there handed to the game. The first test calls
 * SongSections directly, the second works the lobby by keyboard, and the third drives the screen
 * inside a Duel. There the start, loop end and rate build on one another, so the order of the taps
 * matters, and Start passes them on as the game's PlayMode.
 */
using Halcyon.Database;
using Halcyon.UI;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>The practice screen: a song's sections on a strip, the run's start and loop chosen there, and the run it starts.</summary>
public sealed class PracticeScreenTests
{
    [Fact]
    public void A_charts_sections_are_laid_out_in_time_each_reaching_to_the_next()
    {
        var chart = Chart(1f,
            Section(false, (4000, 0, 0), (5000, 1, 0)),
            Section(true),
            Section(true, (1000, 0, 0), (2500, 2, 600)),
            Section(true, (8000, 3, 3000)));
        // The offset is taken off each time: 4.0 - 0.5 = 3.5. Sections come out in time order, not
        // chart order, and the one without notes is dropped. The last ends with its hold, 8.0 +
        // 3.0 - 0.5 = 10.5, past the 9 s of music.
        var sections = SongSections.Of(chart, offsetMs: 500, songSeconds: 9);
        Assert.Equal(new[]
        {
            new SongSection(0.5, 3.5, true),
            new SongSection(3.5, 7.5, false),
            new SongSection(7.5, 10.5, true), // the last hold outlasts the music
        }, sections);
    }

    [Fact]
    public void A_songs_practice_opens_from_its_row_by_keyboard()
    {
        using var lobby = Halcyon.Tests.Lobby.LobbyWorld.Start();
        var row = lobby.Row("Tutorial");
        // Focus is put on the play button first, so that a single Tab has a known place to move
        // from.
        Engine.UI.FocusSystem.Focus(row.btnPlay!.GameObject);
        lobby.Press(Engine.Input.Key.Tab);
        Assert.Same(row.btnPractice!.GameObject, Engine.UI.FocusSystem.Focused);
        lobby.Press(Engine.Input.Key.Enter);
        Assert.Equal(FlowScreen.Practice, lobby.Flow.Current);
        Assert.Contains("Tutorial", lobby.Flow.practice!.txtSong!.Text);
        lobby.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_strip_chooses_where_the_run_starts_and_where_its_loop_ends_and_Start_plays_that_run()
    {
        using var duel = Duel.Start();
        var song = duel.AddSong(Chart(1f,
            Section(true, (1000, 0, 0)), Section(false, (3000, 1, 0)), Section(true, (5000, 2, 0)), Section(true, (7000, 3, 0))), musicSeconds: 9);
        var flow = Halcyon.Tovo.GameManager.Instance!.flow!;
        Assert.True(flow.OpenPractice(song, Difficult.NORMAL));
        duel.Step();
        var practice = flow.practice!;
        Assert.Equal(FlowScreen.Practice, flow.Current);
        Assert.Equal(4, practice.Sections.Count);

        // A click at 60 % of the strip (5.4 s of 9) starts from the section at 5 s, a second before its note.
        practice.PickOnStrip(0.6f);
        Assert.Equal((2, 4.0), (practice.StartSection, practice.StartSeconds));
        // The chosen section runs from 5 s to the next one's first note, so the loop ends at 7 s.
        Tap(practice.btnLoopLater!);
        Assert.Equal(7.0, practice.LoopEndSeconds);
        // One section back is the note at 3 s, less the second of lead: 2.0. The loop end stays
        // put, so the loop now spans two sections.
        Tap(practice.btnStartEarlier!);
        Assert.Equal((1, 2.0, 7.0), (practice.StartSection, practice.StartSeconds, practice.LoopEndSeconds));
        duel.PressKey(Engine.Input.Key.Equal);
        Assert.Equal("0.80×", practice.txtRate!.Text);
        Assert.Equal("Start 0:02  ·  loop to 0:07", practice.txtMarks!.Text);

        Tap(practice.btnStart!);
        Assert.True(duel.RunUntil(() => duel.Gm.IsCountingIn, 10));
        var play = duel.Gm.PlayMode;
        Assert.True(play.Practice);
        // The run carries the marks exactly as chosen, and the pitch does not follow the slower
        // rate.
        Assert.Equal((0.8, 2.0, 7.0, false), (play.Rate, play.StartSeconds, play.LoopEndSeconds, play.PitchFollowsRate));
        Assert.False(practice.IsShow);
        duel.AssertNoErrors();
    }
}
