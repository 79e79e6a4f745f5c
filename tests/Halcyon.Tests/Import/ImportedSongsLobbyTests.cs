/*
 * Follows an archive with one playable and one refused chart through the running lobby. The file
 * is placed in the songs folder as the lobby starts, and the lobby is then stepped until the song
 * can be played. After that the row's title, its label for made difficulties and the notice with
 * the refusals are checked.
 */
using Halcyon.Tests.Support;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Scenes;
using Halcyon.Tests.Catalogue;
using Halcyon.Tests.Lobby;
using Halcyon.UI.Lobby;

namespace Halcyon.Tests.Import;

/// <summary>A song read from charts in the running lobby's "My Songs": named from its chart, its made difficulties marked, what was refused in the notice.</summary>
public sealed class ImportedSongsLobbyTests
{
    [Fact]
    public void A_song_of_a_chart_shows_its_title_and_says_which_difficulties_were_made_here()
    {
        // The maker is static and outlives the test, so it is kept here and put back in the
        // finally block even when an assertion fails.
        var gameMaker = HalcyonGame.ChartMaker;
        TestWorld.Ensure();
        HalcyonGame.ChartMaker = new FakeChartMaker();
        try
        {
            using var lobby = LobbyWorld.Start(dir =>
            {
                string songs = Path.Combine(dir, "songs");
                Directory.CreateDirectory(songs);
                ChartFixtures.Archive(Path.Combine(songs, "night.osz"), true, ("night.osu", ChartFixtures.Osu()), ("seven.osu", ChartFixtures.Osu(keys: "7")));
            });
            lobby.OpenTab(CatalogueLoader.UserCategory);
            // The missing difficulties are made while the lobby runs, and the row may not exist at
            // first, so frames are stepped until its button works. After 60 s the loop gives up
            // and the assertion below reports it.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (lobby.Songs.RowOf("night.osz")?.btnPlay!.Interactable != true && clock.Elapsed.TotalSeconds < 60) lobby.Step();

            var row = lobby.Row("night.osz");
            Assert.True(row.btnPlay!.Interactable, "the song did not become playable");
            Assert.Equal("Night Swim · Lumen Bay", row.textSongName!.Text);
            Assert.Equal(Difficult.EASY, row.currentDiff);
            Assert.False(row.textStatus!.GameObject.ActiveSelf);
            // The argument is the difficulty itself, not a step from the current one: 2 is HARD,
            // which was made here, and 0 is EASY, which has the archive's chart and so no label.
            row.OnChangeDiff(2);
            Assert.Equal(UISongItem.MadeHereText(Difficult.HARD), row.textStatus.Text);
            Assert.True(row.textStatus.GameObject.ActiveSelf);
            row.OnChangeDiff(0);
            Assert.False(row.textStatus.GameObject.ActiveSelf);

            var notice = lobby.Songs.listCategoryUI[CatalogueLoader.UserCategory].Transform.Find("Notice")!.GameObject.GetComponent<Engine.UI.Button>()!;
            lobby.Click(notice);
            Assert.Contains("seven.osu: is a 7-key chart, not a 4-key one", Halcyon.UI.PopupDialogCanvas.Instance!.text!.Text);
        }
        finally
        {
            HalcyonGame.ChartMaker = gameMaker;
        }
    }
}
