/*
 * Follows a song from its row's play button to the duel and back: the interstitial, the cover, the
 * start, the win screen and the return to the same row. It also checks the starts that must not
 * happen, because the audio cannot be decoded or no video is available, and that these count no
 * play. Tests that reach the duel call PrepareAudio first, since audio loads on a worker in real
 * time while the simulated clock runs ahead. Events and Interstitials hold what the lobby has
 * recorded since it was reached, so their exact contents show that nothing extra was sent.
 */
using Engine.Input;
using Engine.UI;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Services;
using Halcyon.Tests.Catalogue;
using Halcyon.Tovo;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.Tests.Lobby;

public sealed class PlayFlowTests
{
    [Fact]
    public void A_play_buttons_interstitial_opens_over_the_cover_a_second_after_the_click_and_the_count_in_waits_for_it()
    {
        using var lobby = LobbyWorld.Start(ads: Services.AdTests.Fill(video: 0, interstitial: 1));
        // The ad has to be loaded before the click, or the song would have none to wait for.
        Assert.True(lobby.RunUntil(() => LumenTeam.Sdk.Services.Ads.AdManager.Instance!.MaxMediation!.IsLoadInterstitial(), 15));
        // Not the player's very first song.
        lobby.Data.SetPlayFirstTime();
        lobby.PrepareAudio("Tutorial");
        // Looked up afresh on each call, because the view exists only while a full-screen ad is
        // up; null means there is none.
        HouseFullScreenView? Ad() => HouseAdNetwork.Instance!.FullScreen as HouseFullScreenView;

        lobby.Click(lobby.Row("Tutorial").btnPlay!);
        double clicked = lobby.Clock;
        Assert.True(lobby.RunUntil(() => Ad() != null, 3), "the song's interstitial never opened");
        // The tiny allowance below absorbs rounding in the summed frame times; the 0.1 s above
        // allows for the frames on which the ad is opened and noticed.
        Assert.InRange(lobby.Clock - clicked, AdTiming.QuietAfterPress - 1e-6, AdTiming.QuietAfterPress + 0.1);
        Assert.True(lobby.Flow.IsCovered);

        // Without an ad a song starts about 1.5 s after the press, so after 3 s only the open ad
        // can be holding back the count-in.
        lobby.RunFor(3);
        Assert.False(lobby.Gm.IsCountingIn);
        lobby.RunFor(HouseAdView.DeafSeconds);
        Ad()!.Close();
        Assert.True(lobby.RunUntil(() => lobby.Gm.IsCountingIn, 2), "the song did not start after its ad");
    }

    [Fact]
    public void The_lobby_opens_on_the_first_tab_with_the_focus_on_the_first_owned_song_and_the_tabs_in_their_order()
    {
        using var lobby = LobbyWorld.Start();
        var tabs = lobby.Songs.categoryContent!;
        // Read from the children in order, which is the order on screen; the dictionary of tabs
        // would not prove that.
        var labels = Enumerable.Range(0, tabs.ChildCount)
            .Select(i => tabs.GetChild(i).GameObject.GetComponent<UICategory>()!.txtCategory!.Text).ToList();
        Assert.Equal(new[] { "First Steps", "热 & 新", "Velvet Hour", "人人都唱", "Neon Circuit", "Wildwood", "Midnight Masque", "敬请期待..." }, labels);
        Assert.Equal("First Steps", lobby.Songs.currentCategory);
        Assert.True(lobby.Songs.listCategoryUI["First Steps"].IsActive);

        var tutorial = lobby.Row("Tutorial");
        Assert.Same(tutorial.btnPlay!.GameObject, FocusSystem.Focused);
        Assert.NotNull(FocusSystem.RingCanvas);
        // Locked songs offer the unlock for 500 and a play for a video.
        var brindle = lobby.Row("Brindle");
        // A locked row swaps play for buy and adds the video button, so exactly which buttons are
        // active tells an owned song from a locked one.
        Assert.True(brindle.btnBuy!.GameObject.ActiveSelf);
        Assert.Equal("500", brindle.textPrice!.Text);
        Assert.False(brindle.btnPlay!.GameObject.ActiveSelf);
        Assert.True(brindle.btnPlayAds!.GameObject.ActiveSelf);
        // A side button shows only when its screen exists.
        Assert.True(lobby.Screen.btnLuckySpin!.GameObject.ActiveSelf);
        Assert.True(lobby.Screen.btnSkin!.GameObject.ActiveSelf);
        Assert.True(lobby.Screen.btnDailyReward!.GameObject.ActiveSelf);
        // The expectation follows whether the settings screen exists, so this holds with or
        // without one.
        Assert.Equal(lobby.Ui.uiSetting != null, lobby.Screen.btnSetting!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_banner_ad_up_the_arrows_and_enter_still_work_the_song_list()
    {
        // The two settings differ only in their second number, 0 in general and 1 for the banner,
        // so the banner is the format that comes up.
        var bannersOnly = new FixedHouseAdSettings(new HouseAdFormatSettings(0.1f, 0, 0, 1));
        bannersOnly.PerFormat[HouseAdFormat.Banner] = new HouseAdFormatSettings(0.1f, 1, 0, 1);
        using var lobby = LobbyWorld.Start(ads: bannersOnly);
        Assert.True(lobby.Harness.RunUntilServicesStarted());
        Assert.True(lobby.RunUntil(() => Engine.Core.World.FindLive<HouseBannerView>() is { IsActiveAndEnabled: true }, 30), "no banner was shown");
        lobby.Step();
        // The banner brings a canvas of its own. The focus must still be on the song list after it
        // appears, and Down must go to the next row rather than into the banner.
        Assert.Same(lobby.Row("Tutorial").btnPlay!.GameObject, FocusSystem.Focused);
        lobby.Press(Key.Down);
        Assert.Same(lobby.Row("Quennet").btnPlay!.GameObject, FocusSystem.Focused);
        // The focus ring must not be drawn on the banner's canvas. The check also passes when
        // there is no ring canvas at all.
        Assert.Null(FocusSystem.RingCanvas?.GameObject.GetComponent<HouseBannerView>());
    }

    [Fact]
    public void Enter_starts_the_focused_song_through_the_cover_and_home_returns_to_its_row_on_the_same_tab()
    {
        using var lobby = LobbyWorld.Start();
        lobby.OpenTab("Velvet Hour");
        lobby.Step();
        // The tab's first song is unlocked so that it has a play button to focus. The order
        // matters: the reload rebuilds the rows from the new record, and only then can
        // FocusDefault find it.
        lobby.Data.UnlockSongData("Lunette");
        lobby.Songs.ReloadCurrentCategory();
        lobby.Songs.FocusDefault();
        lobby.Step();
        // Turns the focused object into a song name by its place in the list, which relies on
        // songList and ShownSongs keeping the same order.
        string FocusedSong() => lobby.Songs.ShownSongs[lobby.Songs.songList!.IndexOf(FocusSystem.Focused)].song;
        Assert.Equal("Lunette", FocusedSong());
        lobby.Press(Key.Down);
        Assert.Equal("Saffrey", FocusedSong());
        lobby.Press(Key.Up);
        Assert.Equal("Lunette", FocusedSong());
        // On a focused row Right steps the difficulty, here from EASY to NORMAL. The song, the
        // play_normal event and the row after the return must all show it.
        lobby.Press(Key.Right);
        lobby.PrepareAudio("Lunette");

        double? started = null;
        float coverAtStart = -1;
        int playedBefore = lobby.Data.GetSongData("Lunette").PlayedAmount;
        // Subscribed before the key press, so that the start cannot be missed.
        lobby.Gm.Started += OnStarted;
        double pressed = lobby.Clock;
        lobby.Press(Key.Enter);
        try
        {
            Assert.True(lobby.RunUntil(() => started != null, 10));
        }
        finally { lobby.Gm.Started -= OnStarted; }

        // 0.5 s of fade and 1 s behind the cover; the duel begins as the cover starts to lift.
        Assert.InRange(started!.Value - pressed, 1.5 - 0.05, 1.5 + 0.1);
        Assert.InRange(coverAtStart, 0.9f, 1f);
        Assert.Equal(playedBefore + 1, lobby.Data.GetSongData("Lunette").PlayedAmount);
        Assert.Equal(Difficult.NORMAL, lobby.Gm.songDiff);
        Assert.Equal(new[] { "play_song_Lunette", "play_normal" }, lobby.Events);
        // The very first song asks for no interstitial and marks the first play.
        Assert.Empty(lobby.Interstitials);
        // Despite its name this flag reads true once the first play has been marked.
        Assert.True(lobby.Data.GetIsPlayingFirstTime());
        Assert.False(lobby.Ui.uiLobby!.GameObject.ActiveInHierarchy);

        // The song is stopped and won by hand, which spares the test from playing it through.
        lobby.Gm.Stop();
        lobby.Gm.WinGame();
        lobby.Step();
        // The win screen opens; its plain collect goes home.
        Assert.True(lobby.RunUntil(() => lobby.Ui.uiWin?.IsShow == true && lobby.Ui.uiWin.btnCollectGold!.Interactable, 10));
        lobby.Ui.uiWin!.btnCollectGold!.OnClick.Invoke();
        // The lobby becomes active while the cover is still over it, so the wait also needs the
        // cover to be gone.
        Assert.True(lobby.RunUntil(() => lobby.Ui.uiLobby.GameObject.ActiveInHierarchy && lobby.Ui.loading!.GameObject.ActiveSelf == false, 20));
        lobby.Step();
        Assert.Equal("Velvet Hour", lobby.Songs.currentCategory);
        // RowOf is used rather than Row, which would scroll to the song itself and hide a list
        // that came back at the wrong place.
        Assert.Same(lobby.Songs.RowOf("Lunette")!.btnPlay!.GameObject, FocusSystem.Focused);
        // The row kept the difficulty the player chose.
        Assert.Equal(Difficult.NORMAL, lobby.Songs.RowOf("Lunette")!.currentDiff);

        // From now on a play button asks for its interstitial first.
        lobby.Interstitials.Clear();
        // The first play is marked by now, so the same key asks for the ad within the two frames
        // of the press.
        lobby.Press(Key.Enter);
        Assert.Equal(new[] { "inter_play_song_Lunette" }, lobby.Interstitials);

        // Reads the clock and the cover inside the event itself; by the time RunUntil returns, the
        // cover may have lifted further.
        void OnStarted(GameplayManager gm)
        {
            started = lobby.Clock;
            coverAtStart = lobby.Ui.loading!.Alpha;
        }
    }

    [Fact]
    public void A_song_whose_audio_cannot_be_decoded_shows_the_dialog_and_counts_and_charges_nothing()
    {
        using var lobby = LobbyWorld.Start(dir =>
        {
            var folder = UserSongFolder.Write(Path.Combine(dir, "songs"), "Broken Tape");
            WriteAdpcmWav(Path.Combine(folder, "instrumental.wav"), seconds: 30);
        });
        // Disposing the lobby fails the test on any error not announced, so this comes before the
        // click that causes it. Encoding 2 is the format number WriteAdpcmWav puts in the header.
        lobby.Harness.ExpectError("Broken Tape/instrumental.wav\": WAV encoding 2");
        lobby.OpenTab(CatalogueLoader.UserCategory);
        lobby.Step();
        int gold = lobby.Data.GetGold();
        var row = lobby.Row("Broken Tape");
        // The header is readable, so the song is listed as playable, and the fault only comes to
        // light when the samples are decoded.
        Assert.True(row.btnPlay!.GameObject.ActiveSelf);
        lobby.Click(row.btnPlay);
        lobby.RunFor(3);

        Assert.True(PopupDialogCanvas.Instance!.isShow);
        Assert.Contains("Broken Tape", PopupDialogCanvas.Instance.text!.Text);
        // The failure comes before anything is booked: no play, no gold, no event, and the lobby
        // is left open without its cover.
        Assert.Equal(0, lobby.Data.GetSongData("Broken Tape").PlayedAmount);
        Assert.Equal(gold, lobby.Data.GetGold());
        Assert.Empty(lobby.Events);
        Assert.True(lobby.Ui.uiLobby!.GameObject.ActiveInHierarchy);
        Assert.False(lobby.Ui.loading!.GameObject.ActiveSelf);
        Assert.False(lobby.Gm.IsPlaying);
    }

    [Fact]
    public void A_locked_song_played_for_a_video_starts_once_and_stays_locked_and_the_first_play_flag_is_left()
    {
        using var lobby = LobbyWorld.Start();
        var row = lobby.Row("Brindle");
        Assert.True(row.btnPlayAds!.GameObject.ActiveSelf);
        lobby.PrepareAudio("Brindle");
        // The reward of a video watched to its end.
        row.OnRewardPlayAds(1);
        // A start sends two events, one for the song and one for the difficulty, so the wait ends
        // when both are written.
        Assert.True(lobby.RunUntil(() => lobby.Gm.songID == "Brindle" && lobby.Events.Count == 2, 5));
        Assert.Equal(1, lobby.Data.GetSongData("Brindle").PlayedAmount);
        Assert.False(lobby.Data.GetSongData("Brindle").IsOwned);
        // The song was played for a video, so the player's first ordinary play is still to come.
        Assert.False(lobby.Data.GetIsPlayingFirstTime());
        Assert.Empty(lobby.Interstitials);
    }

    [Fact]
    public void Without_a_video_to_show_the_video_button_says_so_and_starts_nothing()
    {
        using var lobby = LobbyWorld.Start();
        lobby.Click(lobby.Row("Brindle").btnPlayAds!);
        // Twice the usual 1.5 s to a start, so a song that started in spite of the dialog would be
        // noticed.
        lobby.RunFor(3);
        Assert.True(PopupDialogCanvas.Instance!.isShow);
        Assert.Equal(HalcyonAdManager.NoVideoText, PopupDialogCanvas.Instance.text!.Text);
        Assert.DoesNotContain(lobby.Events, e => e.StartsWith("play_", StringComparison.Ordinal));
        Assert.Equal(0, lobby.Data.GetSongData("Brindle").PlayedAmount);
        Assert.False(lobby.Gm.IsPlaying);
    }

    /// <summary>
    /// A well-formed WAV of compressed (ADPCM) audio, a song's length: its header reads like any song's,
    /// but the game's decoder plays only PCM and float samples.
    /// </summary>
    private static void WriteAdpcmWav(string path, int seconds)
    {
        const int rate = 44100, blockAlign = 2;
        // One channel of 2-byte blocks: 30 s gives 30 × 44100 × 2 = 2,646,000 bytes of sample
        // data.
        int data = seconds * rate * blockAlign;
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36. The
        // u8 literals are written as bare bytes, where a string would get a length in front.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        // The first short, 2, marks ADPCM; plain PCM would be 1. The other fields are consistent
        // with each other, so only the encoding can be refused.
        w.Write("fmt "u8); w.Write(16); w.Write((short)2); w.Write((short)1); w.Write(rate); w.Write(rate * blockAlign); w.Write((short)blockAlign); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        w.Flush();
        // Extends the file to the length the header promises without writing any samples, so it is
        // not rejected as cut short.
        file.SetLength(44 + data);
    }
}
