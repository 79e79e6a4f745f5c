using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Database;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The development entry point (--play): once the game has booted, starts the asked-for song straight
/// from the lobby. Headless, the run ends a moment after the song's result.
/// </summary>
public sealed class DevEntry : Component
{
    protected override void Start()
    {
        if (GameServices.Launch.PlaySong != null) StartRoutine(PlayWhenReady());
    }

    private IEnumerator PlayWhenReady()
    {
        var launch = GameServices.Launch;
        // A full-screen ad at the start (the app-open one) is closed first, as a player would.
        while (GameServices.Boot.LoadingFaded == null || GameplayManager.Instance == null || DatabaseManager.Instance?.IsInitialzed != true
               || Services.HouseAdNetwork.Instance?.IsShowingFullScreen == true)
            yield return null;
        var gm = GameplayManager.Instance;
        if (DatabaseManager.Instance.GetSongData(launch.PlaySong!) == null)
        {
            var known = string.Join(", ", DatabaseManager.Instance.GetSongsDictionary().Keys);
            Log.Error($"--play: there is no song '{launch.PlaySong}'. Songs: {known}");
            GameServices.RequestQuit(2, $"there is no song '{launch.PlaySong}' (songs: {known})");
            yield break;
        }
        // Behind the loading cover until the song's music can sound; music that never will is refused.
        var song = DatabaseManager.Instance.GetSongData(launch.PlaySong!)!;
        var audio = SongAudioReadiness.Begin(song);
        var ui = Tovo.GameManager.Instance?.uiController;
        if (!audio.IsDone)
        {
            ui?.OpenLoading(true, 0.5f);
            yield return audio.WaitOnCover(ui);
            ui?.OpenLoading(false, 0.5f);
        }
        if (audio.FailureReason is { } failure)
        {
            Log.Warning($"--play: {failure.Replace('\n', ' ')}");
            PopupDialogCanvas.Instance?.Show(failure, 48);
            if (launch.QuitWhenSongEnds) GameServices.RequestQuit(1, failure.Replace('\n', ' '));
            yield break;
        }
        gm.songID = launch.PlaySong!;
        gm.songDiff = launch.Difficulty;
        gm.IsMashup = launch.Mashup;
        if (launch.QuitWhenSongEnds) gm.GameEnded += _ => StartRoutine(QuitSoon());
        Tovo.GameManager.Instance?.uiController?.SetDisableWhenPlayGame(false);
        gm.SetupCameraInGame(true);
        gm.PlayEditor();
        Analytics.LogSongStart(gm.songID, gm.IsMashup);
    }

    private static IEnumerator QuitSoon()
    {
        yield return new WaitForSecondsRealtime(1f);
        GameServices.RequestQuit(0);
    }
}
