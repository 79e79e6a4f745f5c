using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// The development entry point (--play): once the game has booted into the lobby, starts the asked-for
/// song as its play button would. Headless, the run ends a moment after the song's result, or at once
/// with a message when the song cannot be started.
/// </summary>
public sealed class DevEntry : Component
{
    /// <summary>Starts the song as its play button would.</summary>
    public UI.ScreenFlow? flow;
    /// <summary>The main scene's game manager, which hears whether the song could be played.</summary>
    public Tovo.GameManager? game;

    protected override void Start()
    {
        if (GameServices.Launch.PlaySong != null) StartRoutine(PlayWhenReady());
    }

    private IEnumerator PlayWhenReady()
    {
        var launch = GameServices.Launch;
        // No app-open card comes in this run's way (the loading scene leaves it out).
        while (GameServices.Boot.LoadingFaded == null || GameplayManager.Instance == null || game == null || flow == null
               || DatabaseManager.Instance?.IsInitialzed != true)
            yield return null;
        // A song of the player's own music is played once its charts are made; the headless game's simulated
        // time stands still meanwhile, so a --quit-after counts from the song's start, not from the analysis.
        while (DatabaseManager.Instance.userSongs?.Find(launch.PlaySong!) is { State: Catalogue.UserSongState.Analysing } analysing)
        {
            if (!GameServices.AwaitWorkers)
            {
                yield return null;
                continue;
            }
            Log.Info($"--play: the charts of '{launch.PlaySong}' are being made; the game waits for them");
            DatabaseManager.Instance.userSongs.AwaitAnalysis(analysing);
        }
        if (DatabaseManager.Instance.userSongs?.Find(launch.PlaySong!) is { State: Catalogue.UserSongState.Failed } failed)
        {
            Log.Error($"--play: '{launch.PlaySong}' cannot be played: {failed.Failure}");
            GameServices.RequestQuit(2, $"'{launch.PlaySong}' cannot be played: {failed.Failure}");
            yield break;
        }
        var gm = GameplayManager.Instance;
        if (DatabaseManager.Instance.GetSongData(launch.PlaySong!) == null)
        {
            var known = string.Join(", ", DatabaseManager.Instance.GetSongsDictionary().Keys);
            Log.Error($"--play: there is no song '{launch.PlaySong}'. Songs: {known}");
            GameServices.RequestQuit(2, $"there is no song '{launch.PlaySong}' (songs: {known})");
            yield break;
        }
        if (launch.QuitWhenSongEnds)
        {
            gm.GameEnded += _ => StartRoutine(QuitSoon());
            game!.PlayFailed += (song, reason) => GameServices.RequestQuit(1, $"'{song}' cannot be played: {reason.Replace('\n', ' ')}");
        }
        if (launch.Rate is { } rate)
            flow!.PractiseSong(launch.PlaySong!, launch.Difficulty,
                PlayMode.ForPractice(rate, pitchFollowsRate: GameServices.Settings?.PracticePitchFollowsRate == true));
        else flow!.PlaySong(launch.PlaySong!, launch.Difficulty, launch.Mashup);
    }

    private static IEnumerator QuitSoon()
    {
        yield return new WaitForSecondsRealtime(1f);
        GameServices.RequestQuit(0);
    }
}
