using Halcyon.Tests.Support;
using Engine.Audio;
using Engine.UI;
using Halcyon.Catalogue;
using Halcyon.Catalogue.Analysis;
using Halcyon.Scenes;
using Halcyon.Tests.Catalogue;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.Tests.Lobby;

/// <summary>
/// "My Songs" in the running lobby: music is analysed on the worker while the rows show how far it has
/// come, music that cannot be a song is in the notice, and music dropped into the folder appears. The
/// analysis and the watcher run on their own threads, so these waits are of real time, with generous limits.
/// </summary>
public sealed class MySongsTests
{
    private const string Song = "Tide - Undertow.wav";

    /// <summary>Stops after telling 40 % until the test lets it go on.</summary>
    private sealed class HeldChartMaker(ManualResetEventSlim release) : IChartMaker
    {
        private readonly FakeChartMaker inner = new();
        public int Version => inner.Version;

        public AutoChartResult Make(PcmAudio audio, string songId, Action<double> progress, CancellationToken cancel)
        {
            progress(0.4);
            release.Wait(cancel);
            return inner.Make(audio, songId, progress, cancel);
        }
    }

    private static bool Within(LobbyWorld lobby, Func<bool> condition, double realSeconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            lobby.Step();
        }
        return true;
    }

    [Fact]
    public void Music_is_analysed_while_the_lobby_runs_then_played_and_music_dropped_in_appears()
    {
        using var release = new ManualResetEventSlim();
        var gameMaker = HalcyonGame.ChartMaker;
        TestWorld.Ensure();
        HalcyonGame.ChartMaker = new HeldChartMaker(release);
        string songs = "";
        try
        {
            using var lobby = LobbyWorld.Start(dir =>
            {
                songs = Path.Combine(dir, "songs");
                Directory.CreateDirectory(songs);
                MusicFixtures.Clicks(Path.Combine(songs, Song), seconds: 30);
                MusicFixtures.Clicks(Path.Combine(songs, "Zephyr.wav"), seconds: 21);
                File.WriteAllText(Path.Combine(songs, "lyrics.mp3"), "words, not sound");
            }, autoplay: true);
            lobby.OpenTab(CatalogueLoader.UserCategory);
            Assert.Equal(new[] { Song, "Zephyr.wav" }, lobby.Songs.ShownSongs.Select(s => s.song));

            var row = lobby.Row(Song);
            Assert.Equal("Undertow · Tide", row.textSongName!.Text);
            Assert.True(Within(lobby, () => row.textStatus!.Text == "analysing… 40 %"), $"the row says '{row.textStatus!.Text}'");
            Assert.False(row.btnPlay!.Interactable);
            // The next one waits its turn: one analysis at a time.
            Assert.Equal(UISongItem.WaitingText, lobby.Row("Zephyr.wav").textStatus!.Text);
            row = lobby.Row(Song);
            // Not playable yet: no song of that name to start.
            Assert.Null(Tovo.DatabaseManager.Instance!.GetSongData(Song));

            var notice = lobby.Songs.listCategoryUI[CatalogueLoader.UserCategory].Transform.Find("Notice")!.GameObject.GetComponent<Button>()!;
            lobby.Click(notice);
            Assert.Contains("lyrics.mp3: cannot be read as music", PopupDialogCanvas.Instance!.text!.Text);
            PopupDialogCanvas.Instance.Hide();

            release.Set();
            Assert.True(Within(lobby, () => lobby.Songs.RowOf(Song)?.btnPlay!.Interactable == true), "the song did not become playable");
            row = lobby.Row(Song);
            Assert.False(row.textStatus!.GameObject.ActiveSelf);
            Assert.NotNull(Tovo.DatabaseManager.Instance.GetSongData(Song));

            FocusSystem.Focus(row.btnPlay!.GameObject);
            MusicFixtures.Clicks(Path.Combine(songs, "Later.wav"), seconds: 22);
            Assert.True(Within(lobby, () => lobby.Songs.ShownSongs.Count == 3), "the dropped file did not appear");
            Assert.Equal(new[] { "Later.wav", Song, "Zephyr.wav" }, lobby.Songs.ShownSongs.Select(s => s.song));
            // The new song came in above: the focus stayed with the song, not with the first place.
            Assert.Same(lobby.Songs.RowOf(Song)!.btnPlay!.GameObject, FocusSystem.Focused);

            lobby.PrepareAudio(Song);
            lobby.Row(Song).OnPlay();
            Assert.True(lobby.RunUntil(() => lobby.Ui.uiWin?.IsShow == true, 60), "the bot did not win the song");
            Assert.Equal(Song, lobby.Gm.songID);
        }
        finally
        {
            HalcyonGame.ChartMaker = gameMaker;
        }
    }
}
