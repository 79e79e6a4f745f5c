using System.Text.Json;
using Halcyon.App;
using Halcyon.Catalogue;
using Halcyon.Database;

namespace Halcyon.Tests.Gameplay;

/// <summary>The development entry as the issue runs it: the executable's own entry point, in this process.</summary>
public sealed class RunFromIssueTests : IDisposable
{
    private readonly TempFolder folder = new();

    // The runs of the test play in a world of its own.
    public RunFromIssueTests() => Engine.Core.World.Reset();

    private JsonElement Run(params string[] extra)
    {
        var report = folder.File("report.json");
        var args = new[] { "--headless", "--play", "Pavelor", "--difficulty", "HARD", "--data-dir", folder.File("data"), "--report", report };
        Assert.Equal(0, Program.Main(args.Concat(extra).ToArray()));
        var songs = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("songs");
        Assert.Equal(1, songs.GetArrayLength());
        return songs[0];
    }

    private static int PlayerNotes()
    {
        var chart = ChartText.Load(Path.Combine(AssetLocator.Find()!, "songs", "Pavelor", "hard.json")).song;
        return chart.notes.Sum(s => s.sectionData.Count(n => n.IsPlayerNote(s.mustHitSection)));
    }

    [Fact]
    public void With_the_bot_Pavelor_on_HARD_is_won_with_every_note_perfect()
    {
        var song = Run("--autoplay");
        Assert.Equal("win", song.GetProperty("result").GetString());
        Assert.Equal(0, song.GetProperty("misses").GetInt32());
        Assert.Equal(PlayerNotes(), song.GetProperty("perfect").GetInt32());
        Assert.Equal(0, song.GetProperty("good").GetInt32() + song.GetProperty("notBad").GetInt32() + song.GetProperty("emptyPresses").GetInt32());
        Assert.Equal(PlayerNotes(), song.GetProperty("syncNotes").GetInt32());
        Assert.True(song.GetProperty("syncWorstMs").GetDouble() < 1);
    }

    [Fact]
    public void Without_the_bot_nobody_presses_and_Pavelor_on_HARD_is_lost_at_battle_health_0()
    {
        var song = Run();
        Assert.Equal("lose", song.GetProperty("result").GetString());
        Assert.Equal(0, song.GetProperty("battleHealth").GetInt32());
        // A missed note takes the health first, so the game is lost (and recorded) before its miss and points count.
        Assert.Equal(24, song.GetProperty("misses").GetInt32());
        Assert.Equal(-24 * 50, song.GetProperty("score").GetInt32());
    }

    public void Dispose()
    {
        GameServices.Launch = new LaunchOptions();
        folder.Dispose();
    }
}
