using Engine.Core;
using Halcyon.Services;
using Halcyon.Tovo;
using LumenTeam.Sdk.Services.Ads;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>A full-screen ad never lets the duel run on unseen beneath it.</summary>
public sealed class AdOverDuelTests
{
    /// <summary>Interstitials always filled (loads take 0.1 s); player notes at 3.0 s and 3.5 s of 20 s of music.</summary>
    private static Duel WithInterstitials()
    {
        var duel = Duel.Start(ads: Services.AdTests.Fill(video: 0, interstitial: 1));
        duel.AddSong(Chart(1f, Section(true, (3000, 0, 0), (3500, 3, 0))), musicSeconds: 20);
        LoadedAd(duel);
        return duel;
    }

    private static void LoadedAd(Duel duel) =>
        Assert.True(duel.RunUntil(() => AdManager.Instance!.MaxMediation!.IsLoadInterstitial(), 15), "no interstitial loaded");

    /// <summary>An interstitial put up at once, past the ad timing that keeps the game's own requests off the duel.</summary>
    private static HouseFullScreenView ShowAd(string placement)
    {
        AdManager.Instance!.ShowInterstitial(placement, (int)AdEnums.ShowType.INTERSTITIAL);
        Assert.True(GameplayManager.FullScreenAdInFront, "the interstitial did not open");
        return (HouseFullScreenView)HouseAdNetwork.Instance!.FullScreen!;
    }

    [Fact]
    public void The_ad_of_the_play_button_is_closed_before_the_count_in_begins()
    {
        using var duel = WithInterstitials();
        var ad = ShowAd("inter_play_song_" + SongId);
        duel.Play();
        duel.RunRealTime(8);
        Assert.False(duel.Gm.SongClock.Running);
        Assert.Equal(-1, duel.Heard);

        ad.Close();
        Assert.True(duel.RunUntil(() => duel.Gm.SongClock.Running, 1));
        double countInFrom = duel.SincePlay;
        Assert.True(duel.RunUntil(() => duel.Heard >= 0, 10));
        Assert.Equal(GameplayManager.LeadIn, duel.SincePlay - countInFrom, 1);
        duel.AssertNoErrors();
    }

    [Fact]
    public void An_ad_holds_the_count_in_until_it_closes_and_pauses_a_playing_song_until_the_player_resumes()
    {
        using var duel = WithInterstitials();
        duel.Play();
        duel.SeekTo(2);
        double held = duel.Gm.SongTime;
        var ad = ShowAd("inter_during_count_in");
        Assert.Equal(0f, Time.TimeScale);
        duel.RunRealTime(3);
        Assert.Equal(held, duel.Gm.SongTime, 6);
        Assert.False(duel.Screen.uiPause!.isPausing);
        ad.Close();
        // The count-in goes on where it stood: three more seconds to the music.
        Assert.True(duel.RunUntil(() => duel.Heard >= 0, 10));
        Assert.Equal(GameplayManager.LeadIn, duel.SincePlay, 1);

        duel.SeekTo(6);
        LoadedAd(duel);
        held = duel.Gm.SongTime;
        ad = ShowAd("inter_during_song");
        Assert.True(duel.Screen.uiPause.isPausing);
        Assert.False(duel.Gm.IsPlaying);
        Assert.Equal(0f, Time.TimeScale);
        duel.RunRealTime(3);
        ad.Close();
        duel.RunRealTime(1);
        // Back from the ad, the pause screen waits for the player; nothing moved meanwhile.
        Assert.True(duel.Screen.uiPause.isPausing);
        Assert.Equal(held, duel.Gm.SongTime, 6);
        Assert.Equal((0, 0), (duel.Gm.score, duel.Gm.miss));

        LoadedAd(duel);
        Tap(duel.Screen.uiPause.buttonResume!);
        // The resume's own ad falls on the press, and its moment is gone once the 3-2-1 runs: it never opens.
        duel.Step(2);
        Assert.Null(World.FindLive<AdTiming>()!.Waiting);
        Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 5));
        duel.RunRealTime(AdTiming.MomentSeconds);
        Assert.Null(HouseAdNetwork.Instance!.FullScreen);
        Assert.Null(World.FindLive<AdTiming>()!.Waiting);
        duel.AssertNoErrors();
    }

    [Fact]
    public void An_interstitial_asked_for_during_the_count_in_waits_through_the_song_and_is_dropped_without_stopping_it()
    {
        using var duel = WithInterstitials();
        duel.Play();
        duel.SeekTo(2);
        HalcyonAdManager.ShowInterstitial("inter_long_in_lobby");
        duel.Step();
        Assert.False(GameplayManager.FullScreenAdInFront);
        Assert.Equal("inter_long_in_lobby", World.FindLive<AdTiming>()!.Waiting);

        // The count-in runs on to the music, and the song plays with nothing in front of it.
        Assert.True(duel.RunUntil(() => duel.Heard >= 0, 4));
        Assert.Equal(GameplayManager.LeadIn, duel.SincePlay, 1);
        duel.RunRealTime(AdTiming.MomentSeconds - 3);
        Assert.Null(HouseAdNetwork.Instance!.FullScreen);
        Assert.Null(World.FindLive<AdTiming>()!.Waiting);
        duel.AssertNoErrors();
    }
}
