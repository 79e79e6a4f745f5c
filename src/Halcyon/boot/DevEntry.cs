using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// The command line's entry points: once the game has booted into the lobby, brings in the replay of
/// --import-replay, then starts the song of --play as its play button would, or plays back the replay of
/// --replay. Headless, the run ends a moment after the song's result, or at once with a message when the
/// song or replay cannot be played.
/// </summary>
public sealed class DevEntry : Component
{
    /// <summary>Starts the song as its play button would.</summary>
    public UI.ScreenFlow? flow;
    /// <summary>The main scene's game manager, which hears whether the song could be played.</summary>
    public Tovo.GameManager? game;
    /// <summary>Where an imported replay is kept.</summary>
    public Replays.PlayArchive? archive;

    protected override void Start()
    {
        var launch = GameServices.Launch;
        if (launch.PlaySong != null || launch.Replay != null || launch.ImportReplay != null) StartRoutine(RunWhenReady());
    }

    private static bool Ready(GameplayManager? gm, Tovo.GameManager? game, UI.ScreenFlow? flow) =>
        GameServices.Boot.LoadingFaded != null && gm != null && game != null && flow != null && DatabaseManager.Instance?.IsInitialzed == true;

    private IEnumerator RunWhenReady()
    {
        var launch = GameServices.Launch;
        while (!Ready(GameplayManager.Instance, game, flow)) yield return null;
        if (launch.ImportReplay is { } import && !Import(import)) yield break;
        if (launch.QuitAfterImport) GameServices.RequestQuit(0);
        else if (launch.PlaySong != null) yield return PlayWhenReady();
        else if (launch.Replay is { } replay) Watch(replay);
    }

    private bool Import(string path)
    {
        string? refusal = "the game keeps no replays";
        if (archive?.Import(path, DatabaseManager.Instance!.GetSongData, out refusal) != null) return true;
        Log.Warning($"--import-replay: {refusal}");
        GameServices.RequestQuit(2, refusal);
        return false;
    }

    private void Watch(string path)
    {
        if (GameServices.Launch.QuitWhenSongEnds)
        {
            GameplayManager.Instance!.GameEnded += _ => StartRoutine(QuitSoon());
            game!.PlayFailed += (song, reason) => GameServices.RequestQuit(1, $"the replay of '{song}' cannot be played: {reason.Replace('\n', ' ')}");
        }
        if (flow!.WatchReplay(path) is { } refusal) GameServices.RequestQuit(2, refusal);
    }

    private IEnumerator PlayWhenReady()
    {
        var launch = GameServices.Launch;
        var database = DatabaseManager.Instance!;
        // A song of the player's own music is played once its charts are made; the headless game's simulated
        // time stands still meanwhile, so a --quit-after counts from the song's start, not from the analysis.
        while (database.userSongs?.Find(launch.PlaySong!) is { State: Catalogue.UserSongState.Analysing } analysing)
        {
            if (!GameServices.AwaitWorkers)
            {
                yield return null;
                continue;
            }
            Log.Info($"--play: the charts of '{launch.PlaySong}' are being made; the game waits for them");
            database.userSongs.AwaitAnalysis(analysing);
        }
        // Charts written by hand are read when first asked for: a broken one fails the song here.
        database.userSongs?.Find(launch.PlaySong!)?.Data.ReadCharts();
        if (database.userSongs?.Find(launch.PlaySong!) is { State: Catalogue.UserSongState.Failed } failed)
        {
            Log.Error($"--play: '{launch.PlaySong}' cannot be played: {failed.Failure}");
            GameServices.RequestQuit(2, $"'{launch.PlaySong}' cannot be played: {failed.Failure}");
            yield break;
        }
        var gm = GameplayManager.Instance!;
        if (database.GetSongData(launch.PlaySong!) == null)
        {
            var known = string.Join(", ", database.GetSongsDictionary().Keys);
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
