using System.Text.Json;
using Halcyon.App;
using Halcyon.Tests.Catalogue;

namespace Halcyon.Tests.Import;

/// <summary>The bot plays a chart read from each format to a win, headless, as a player would start it with --play.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class ImportedSongPlayTests : IDisposable
{
    private readonly TempFolder folder = new();
    // The runs play in the test's world, which gets the fake maker for the difficulties no chart fits.
    private readonly ChartMakerScope maker = new();

    public void Dispose()
    {
        maker.Dispose();
        GameServices.Launch = new LaunchOptions();
        folder.Dispose();
    }

    public static TheoryData<string, string, string, int> Songs => new()
    {
        // the song's identifier, what is put into the songs folder, the difficulty its chart lands on, its notes
        { "night.osz", "osz", "EASY", ChartFixtures.OsuNotes.Length },
        { "tide", "sm", "EASY", ChartFixtures.SmNotes.Length },
        { "stairs", "ssc", "NORMAL", 4 },
        { "lights.qp", "qp", "EASY", ChartFixtures.QuaNotes.Length },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void The_bot_wins_a_song_read_from_the_format(string id, string kind, string difficulty, int notes)
    {
        string songs = folder.File("data/songs");
        Directory.CreateDirectory(songs);
        switch (kind)
        {
            case "osz": ChartFixtures.Archive(Path.Combine(songs, id), true, ("night.osu", ChartFixtures.Osu())); break;
            case "qp": ChartFixtures.Archive(Path.Combine(songs, id), true, ("lights.qua", ChartFixtures.Qua())); break;
            case "sm": ChartFixtures.Folder(songs, id, ("tide.sm", ChartFixtures.Sm())); break;
            default: ChartFixtures.Folder(songs, id, ("stairs.ssc", ChartFixtures.Ssc)); break;
        }
        string report = folder.File("report.json");
        Assert.Equal(0, Program.Main(new[]
        {
            "--headless", "--play", id, "--difficulty", difficulty, "--autoplay", "--data-dir", folder.File("data"), "--report", report,
        }));
        var song = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("songs")[0];
        Assert.Equal(id, song.GetProperty("song").GetString());
        Assert.Equal("win", song.GetProperty("result").GetString());
        Assert.Equal(0, song.GetProperty("misses").GetInt32());
        Assert.Equal(notes, song.GetProperty("perfect").GetInt32());
    }
}
