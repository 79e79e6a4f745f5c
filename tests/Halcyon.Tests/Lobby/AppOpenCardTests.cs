using Engine.Input;
using Engine.UI;
using Halcyon.Services;
using Halcyon.Tests.Services;
using Halcyon.Tests.Support;

namespace Halcyon.Tests.Lobby;

/// <summary>The app-open card of a first launch: who sees it, and where the keyboard is once it is closed.</summary>
public sealed class AppOpenCardTests
{
    private static HouseFullScreenView? Card =>
        HouseAdNetwork.Instance?.FullScreen is HouseFullScreenView { Format: HouseAdFormat.AppOpen } card ? card : null;

    public enum Run { Player, Play, Autoplay }

    public static TheoryData<Run, bool> Runs => new()
    {
        { Run.Player, true },
        { Run.Play, false },
        { Run.Autoplay, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Only_a_players_own_launch_gets_the_card_and_play_starts_its_song_at_once(Run run, bool cardShown)
    {
        TestWorld.Ensure();
        GameServices.Launch = run switch
        {
            Run.Play => new LaunchOptions { PlaySong = "Tutorial" },
            Run.Autoplay => new LaunchOptions { Autoplay = true },
            _ => new LaunchOptions(),
        };
        using var game = GameHarness.Start(ads: AdTests.Fill(0, 0, appOpen: 1));
        // The card's load answers 0.1 s after the network starts, well within the loading screen; once up it stays until closed.
        Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null
            && (run != Run.Play || Tovo.GameManager.Instance?.flow?.InSong == true), maxSeconds: 15));

        Assert.Equal(cardShown, Card != null);
    }

    [Fact]
    public void Once_the_card_of_a_first_launch_is_closed_the_focus_is_on_the_first_owned_songs_play()
    {
        using var lobby = LobbyWorld.Start(ads: AdTests.Fill(0, 0, appOpen: 1));
        Assert.True(lobby.RunUntil(() => Card != null, maxSeconds: 2), "no app-open card was shown");
        Card!.Close();
        lobby.Step(2);

        Assert.Same(lobby.Row("Tutorial").btnPlay!.GameObject, FocusSystem.Focused);
        // Enter plays it, as in a lobby the card never stood over.
        lobby.Press(Key.Enter);
        Assert.Equal(Halcyon.UI.FlowScreen.Lobby, lobby.Flow.Current);
        Assert.True(lobby.RunUntil(() => lobby.Flow.InSong, maxSeconds: 5));
    }

    public static TheoryData<double, bool, bool> Returns => new()
    {
        { 1, false, false },
        { LoadingStartManager.DefaultMinAwaySeconds - 1, false, false },
        { LoadingStartManager.DefaultMinAwaySeconds, false, true },
        // Back to a song's pause screen: the player is in the middle of the song.
        { LoadingStartManager.DefaultMinAwaySeconds, true, false },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_return_to_the_window_brings_the_card_only_after_long_enough_away_and_never_over_a_paused_song(double awaySeconds, bool inSong, bool cardShown)
    {
        using var lobby = LobbyWorld.Start(ads: AdTests.Fill(0, 0, appOpen: 1));
        Assert.True(lobby.RunUntil(() => Card != null, maxSeconds: 2), "no app-open card was shown");
        Card!.Close();
        Assert.True(lobby.RunUntil(() => LumenTeam.Sdk.Services.Ads.AppOpenAdManager.Instance.IsAdAvailable, maxSeconds: 1));
        if (inSong)
        {
            lobby.PrepareAudio("Tutorial");
            lobby.Flow.StartSong("Tutorial", Database.Difficult.EASY, false);
            Assert.True(lobby.RunUntil(() => lobby.Gm is { IsPlaying: true, IsCountingIn: false }, maxSeconds: 10));
        }

        Engine.Core.AppPause.Set(Engine.Core.AppPause.WindowAway, true);
        lobby.RunFor(awaySeconds);
        Engine.Core.AppPause.Set(Engine.Core.AppPause.WindowAway, false);
        lobby.RunFor(AdTiming.QuietAfterPress + 0.1);

        Assert.Equal(cardShown, Card != null);
        if (inSong) Assert.Equal(Halcyon.UI.FlowScreen.Paused, lobby.Flow.Current);
    }

    // Under an ad the window's going is noticed on the next frame, so these stand a frame's width and more clear of the limit.
    public static TheoryData<double, bool, bool> ReturnsUnderAnAd => new()
    {
        { LoadingStartManager.DefaultMinAwaySeconds - 1, false, false },
        { LoadingStartManager.DefaultMinAwaySeconds + 0.5, false, true },
        // Back to the ad still on screen: that ad greets the return, and no card follows it.
        { LoadingStartManager.DefaultMinAwaySeconds + 0.5, true, false },
    };

    [Theory]
    [MemberData(nameof(ReturnsUnderAnAd))]
    public void A_window_that_goes_while_an_interstitial_is_up_is_timed_away_and_its_return_brings_no_second_ad_at_once(double awaySeconds, bool backBeforeClose, bool cardShown)
    {
        using var lobby = LobbyWorld.Start(ads: AdTests.Fill(0, 1, appOpen: 1));
        Assert.True(lobby.RunUntil(() => Card != null, maxSeconds: 2), "no app-open card was shown");
        Card!.Close();
        Assert.True(lobby.RunUntil(() => LumenTeam.Sdk.Services.Ads.AppOpenAdManager.Instance.IsAdAvailable
            && LumenTeam.Sdk.Services.Ads.AdManager.Instance!.MaxMediation!.IsLoadInterstitial(), maxSeconds: 2));
        LumenTeam.Sdk.Services.Ads.AdManager.Instance!.ShowInterstitial("inter_out_shop", (int)LumenTeam.Sdk.Services.Ads.AdEnums.ShowType.INTERSTITIAL);
        lobby.RunFor(HouseAdView.DeafSeconds);
        var interstitial = Assert.IsType<HouseFullScreenView>(HouseAdNetwork.Instance!.FullScreen);

        Engine.Core.AppPause.Set(Engine.Core.AppPause.WindowAway, true);
        lobby.RunFor(awaySeconds);
        if (!backBeforeClose) interstitial.Close();
        Engine.Core.AppPause.Set(Engine.Core.AppPause.WindowAway, false);
        lobby.Step();
        if (backBeforeClose)
        {
            lobby.RunFor(2);
            interstitial.Close();
        }
        lobby.RunFor(AdTiming.QuietAfterPress + 0.1);

        Assert.Equal(cardShown, Card != null);
    }
}
