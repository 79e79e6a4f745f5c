using Engine.Input;
using Engine.UI;
using Halcyon.Tests.Rewards;
using Halcyon.UI;

namespace Halcyon.Tests.Gameplay;

/// <summary>The keys the settings show do what they say during a song: retry as bound, pause that toggles, Enter on the pause screen.</summary>
public sealed class SongKeysTests
{
    private static GameSettings Settings => GameServices.Settings!;

    /// <summary>A song of many notes, nobody pressing, 6 s in: its music plays and it is far from its end.</summary>
    private static EndScreens Playing()
    {
        var s = new EndScreens(manyNotes: true);
        s.Duel.Play();
        s.Duel.SeekTo(6);
        return s;
    }

    [Theory]
    // the key the retry action is given (null: the default R), the key pressed, whether the song starts again
    [InlineData(null, Key.R, true)]
    [InlineData(null, Key.Grave, true)]
    [InlineData(Key.Q, Key.Q, true)]
    [InlineData(Key.Q, Key.R, false)]
    [InlineData(Key.Q, Key.Grave, true)]
    public void During_a_song_the_retry_key_as_bound_restarts_it_paused_or_not(Key? boundTo, Key pressed, bool restarts)
    {
        foreach (bool paused in new[] { false, true })
        {
            using var s = new EndScreens();
            if (boundTo is { } key) Settings.KeyBindings = Settings.KeyBindings.With(BoundAction.Retry, key);
            s.Duel.Play();
            s.Duel.SeekTo(6);
            if (paused) Duel.Tap(s.Duel.Screen.pauseButton!);
            s.Key(pressed);
            s.RunFor(2);
            Assert.Equal(restarts ? 2 : 1, s.GamesStarted);
            Assert.Equal(restarts ? new[] { "inter_restart_pause_game" } : Array.Empty<string>(), s.Placements);
        }
    }

    [Fact]
    public void A_key_the_player_gave_to_a_lane_plays_that_lane_and_does_not_retry()
    {
        using var s = new EndScreens();
        Settings.KeyBindings = Settings.KeyBindings.With(BoundAction.Lane0, Key.Grave);
        s.Duel.Play();
        s.Duel.SeekTo(6);
        s.Key(Key.Grave);
        s.RunFor(2);
        Assert.Equal(1, s.GamesStarted);
        Assert.Empty(s.Placements);
    }

    public enum End { Win, Lose }

    [Theory]
    [InlineData(End.Win, UiWin.PlacementCollect)]
    [InlineData(End.Lose, "inter_retry_end_game_lose")]
    public void On_an_end_screen_the_retry_key_as_bound_plays_the_song_again(End end, string placement)
    {
        using var s = new EndScreens(manyNotes: end == End.Lose);
        Settings.KeyBindings = Settings.KeyBindings.With(BoundAction.Retry, Key.Q);
        if (end == End.Win) s.PlayAndWin();
        else s.PlayAndLose();
        s.RunFor(0.5);
        s.Key(Key.Q);
        Assert.Equal(new[] { placement }, s.Placements);
        Assert.True(s.Duel.RunUntil(() => s.GamesStarted == 2, 3));
    }

    [Theory]
    // the key the back action is given (null: the default Esc), the key pressed, whether the song pauses
    [InlineData(null, Key.Escape, true)]
    [InlineData(Key.Q, Key.Q, true)]
    [InlineData(Key.Q, Key.Escape, false)]
    public void During_a_song_the_back_key_as_bound_pauses_it(Key? boundTo, Key pressed, bool pauses)
    {
        using var s = Playing();
        if (boundTo is { } key) Settings.KeyBindings = Settings.KeyBindings.With(BoundAction.Back, key);
        s.Key(pressed);
        Assert.Equal(pauses, s.Duel.Screen.uiPause!.isPausing);
        Assert.Equal(!pauses, s.Duel.Gm.IsPlaying);
    }

    public enum Resume { PauseKey, Enter, Button }

    [Theory]
    [InlineData(Resume.PauseKey)]
    [InlineData(Resume.Enter)]
    [InlineData(Resume.Button)]
    public void The_pause_screen_resumes_by_the_pause_key_by_Enter_at_once_or_by_its_button_all_the_same_way(Resume way)
    {
        using var s = Playing();
        var duel = s.Duel;
        var pause = duel.Screen.uiPause!;
        duel.PressKey(Key.P);
        Assert.True(pause.isPausing);
        // The focus starts on Resume, and shows.
        Assert.Same(pause.buttonResume!.GameObject, FocusSystem.Focused);
        Assert.True(FocusSystem.RingShown);

        switch (way)
        {
            case Resume.PauseKey: duel.PressKey(Key.P); break;
            case Resume.Enter: duel.PressKey(Key.Enter); break;
            default: Duel.Tap(pause.buttonResume); break;
        }
        Assert.False(pause.isPausing);
        Assert.Equal(new[] { "inter_resume_pause_game" }, s.Placements);
        Assert.False(duel.Gm.IsPlaying);
        Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 5));
        // And the pause key pauses again.
        duel.PressKey(Key.P);
        Assert.True(pause.isPausing);
        duel.AssertNoErrors();
    }

    [Fact]
    public void Paused_with_the_mouse_Enter_still_resumes_at_its_first_press()
    {
        using var s = Playing();
        var duel = s.Duel;
        var pause = duel.Screen.uiPause!;
        // The mouse moves onto the pause button and clicks it, as the window reports it.
        var at = EventSystem.Center(duel.Screen.pauseButton!.RectTransform);
        foreach (var (p, down) in new[] { (at + new System.Numerics.Vector2(40, 40), false), (at, false), (at, true), (at, false) })
        {
            InputState.BeginFrame();
            InputState.SetPointer(p, down);
            duel.Step();
        }
        InputState.BeginFrame();
        Assert.True(pause.isPausing);
        Assert.Same(pause.buttonResume!.GameObject, FocusSystem.Focused);
        Assert.True(FocusSystem.RingShown);
        duel.PressKey(Key.Enter);
        Assert.False(pause.isPausing);
        Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 5));
    }

    [Fact]
    public void A_pause_opens_on_Resume_whatever_was_focused_when_it_last_closed()
    {
        using var s = Playing();
        var duel = s.Duel;
        var pause = duel.Screen.uiPause!;
        duel.PressKey(Key.P);
        // Down to Home and back up to Restart, then the pause key resumes.
        duel.PressKey(Key.Down);
        duel.PressKey(Key.Down);
        duel.PressKey(Key.Up);
        Assert.Same(pause.buttonRestart!.GameObject, FocusSystem.Focused);
        duel.PressKey(Key.P);
        Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 5));

        duel.PressKey(Key.P);
        Assert.Same(pause.buttonResume!.GameObject, FocusSystem.Focused);
        duel.PressKey(Key.Enter);
        Assert.False(pause.isPausing);
        Assert.Equal(1, s.GamesStarted);
    }
}
