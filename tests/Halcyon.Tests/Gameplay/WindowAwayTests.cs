using Engine.Core;
using Halcyon.Tovo;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>A song the player cannot see does not run on: leaving the window pauses it.</summary>
public sealed class WindowAwayTests
{
    private static Duel Started()
    {
        var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (3000, 0, 0), (9000, 3, 0))), musicSeconds: 20);
        duel.Play();
        return duel;
    }

    public static TheoryData<bool> Settings => new() { true, false };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Leaving_the_window_mid_song_pauses_it_unless_turned_off_and_only_the_pause_screen_resumes_it(bool pauseWhenAway)
    {
        using var duel = Started();
        GameServices.Settings!.PauseWhenAway = pauseWhenAway;
        duel.SeekTo(6);
        Assert.True(duel.Gm.IsPlaying);

        AppPause.Set(AppPause.WindowAway, true);
        duel.RunRealTime(2);
        Assert.Equal(pauseWhenAway, duel.Screen.uiPause!.isPausing);
        Assert.Equal(!pauseWhenAway, duel.Gm.IsPlaying);
        AppPause.Set(AppPause.WindowAway, false);
        duel.RunRealTime(2);
        Assert.Equal(pauseWhenAway, duel.Screen.uiPause.isPausing);
        // Turned off, the song ran on unseen and its note at 3 s went by.
        Assert.Equal(pauseWhenAway ? 0 : 1, duel.Gm.miss);

        if (pauseWhenAway)
        {
            Tap(duel.Screen.uiPause.buttonResume!);
            Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 5));
        }
        duel.AssertNoErrors();
    }

    [Fact]
    public void Leaving_the_window_during_the_count_in_holds_it_until_the_window_is_back()
    {
        using var duel = Started();
        duel.SeekTo(2);
        double held = duel.Gm.SongTime;
        AppPause.Set(AppPause.WindowAway, true);
        duel.RunRealTime(3);
        Assert.Equal(held, duel.Gm.SongTime, 6);
        AppPause.Set(AppPause.WindowAway, false);
        Assert.True(duel.RunUntil(() => duel.Heard >= 0, 4));
        // Game time stood still while away: the music came in five seconds of it after the start.
        Assert.Equal(GameplayManager.LeadIn, duel.SincePlay, 1);
        duel.AssertNoErrors();
    }
}
