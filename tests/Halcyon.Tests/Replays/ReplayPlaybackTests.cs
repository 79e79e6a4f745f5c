using Engine.Input;
using Engine.UI;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Replays;
using Halcyon.Tests.Gameplay;
using Halcyon.Tovo;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Replays;

/// <summary>A played game's replay, played back at another frame rate, judges every press as the game did.</summary>
public sealed class ReplayPlaybackTests
{
    /// <summary>Taps, a chord, holds (one run out, some let go early, a chord of two), a dense lane, a note left to pass, then a run of 40 taps.</summary>
    private static Song TheChart()
    {
        var notes = new List<(float, int, float)>
        {
            (1000, 0, 0), (1500, 1, 0), (1500, 2, 0), (2000, 3, 600), (3000, 0, 400), (3000, 1, 400),
            (3500, 2, 0), (3600, 2, 0), (4000, 1, 0), (4500, 0, 800), (5000, 1, 800), (5200, 2, 800),
        };
        for (int k = 0; k < 40; k++) notes.Add((6000 + 100 * k, k % 4, 0));
        return Chart(1f, Section(true, [.. notes]));
    }

    /// <summary>Key moments (song s), lane, down: early and late presses, a release before its press is delivered, an empty press.</summary>
    private static List<(double at, int lane, bool down)> Script(bool playTheRun)
    {
        var script = new List<(double, int, bool)>
        {
            (0.98, 0, true), (1.03, 0, false),
            (1.49, 2, true), (1.51, 1, true), (1.6, 1, false), (1.6, 2, false),
            (2.02, 3, true), (2.75, 3, false),
            (3.0, 0, true), (3.05, 1, true), (3.3, 0, false), (3.45, 1, false),
            (3.48, 2, true), (3.52, 2, false), (3.61, 2, true), (3.63, 2, false),
            // Holds let go a few ms before a tick falls due: the frame that delivers the release has passed the tick.
            (4.5, 0, true), (4.855, 0, false), (5.0, 1, true), (5.175, 1, false), (5.2, 2, true), (5.465, 2, false),
            (5.5, 3, true), (5.55, 3, false),
        };
        if (playTheRun)
            for (int k = 0; k < 40; k++)
            {
                double at = 6.0 + 0.1 * k + (k % 5 - 2) * 0.017;
                script.Add((at, k % 4, true));
                script.Add((at + 0.04, k % 4, false));
            }
        return script;
    }

    private readonly record struct Seen(int Lane, Judgement Kind, float OffsetMs, int Points, int Health, int Score);

    [Theory]
    [InlineData(true, 1 / 60.0, 1 / 47.0, 0, 0)]
    [InlineData(false, 1 / 60.0, 1 / 144.0, 15, 40)]
    [InlineData(true, 1 / 30.0, 1 / 60.0, 7, -25)]
    public void A_replay_gives_the_same_judgements_score_and_result(bool playTheRun, double playedStep, double watchedStep,
        int scrollTenths, int audioOffsetMs)
    {
        using var duel = Duel.Start();
        duel.AddSong(TheChart(), musicSeconds: 12);
        var settings = GameServices.Settings!;
        settings.ScrollSpeedTenths = scrollTenths;
        settings.AudioOffsetMs = audioOffsetMs;
        var seen = new List<Seen>();
        duel.Gm.Rules.Judged += j => seen.Add(new Seen(j.Lane, j.Kind, j.OffsetMs, j.Points, j.Health, duel.Gm.Rules.Score));

        duel.Play(Difficult.HARD);
        PlayScript(duel, Script(playTheRun), playedStep);
        Assert.Equal(new[] { playTheRun }, duel.Ends);
        var played = PlayRecorder.Results[^1];
        var asPlayed = seen.ToList();
        Assert.Contains(asPlayed, s => s.Kind == Judgement.Empty);
        Assert.Contains(asPlayed, s => s.Kind == Judgement.Miss);
        int gold = PlayerDataManager.Instance.GetGold();
        int best = PlayerDataManager.Instance.GetSongData(SongId).ScoreHard;

        var row = Assert.Single(PlayerDataManager.Instance.GetPlayHistory(SongId));
        Assert.Equal(played.Replay, PlayerDataManager.Instance.Plays.PathOf(row.Replay));
        var replay = PlayerDataManager.Instance.Plays.Load(row, DatabaseManager.Instance!.GetSongData, out var refusal);
        Assert.True(replay != null, refusal);

        // The player's settings have changed since: the replay plays with the ones it was recorded with.
        settings.ScrollSpeedTenths = 12;
        settings.AudioOffsetMs = -60;
        seen.Clear();
        duel.Gm.SetupCameraInGame(true);
        duel.Gm.PlayReplay(replay);
        Assert.True(duel.RunUntil(() => duel.Ends.Count == 2, 30, watchedStep));

        Assert.Equal(asPlayed, seen);
        var watched = PlayRecorder.Results[^1];
        Assert.Equal(played with { Replay = watched.Replay, Replayed = true }, watched with
        {
            // What the machine measured of the frames and the sound is not the play's.
            SyncNotes = played.SyncNotes, SyncMeanMs = played.SyncMeanMs, SyncWorstMs = played.SyncWorstMs,
            PictureSoundNotes = played.PictureSoundNotes, PictureSoundMedianMs = played.PictureSoundMedianMs,
            PictureSoundP95Ms = played.PictureSoundP95Ms, PictureSoundWorstMs = played.PictureSoundWorstMs,
            FrameIntervalMedianMs = played.FrameIntervalMedianMs, FrameIntervalP99Ms = played.FrameIntervalP99Ms,
            AudioDropouts = played.AudioDropouts, NewBest = played.NewBest,
        });
        Assert.True(watched.Replayed);
        Assert.Equal(replay.Source, watched.Replay);
        Assert.Equal(replay.Score, watched.Score);

        // Watching pays nothing, stores no best and adds no play to the history.
        Assert.Equal(gold, PlayerDataManager.Instance.GetGold());
        Assert.Equal(best, PlayerDataManager.Instance.GetSongData(SongId).ScoreHard);
        Assert.Single(PlayerDataManager.Instance.GetPlayHistory(SongId));
        duel.AssertNoErrors();
    }

    [Fact]
    public void A_practice_run_at_a_slower_rate_from_a_later_start_plays_back_as_it_was_played()
    {
        using var duel = Duel.Start();
        duel.AddSong(TheChart(), musicSeconds: 12);
        var seen = new List<Seen>();
        duel.Gm.Rules.Judged += j => seen.Add(new Seen(j.Lane, j.Kind, j.OffsetMs, j.Points, j.Health, duel.Gm.Rules.Score));
        var practice = PlayMode.ForPractice(0.75, startSeconds: 2.9);

        duel.Play(practice);
        PlayScript(duel, Script(playTheRun: true).Where(s => s.at >= 2.9).ToList(), 1 / 60.0);
        var played = PlayRecorder.Results[^1];
        var asPlayed = seen.ToList();
        // Only notes from the start on were played: the first judged is the chord's press at 3 s, the hold at 2 s never came.
        Assert.Equal((0, true), (asPlayed[0].Lane, asPlayed[0].Kind is not (Judgement.Miss or Judgement.Empty)));
        Assert.Contains(asPlayed, s => s.Kind == Judgement.Empty);

        var row = Assert.Single(PlayerDataManager.Instance.GetPlayHistory(SongId));
        Assert.True(row.Practice);
        var replay = PlayerDataManager.Instance.Plays.Load(row, DatabaseManager.Instance!.GetSongData, out var refusal);
        Assert.True(replay != null, refusal);
        Assert.Equal(practice, replay.Mode);

        seen.Clear();
        duel.Gm.SetupCameraInGame(true);
        duel.Gm.PlayReplay(replay);
        Assert.Equal(practice, duel.Gm.PlayMode);
        Assert.Equal(0.75, duel.Gm.SongClock.Speed);
        Assert.True(duel.RunUntil(() => duel.Ends.Count == 2, 40, 1 / 47.0));

        Assert.Equal(asPlayed, seen);
        var watched = PlayRecorder.Results[^1];
        Assert.Equal((played.Score, played.Result, played.Misses), (watched.Score, watched.Result, watched.Misses));
        Assert.True(watched.Replayed);
        Assert.Single(PlayerDataManager.Instance.GetPlayHistory(SongId));
        duel.AssertNoErrors();
    }

    [Fact]
    public void The_players_own_keys_do_not_press_into_a_replay()
    {
        using var duel = Duel.Start();
        duel.AddSong(TheChart(), musicSeconds: 12);
        duel.Play(Difficult.HARD);
        PlayScript(duel, Script(playTheRun: true), 1 / 60.0);
        var played = PlayRecorder.Results[^1];
        var row = PlayerDataManager.Instance.GetPlayHistory(SongId)[^1];
        var replay = PlayerDataManager.Instance.Plays.Load(row, DatabaseManager.Instance!.GetSongData, out _)!;

        duel.Gm.SetupCameraInGame(true);
        duel.Gm.PlayReplay(replay);
        // Hammering every lane throughout the replay changes nothing of it.
        var noise = new List<(double, int, bool)>();
        for (double at = 0.5; at < 10; at += 0.05) noise.Add((at, (int)(at * 20) % 4, ((int)(at * 20) & 4) == 0));
        PlayScript(duel, noise, 1 / 60.0);
        Assert.Equal((played.Score, played.Misses, played.Result), (PlayRecorder.Results[^1].Score, PlayRecorder.Results[^1].Misses, PlayRecorder.Results[^1].Result));
    }

    /// <summary>
    /// Runs frames of <paramref name="step"/> until the game ends; each key of <paramref name="script"/> goes
    /// down or up in the first frame after its moment, stamped with its moment, as the window's input does.
    /// </summary>
    private static void PlayScript(Duel duel, IReadOnlyList<(double at, int lane, bool down)> script, double step)
    {
        var gm = duel.Gm;
        int ends = duel.Ends.Count, next = 0;
        var ordered = script.OrderBy(s => s.at).ToList();
        Assert.True(duel.RunUntil(() =>
        {
            InputState.BeginFrame();
            while (next < ordered.Count && gm.SongClock.Running && gm.SongTime >= ordered[next].at)
            {
                var (at, lane, down) = ordered[next++];
                InputState.SetKey(EventSystem.LaneKeys[lane], down, gm.SongClock.HostTimeAt(at + gm.AudioOffsetSeconds));
            }
            return duel.Ends.Count > ends;
        }, 40, step));
        InputState.BeginFrame();
    }
}
