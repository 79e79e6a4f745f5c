using Engine.Input;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

/// <summary>The key above Tab plays the same song again at once, from the song or its win screen.</summary>
public sealed class InstantRetryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void During_the_song_it_takes_the_pause_screens_restart_paused_or_not(bool paused)
    {
        using var s = new EndScreens();
        s.Duel.Play();
        s.Duel.SeekTo(6);
        if (paused) Gameplay.Duel.Tap(s.Duel.Screen.pauseButton!);
        s.Key(Key.Grave);
        Assert.Equal(new[] { "inter_restart_pause_game" }, s.Placements);
        // A second press during the fade is the same restart.
        s.Key(Key.Grave);
        Assert.True(s.Duel.RunUntil(() => s.GamesStarted == 2, 3));
        s.RunFor(1);
        Assert.Equal(2, s.GamesStarted);
        Assert.Single(s.Placements);
        Assert.False(s.Duel.Screen.uiPause!.GameObject.ActiveSelf);
        Assert.Equal(1f, Engine.Core.Time.TimeScale);
        // The new game runs to its own win.
        Assert.True(s.Duel.RunUntil(() => s.Win.IsShow, 15));
        Assert.Equal(new[] { true }, s.Duel.Ends);
    }

    [Fact]
    public void On_the_win_screen_it_keeps_the_win_and_starts_the_song_again()
    {
        using var s = new EndScreens();
        s.PlayAndWin();
        s.Key(Key.Grave);
        Assert.True(s.Win.IsLeaving);
        Assert.Equal(new[] { UiWin.PlacementCollect }, s.Placements);
        Assert.True(s.Duel.RunUntil(() => s.GamesStarted == 2, 3));
        Assert.False(s.Win.IsShow);
        Assert.Equal(145, s.Gold);
        Assert.True(s.Duel.Screen.my!.ReceivesTouches);
    }

    [Fact]
    public void Before_any_song_the_key_does_nothing()
    {
        using var s = new EndScreens();
        s.Key(Key.Grave);
        s.RunFor(1);
        Assert.Equal(0, s.GamesStarted);
        Assert.Empty(s.Placements);
    }
}
