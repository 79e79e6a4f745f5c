using System.Text.Json;
using Halcyon.App;
using Halcyon.Scenes;
using Halcyon.Tests.Catalogue;

namespace Halcyon.Tests.App;

/// <summary>--play of a music file in the songs folder: the run waits for its charts, then plays them; music that cannot be a song ends it with 2.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class PlayMusicFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ChartMakerScope maker = new();

    private int Run(string song, string report) => Program.Main(new[]
    {
        "--headless", "--play", song, "--difficulty", "HARD", "--autoplay", "--data-dir", folder.File("data"), "--report", report,
    });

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
