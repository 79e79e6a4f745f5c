using System.Text.Json;
using Halcyon.App;
using Halcyon.Scenes;
using Halcyon.Tests.Catalogue;
using Halcyon.Tests.Support;

namespace Halcyon.Tests.App;

/// <summary>--play of a music file in the songs folder: the run waits for its charts, then plays them; music that cannot be a song ends it with 2.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class PlayMusicFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ChartMakerScope maker = new();

    private int Run(string song, string report, params string[] more) => Program.Main(new[]
    {
        "--headless", "--play", song, "--difficulty", "HARD", "--autoplay", "--data-dir", folder.File("data"), "--report", report,
    }.Concat(more).ToArray());

    /// <summary>A chart maker that takes as long as the test says: it finishes once <see cref="Open"/> is called.</summary>
    private sealed class GatedChartMaker : Halcyon.Catalogue.IChartMaker
    {
        private readonly FakeChartMaker inner = new();
        private readonly ManualResetEventSlim gate = new();
        public int Version => inner.Version;
        public void Open() => gate.Set();

        public Halcyon.Catalogue.Analysis.AutoChartResult Make(Engine.Audio.PcmAudio audio, string songId, Action<double> progress, CancellationToken cancel)
        {
            // bounded, so a run that never opens the gate fails its test instead of hanging it
            gate.Wait(TimeSpan.FromSeconds(20), cancel);
            return inner.Make(audio, songId, progress, cancel);
        }
    }

    [Fact]
    public void Simulated_time_stands_still_while_the_charts_are_made()
    {
        Directory.CreateDirectory(folder.File("data/songs"));
        MusicFixtures.Clicks(folder.File("data/songs/Beat.wav"));
        var slow = new GatedChartMaker();
        HalcyonGame.ChartMaker = slow;
        // the charts are done only once the game has said it waits for them: a run whose clock went on
        // meanwhile would spend its whole --quit-after before the song could start
        using var _ = OwnLog.Listen((_, text) => { if (text.Contains("the game waits for them")) slow.Open(); });
        string report = folder.File("report.json");

        Assert.Equal(0, Run("Beat.wav", report, "--quit-after", "60"));
        var song = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("songs")[0];
        Assert.Equal("Beat.wav", song.GetProperty("song").GetString());
        Assert.Equal("win", song.GetProperty("result").GetString());
    }

    [Fact]
    public void A_music_file_is_played_once_its_charts_are_made()
    {
        Directory.CreateDirectory(folder.File("data/songs"));
        MusicFixtures.Clicks(folder.File("data/songs/Beat.wav"));
        string report = folder.File("report.json");
        Assert.Equal(0, Run("Beat.wav", report));
        var song = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("songs")[0];
        Assert.Equal("Beat.wav", song.GetProperty("song").GetString());
        Assert.Equal("win", song.GetProperty("result").GetString());
        Assert.Equal(0, song.GetProperty("misses").GetInt32());
    }

    [Fact]
    public void Music_that_cannot_be_a_song_ends_the_run_with_its_reason()
    {
        Directory.CreateDirectory(folder.File("data/songs"));
        Halcyon.Music.WavFile.Write(folder.File("data/songs/Quiet.wav"), new float[MusicFixtures.Rate * 25], MusicFixtures.Rate, 1);
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Run("Quiet.wav", folder.File("report.json")));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("'Quiet.wav' cannot be played", error.ToString());
        Assert.Contains("the music is silent", error.ToString());
    }

    public void Dispose()
    {
        maker.Dispose();
        GameServices.Launch = new LaunchOptions();
        folder.Dispose();
    }
}
