/*
 * Plays songs in a lobby world and checks what the lobby and the end screens then show of them.
 * The first test lets autoplay win a song and follows its row through three states: marked new,
 * redrawn after the win, and rebuilt when its tab is reopened. The second writes a user song to
 * disk before the world starts and looks for one title on the row, in the duel and on both end
 * screens. Audio is prepared before each song is played.
 */
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Tests.Catalogue;
using Halcyon.UI.Lobby;

namespace Halcyon.Tests.Lobby;

/// <summary>What the lobby shows of a song once it has been played: its row's record, and its title everywhere.</summary>
public sealed class SongRowsAfterPlayTests
{
    [Fact]
    public void A_won_song_redraws_its_row_at_once_without_its_new_badge_and_a_reopened_tab_opens_it_past_the_mastered_difficulty()
    {
        using var lobby = LobbyWorld.Start(autoplay: true);
        string firstTab = lobby.Songs.currentCategory;
        var record = lobby.Data.GetSongData("Tutorial");
        record.IsNew = true;
        lobby.Data.SetSongData("Tutorial", record);
        var row = lobby.Row("Tutorial");
        // The write alone shows on the row: no tab was opened.
        Assert.True(row.imgNew!.ActiveSelf);
        // EASY is picked by hand here, so the later checks can tell a remembered choice from the
        // difficulty the row picks itself.
        row.OnChangeDiff((int)Difficult.EASY);
        Assert.Equal(0, row.LitStars);

        lobby.PrepareAudio("Tutorial");
        row.OnPlay();
        Assert.True(lobby.RunUntil(() => lobby.Ui.uiWin?.IsShow == true, 300), "the bot did not win the song");
        Assert.Equal(3, SongStars(lobby, "Tutorial", Difficult.EASY));

        // The row is looked up again, so the checks read the one now in the list even if the
        // redraw replaced it.
        row = lobby.Songs.RowOf("Tutorial")!;
        Assert.Equal((Difficult.EASY, 3), (row.currentDiff, row.LitStars));
        Assert.False(row.imgNew!.ActiveSelf);
        Assert.False(lobby.Data.GetSongData("Tutorial").IsNew);

        // The choice of EASY lasted while its tab stayed open; opened again, the row starts where three stars are still to win.
        lobby.OpenTab("Velvet Hour");
        lobby.OpenTab(firstTab);
        Assert.Equal(Difficult.NORMAL, lobby.Row("Tutorial").currentDiff);
    }

    /// <summary>
    /// Works out the stars from the stored best score as a share of the song's maximum, so the
    /// saved record is checked apart from what the row draws.
    /// </summary>
    private static int SongStars(LobbyWorld lobby, string song, Difficult diff)
    {
        int max = Tovo.DatabaseManager.Instance!.GetMaxScoreSong(song, diff);
        return Halcyon.PlayerData.SongReward.StarsFor(Halcyon.PlayerData.SongReward.Share(lobby.Data.GetSongData(song).BestScore(diff), max), diff);
    }

    [Fact]
    public void A_song_of_ones_own_goes_by_its_tags_on_its_row_in_the_duel_and_on_both_end_screens()
    {
        // The folder name puts the artist first and the expected title puts the song first, so a
        // screen that fell back to the identifier would fail.
        const string Id = "Sox Band - Night Drive";
        const string Title = "Night Drive · Sox Band";
        using var lobby = LobbyWorld.Start(dir =>
        {
            string folder = UserSongFolder.Write(Path.Combine(dir, "songs"), Id);
            File.WriteAllText(Path.Combine(folder, "song.json"), """{"opponent": "marlo", "title": "Night Drive", "artist": "Sox Band"}""");
        });
        lobby.OpenTab(CatalogueLoader.UserCategory);
        var row = lobby.Row(Id);
        Assert.Equal(Title, row.textSongName!.Text);

        lobby.PrepareAudio(Id);
        row.OnPlay();
        Assert.True(lobby.RunUntil(() => lobby.Gm.IsPlaying, 10), "the song did not start");
        Assert.Equal(Title, Tovo.UIGameplayManager.Instance!.uiGameplayInfo!.textSong!.Text);

        // Ending the song by hand reaches the win screen without playing it through.
        lobby.Gm.Stop();
        lobby.Gm.WinGame();
        Assert.True(lobby.RunUntil(() => lobby.Ui.uiWin?.IsShow == true, 10), "the win screen did not open");
        Assert.Equal(Title, lobby.Ui.uiWin!.resultsPanel!.txtSong!.Text);

        lobby.Ui.OpenUiLose(Id, Difficult.EASY);
        Assert.Equal(Title, lobby.Ui.uiLose!.resultsPanel!.txtSong!.Text);
    }
}
