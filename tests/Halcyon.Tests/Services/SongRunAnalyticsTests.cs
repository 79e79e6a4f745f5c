using Halcyon.App;

namespace Halcyon.Tests.Services;

/// <summary>What the analytics file of a headless run that plays a song holds, in its order.</summary>
public sealed class SongRunAnalyticsTests : IDisposable
{
    private readonly TempFolder folder = new();

    // The runs of the test play in a world of its own.
    public SongRunAnalyticsTests() => Engine.Core.World.Reset();

    [Theory]
    [InlineData(false, new[] { "last_login", "app_version", "play_song_Pavelor", "play_normal" })]
    [InlineData(true, new[] { "last_login", "app_version", "play_everyone_sings_it" })]
    public void A_song_run_records_the_start_up_properties_then_the_song_start(bool mashup, string[] expected)
    {
        var args = new List<string> { "--headless", "--play", "Pavelor", "--difficulty", "EASY", "--autoplay", "--data-dir", folder.Path };
        if (mashup) args.Add("--mashup");
        Assert.Equal(0, Program.Main(args.ToArray()));
        var lines = AnalyticsFile.Read(folder.Path);
        Assert.Equal(expected, lines.Where(e => e.Source == "analytics").Select(e => e.Name));
        Assert.Equal(LumenConfig.versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
            lines.Single(e => e.Name == "app_version").Line.GetProperty("value").GetString());
        // One run, one session and one install.
        Assert.Single(lines.Select(e => e.Line.GetProperty("session").GetString()).Distinct());
        Assert.Single(lines.Select(e => e.Line.GetProperty("install").GetString()).Distinct());
    }

    public void Dispose()
    {
        GameServices.Launch = new LaunchOptions();
        folder.Dispose();
    }
}
