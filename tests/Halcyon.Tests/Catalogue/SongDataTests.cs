/*
 * Checks how a song's data picks a chart by difficulty, derives its note count and maximum score
 * from it, and measures its music. The charts carry distinct names and the clips distinct lengths,
 * so each result shows which one was chosen.
 */
using Engine.Audio;
using Halcyon.Database;

namespace Halcyon.Tests.Catalogue;

public class SongDataTests
{
    private static Song Chart(string name, int playerNotes = 0) => new() { song = name, playerNotes = playerNotes };

    private static SongData ThreeCharts() => new()
    {
        song = "probe",
        dataEasy = Chart("easy", 10),
        dataNormal = Chart("normal", 0),
        dataHard = Chart("hard", 25),
    };

    /// <summary>Seconds of silence as a clip held in memory.</summary>
    private static AudioClip Silence(float seconds) => new("silence", new float[(int)(seconds * 44100)], 44100, 1);

    /// <summary>
    /// Each score is the chart's notes times 600: 10 give 6000 and 25 give 15000. C# lets any int
    /// be cast to an enum, so 3, -1 and int.MaxValue reach the method as undefined difficulties and
    /// must fall to hard.
    /// </summary>
    [Theory]
    [InlineData(0, "easy", 6000)]
    [InlineData(1, "normal", 0)]
    [InlineData(2, "hard", 15000)]
    [InlineData(3, "hard", 15000)]
    [InlineData(-1, "hard", 15000)]
    [InlineData(int.MaxValue, "hard", 15000)]
    public void A_difficulty_picks_its_chart_and_any_unknown_value_picks_hard(int diff, string chart, int maxScore)
    {
        var song = ThreeCharts();
        Assert.Equal(chart, song.GetSongDataDiff((Difficult)diff).song);
        Assert.Equal(maxScore / 600, song.GetTotalPlayerSectionNotes((Difficult)diff));
        Assert.Equal(maxScore, song.GetMaxScore((Difficult)diff));
    }

    [Theory]
    [InlineData(2f, 1f, 2f)]
    [InlineData(2f, null, 2f)]
    [InlineData(null, 1f, 1f)]
    [InlineData(null, null, 0f)]
    public void The_music_length_is_the_instrumentals_else_the_vocals_else_zero(float? instrumental, float? vocals, float expected)
    {
        // A null length leaves that clip unset. With 2 and 1 seconds both present the answer is 2,
        // the instrumental's.
        var song = new SongData
        {
            clipSong = instrumental is { } i ? Silence(i) : null,
            clipVoice = vocals is { } v ? Silence(v) : null,
        };
        Assert.Equal(expected, song.GetMusicLength(), 3);
    }

    [Fact]
    public void A_rendered_clip_reports_its_expected_length_without_rendering()
    {
        bool rendered = false;
        // The renderer would yield 44100 samples at 44100 Hz, one second, while the clip is told
        // to expect 180. Getting 180 therefore shows that the length came from the expectation,
        // not from rendered sound.
        var clip = AudioClip.FromRenderer("probe", () => { rendered = true; return new PcmAudio(new float[44100], 44100, 1); }, 180f);
        var song = new SongData { clipVoice = clip };
        Assert.Equal(180f, song.GetMusicLength());
        Assert.False(rendered);
        Assert.Equal(AudioLoadState.Unloaded, clip.LoadState);
    }
}
