/*
 * Checks pausing a song, by the pause button and by the P key, and the three ways off the pause
 * screen: resume, home and restart. Each test builds a Duel with one short chart, calls Play,
 * seeks to a moment counted from Play and then acts as the player would. The music starts 5 s
 * after Play, so a note at 3.0 s of music is due at 8.0 s. Pausing sets the shared Time.TimeScale
 * to 0, so waits on the pause screen are run and measured in real time.
 */
using Engine.Core;
using Engine.Graphics;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class PauseTests
{
    /// <summary>
    /// One step at 60 frames a second, added to a boundary such as the 5 s count-in to land just
    /// past it.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>Player notes at 3.0 s and 3.5 s of music: the last is out 6.0 s after Play, and the game is won at 11.5 s when nothing stops it.</summary>
    private static Duel TwoNotes()
    {
        var duel = Duel.Start();
        // With the count-in, the notes are due at 5 + 3.0 = 8.0 s and 5 + 3.5 = 8.5 s after Play.
        // The music runs on to 20 s, so a win at 11.5 s does not wait for the track to end.
        duel.AddSong(Chart(1f, Section(true, (3000, 0, 0), (3500, 3, 0))), musicSeconds: 20);
        return duel;
    }

    [Fact]
    public void The_pause_button_cannot_be_pressed_during_the_count_in_and_can_once_the_music_plays()
    {
        using var duel = TwoNotes();
        duel.Play();
        var pause = duel.Screen.pauseButton!;
        // All three moments lie inside the 5 s count-in, the last just 0.1 s before its end.
        foreach (var at in new[] { 0.5, 2.0, 4.9 })
        {
            duel.SeekTo(at);
            Assert.False(pause.Interactable, $"at {at} s");
        }
        // The tap goes to a button that is not interactable, so neither the pause screen nor the
        // time scale may change.
        Tap(pause);
        Assert.False(duel.Screen.uiPause!.isPausing);
        Assert.Equal(1f, Time.TimeScale);
        duel.SeekTo(5 + Frame);
        Assert.True(pause.Interactable);
        Tap(pause);
        Assert.True(duel.Screen.uiPause.isPausing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(duel.Gm.IsPlaying);
    }

    [Fact]
    public void Resume_counts_3_2_1_for_1_0_0_8_0_8_s_of_real_time_and_play_goes_on_with_the_start_picture()
    {
        using var duel = TwoNotes();
        duel.Play();
        // One second into the music, the note due at 3.0 s is already on its way and still 2 s
        // from the line, so there is a moving note to watch freeze.
        duel.SeekTo(6);
        var note = Assert.Single(duel.Gm.CurrentPlayerNotes[0]);
        Tap(duel.Screen.pauseButton!);
        duel.RunRealTime(1);
        var countdown = duel.Screen.uiCountdown!;
        Tap(duel.Screen.uiPause!.buttonResume!);
        Assert.False(duel.Screen.uiPause.GameObject.ActiveSelf);

        // What the resume picture shows, frame by frame, until play goes on.
        var shown = new List<(double at, Sprite? picture)> { (0, countdown.imagePause!.Sprite) };
        // The list is seeded before any step, because the first picture is up as soon as Resume is
        // tapped.
        Assert.True(countdown.imagePause.GameObject.ActiveSelf);
        double start = duel.Harness.Clock;
        float frozenAt = duel.DistanceOf(note);
        while (!duel.Gm.IsPlaying)
        {
            // The count takes 2.6 s, so 3 s bounds the loop and a game that never resumes fails
            // instead of hanging.
            Assert.True(duel.Harness.Clock - start < 3, "play did not go on");
            Assert.False(duel.Screen.pauseButton!.Interactable);
            Assert.Equal(frozenAt, duel.DistanceOf(note));
            // The picture is read after the step, so the one that appears in the step that resumes
            // play is still recorded before the loop ends.
            duel.Step();
            var image = countdown.imagePause!;
            if (image.GameObject.ActiveSelf && (shown.Count == 0 || shown[^1].picture != image.Sprite))
                shown.Add((duel.Harness.Clock - start, image.Sprite));
        }
        var pictures = countdown.spritePause;
        Assert.Equal(new[] { pictures[3], pictures[2], pictures[1], pictures[0] }, shown.Select(s => s.picture));
        // The times add up: 1.0, then 1.0 + 0.8 = 1.8, then 1.8 + 0.8 = 2.6. Rounding to 0.02 s
        // removes floating-point error, yet a change one frame late, at 1.0167 s, would round to
        // 1.02 and fail.
        Assert.Equal(new[] { 0, 1.0, 1.8, 2.6 }, shown.Select(s => Math.Round(s.at * 50) / 50));
        // The start picture and the resumed game come in the same frame; the notes move on with the next step.
        Assert.Equal(duel.Harness.Clock - start, shown[3].at, 6);
        Assert.True(duel.Screen.pauseButton!.Interactable);
        Assert.False(countdown.imageBG!.GameObject.ActiveSelf);
        // On the next step the note moves on, straight to where the song as heard puts it.
        duel.Step();
        Assert.True(duel.DistanceOf(note) < frozenAt);
        // Distance is the seconds left times 768: with 1.0 s heard, (3.0 - 1.0) * 768 = 1536.
        Assert.Equal((3.0 - duel.HeardInFrame) * 768, duel.DistanceOf(note), 0.5);
    }

    [Fact]
    public void A_long_pause_asks_for_one_interstitial_at_11_s_and_the_count_starts_again_at_the_next_pause()
    {
        using var duel = TwoNotes();
        duel.Play();
        duel.SeekTo(5.5);
        Tap(duel.Screen.pauseButton!);
        double pausedAt = duel.Harness.Clock;
        duel.RunRealTime(12);
        var longPause = duel.Interstitials.Where(i => i.placement == "inter_long_in_pause_game").ToList();
        Assert.Single(longPause);
        Assert.Equal(11, longPause[0].at - pausedAt, 0.02);

        Tap(duel.Screen.uiPause!.buttonResume!);
        Assert.Contains(duel.Interstitials, i => i.placement == "inter_resume_pause_game");
        // Three seconds cover the 2.6 s resume count.
        duel.RunRealTime(3);
        Assert.True(duel.Gm.IsPlaying);
        Tap(duel.Screen.pauseButton!);
        pausedAt = duel.Harness.Clock;
        // 10.9 s stops just short of the mark and the next 0.2 s crosses it. Time carried over
        // from the first pause would bring the second request too early.
        duel.RunRealTime(10.9);
        Assert.Single(duel.Interstitials, i => i.placement == "inter_long_in_pause_game");
        duel.RunRealTime(0.2);
        longPause = duel.Interstitials.Where(i => i.placement == "inter_long_in_pause_game").ToList();
        Assert.Equal(2, longPause.Count);
        Assert.Equal(11, longPause[1].at - pausedAt, 0.02);
    }

    [Fact]
    public void Home_from_the_pause_screen_stops_the_game_behind_the_cover_and_it_is_never_won()
    {
        using var duel = TwoNotes();
        duel.Play();
        // Both notes are out and the end of the game is pending.
        duel.SeekTo(8.5);
        Assert.False(duel.Gm.IsPlaying);
        Tap(duel.Screen.pauseButton!);
        Tap(duel.Screen.uiPause!.buttonHome!);
        Assert.Contains(duel.Interstitials, i => i.placement == "inter_home_pause_game");
        // Time runs again at once, so a pending end that was not cancelled could still arrive; the
        // 20 s run below would show it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, duel.PlayerNotesInFlight);
        Assert.False(duel.Screen.my!.ReceivesTouches);

        // The pause screen stays up behind the cover for about a second: still there at 0.9 s,
        // gone by 1.1 s.
        duel.RunRealTime(0.9);
        Assert.True(duel.Screen.uiPause.GameObject.ActiveSelf);
        duel.RunRealTime(0.2);
        Assert.False(duel.Screen.uiPause.GameObject.ActiveSelf);
        Assert.False(duel.Gm.GameplayCamera!.GameObject.ActiveSelf);
        duel.RunRealTime(20);
        Assert.Empty(duel.Ends);
        Assert.Equal(-1, duel.Heard);
    }

    [Fact]
    public void Restart_from_the_pause_screen_starts_the_song_again_and_only_the_new_game_ends()
    {
        using var duel = TwoNotes();
        duel.Play();
        duel.SeekTo(8.5);
        duel.TapLane(2);
        Tap(duel.Screen.pauseButton!);
        Tap(duel.Screen.uiPause!.buttonRestart!);
        Assert.Contains(duel.Interstitials, i => i.placement == "inter_restart_pause_game");
        Assert.True(duel.Screen.my!.ReceivesTouches);

        duel.RunRealTime(1.0 + Frame);
        Assert.False(duel.Screen.uiPause.GameObject.ActiveSelf);
        // Nothing carries over from the old game: no score, no misses and the full 25 of battle
        // health.
        Assert.Equal((0, 0, 25), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        Assert.False(duel.Gm.IsPlaying);
        double restartedAt = duel.Harness.Clock;

        // The old game's end (due at 11.5 s of it) never comes; the new one is won 11.5 s after its start, once.
        duel.RunRealTime(11.4);
        Assert.Empty(duel.Ends);
        Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 1));
        Assert.Equal(11.5, duel.Harness.Clock - restartedAt, 0.05);
        duel.RunRealTime(10);
        // Ends gathers every result, so a late end from the old game would add a second entry
        // here.
        Assert.Equal(new[] { true }, duel.Ends);
    }
}

public sealed class PauseKeyTests
{
    [Fact]
    public void P_pauses_once_the_music_plays_and_a_lane_key_on_the_pause_screen_reaches_no_lane()
    {
        using var duel = Duel.Start();
        // The only note is 30 s into the music, so a key that reaches a lane at 6 s finds nothing
        // to hit and must show up as a miss.
        duel.AddSong(Chart(1f, Section(true, (30000, 0, 0))), musicSeconds: 40);
        duel.Play();
        duel.SeekTo(2);
        duel.PressKey(Engine.Input.Key.P);
        Assert.False(duel.Screen.uiPause!.isPausing);

        duel.SeekTo(6);
        duel.PressKey(Engine.Input.Key.P);
        Assert.True(duel.Screen.uiPause.isPausing);
        Assert.Equal(0f, Engine.Core.Time.TimeScale);

        // The lane keys only: the pause key there is the way back (SongKeysTests).
        foreach (var key in new[] { Engine.Input.Key.D, Engine.Input.Key.K, Engine.Input.Key.Left })
            duel.PressKey(key);
        Assert.Equal((0, 0, 25), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        Assert.True(duel.Screen.uiPause.isPausing);

        // Back in play, the same keys reach the lanes again.
        Tap(duel.Screen.uiPause.buttonResume!);
        Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 5));
        duel.PressKey(Engine.Input.Key.D);
        // This miss proves that D does reach a lane in play, so the unchanged figures above come
        // from the pause.
        Assert.Equal(1, duel.Gm.miss);
        duel.AssertNoErrors();
    }
}
