/*
 * Sends promotion clicks into a lobby world and checks which screen each one ends on. A click is a
 * PromotionNavigation.Request, and the tests step the world before they look, so they read the
 * screens after the request has been acted on. One test starts from the idle lobby and goes
 * through a song, a skin, the mashup and the lucky wheel in a single world; the other clicks
 * during a song and again from the win screen.
 */
using Engine.Input;
using Engine.UI;
using Halcyon.Services;
using Halcyon.Tovo;

namespace Halcyon.Tests.Lobby;

/// <summary>A click on a house ad leads where it points, and never throws a running song away.</summary>
public sealed class PromotionTests
{
    [Fact]
    public void From_the_lobby_each_kind_of_promotion_opens_what_it_shows()
    {
        using var lobby = LobbyWorld.Start();
        var song = PromotionCatalogue.Songs().First(p => p.SongId == "Lunette");
        PromotionNavigation.Request(song);
        lobby.Step();
        Assert.Equal("Velvet Hour", lobby.Songs.currentCategory);
        Assert.Equal("Lunette", lobby.Songs.ShownSongs[lobby.Songs.songList!.IndexOf(FocusSystem.Focused)].song);

        var girlSkin = PromotionCatalogue.Skins().First(p => p.Equipment == TypeEquipment.Girl);
        PromotionNavigation.Request(girlSkin);
        lobby.Step();
        var shop = lobby.Ui.uiShop!;
        Assert.True(shop.IsShow);
        Assert.True(shop.contents.Single(c => c.typeEquipment == TypeEquipment.Girl).GameObject.ActiveSelf);
        // Closing the shop and stepping once more lets the mashup request start from the lobby and
        // not from an open shop.
        shop.Show(false, true);
        lobby.Step();

        PromotionNavigation.Request(PromotionCatalogue.Mashup());
        lobby.Step();
        Assert.Equal(PlayerDataManager.MASHUP_CATEGORY, lobby.Songs.currentCategory);
        Assert.True(lobby.Songs.MashupView!.ActiveSelf);

        PromotionNavigation.Request(PromotionCatalogue.LuckyWheel());
        lobby.Step();
        Assert.True(lobby.Ui.uiLuckyWheel!.IsShow);
    }

    [Fact]
    public void A_click_during_a_song_pauses_it_and_a_click_on_the_end_screen_goes_home_and_then_there()
    {
        using var lobby = LobbyWorld.Start(autoplay: true);
        lobby.PrepareAudio("Tutorial");
        lobby.Press(Key.Enter);
        Assert.True(lobby.RunUntil(() => lobby.Gm.IsPlaying, 20), "the song did not start");

        PromotionNavigation.Request(PromotionCatalogue.LuckyWheel());
        lobby.Step();
        Assert.False(lobby.Gm.IsPlaying);
        Assert.True(UIGameplayManager.Instance!.uiPause!.IsShow);
        // The wheel must not pull the player back to the lobby while a song can still be resumed.
        Assert.False(lobby.Ui.uiLobby!.GameObject.ActiveInHierarchy);

        lobby.Gm.Stop();
        UIGameplayManager.Instance.uiPause.Show(false, true);
        lobby.Gm.WinGame();
        Assert.True(lobby.RunUntil(() => lobby.Ui.uiWin?.IsShow == true, 10));
        PromotionNavigation.Request(PromotionCatalogue.Mashup());
        // The way home may take many steps, so the test polls for the mashup category up to a
        // limit instead of looking after one step.
        Assert.True(lobby.RunUntil(() => lobby.Songs.currentCategory == PlayerDataManager.MASHUP_CATEGORY, 20), "the mashup tab did not open");
        Assert.True(lobby.Ui.uiLobby.GameObject.ActiveInHierarchy);
    }
}
