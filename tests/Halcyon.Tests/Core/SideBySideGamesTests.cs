using Engine.Core;
using Halcyon.Database;
using Halcyon.Tovo;
using Halcyon.PlayerData;
using Halcyon.Tests.Gameplay;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Core;

/// <summary>Two whole games in one process, each in its own world on its own thread, stepped in turns.</summary>
public sealed class SideBySideGamesTests
{
    /// <summary>What one game saw of itself when both were done.</summary>
    private sealed record Seen(int WorldId, List<bool> Ends, int Score, int Results, int FrameCount, int HostFrames, string DataDir,
        int BestHard, GameplayManager Manager, Scene Scene);

    [Fact]
    public async Task Two_games_side_by_side_do_not_see_each_other()
    {
        // Both games take a frame, then both take the next: their frames interleave on two threads.
        using var turns = new Barrier(2);
        const int Frames = 12 * 60;

        Seen Run(bool plays)
        {
            // Each thread's game in a world of its own (the test's is inherited otherwise).
            GameWorld.Enter(new GameWorld());
            using var duel = Duel.Start();
            // The one that plays wins a two-note song with the bot; the other idles in the lobby.
            duel.AddSong(Chart(1f, Section(true, (1000, 0, 0), (1500, 3, 0))), musicSeconds: 20);
            duel.Bot.Enabled = plays;
            turns.SignalAndWait();
            if (plays) duel.Play(Difficult.HARD);
            for (int i = 0; i < Frames; i++)
            {
                duel.Step();
                turns.SignalAndWait();
            }
            return new Seen(GameWorld.Current.Id, duel.Ends.ToList(), duel.Gm.score, PlayRecorder.Results.Count, Time.FrameCount, duel.Harness.Game.Host.Stats.Frames,
                GameServices.DataDir, PlayerDataManager.Instance.GetSongData(SongId).ScoreHard, duel.Gm, SceneManager.ActiveScene);
        }

        var player = Task.Factory.StartNew(() => Run(plays: true), TaskCreationOptions.LongRunning);
        var idler = Task.Factory.StartNew(() => Run(plays: false), TaskCreationOptions.LongRunning);
        var (a, b) = (await player, await idler);

        Assert.NotEqual(a.WorldId, b.WorldId);
        Assert.NotEqual(a.DataDir, b.DataDir);
        Assert.NotSame(a.Manager, b.Manager);
        Assert.NotSame(a.Scene, b.Scene);
        // The player's game was won and recorded; nothing of it reached the idle one.
        Assert.Equal(new[] { true }, a.Ends);
        Assert.Equal(1200, a.Score);
        Assert.Equal(1, a.Results);
        Assert.Equal(1200, a.BestHard);
        Assert.Empty(b.Ends);
        Assert.Equal(0, b.Score);
        Assert.Equal(0, b.Results);
        Assert.Equal(0, b.BestHard);
        // Each frame clock counted its own game's frames only.
        Assert.Equal(a.HostFrames, a.FrameCount);
        Assert.Equal(b.HostFrames, b.FrameCount);
    }
}
