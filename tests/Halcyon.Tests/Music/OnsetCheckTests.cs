/*
 * Checks that chart notes fall on the moments where the rendered vocals really start a syllable. A
 * score is composed, an excerpt of it rendered, and OnsetCheck compares the charts with the onsets
 * in the vocal audio, allowing for the song's offset in milliseconds. Generated charts are tested
 * first, then a deliberate mismatch, the bare detector on synthetic clicks, and finally the charts
 * stored with catalogue songs.
 */
using Halcyon.Database;
using Halcyon.Music;
using Halcyon.Music.Synth;

using Engine.Audio;

namespace Halcyon.Tests.Music;

public class OnsetCheckTests
{
    /// <summary>
    /// Seconds of audio to render. The checks stop one second earlier, so no note is judged at the
    /// cut end of the excerpt.
    /// </summary>
    private const double Excerpt = 24;

    private static (Score Score, PcmAudio Vocals) Sung(MusicStyle style, double tempo, float offset)
    {
        var score = Composer.Compose(MusicTestKit.Song(style, tempo, offset: offset, opponent: "brask"));
        var r = SongRenderer.Render(score, Excerpt);
        return (score, new PcmAudio(r.Vocals, r.SampleRate, 2));
    }

    [Theory]
    [InlineData(MusicStyle.Electro, 176, 0f)]
    [InlineData(MusicStyle.Opera, 72, 40f)]
    public void EveryChartNoteMeetsAnOnset(MusicStyle style, double tempo, float offset)
    {
        var (score, vocals) = Sung(style, tempo, offset);
        var charts = ChartGenerator.GenerateAll(score).Values.Select(c => c.song).ToList();
        var r = OnsetCheck.Check("probe", charts, offset, vocals, upTo: Excerpt - 1);
        // A check that compared hardly any notes would pass without proving much, hence the least
        // count.
        Assert.True(r.Notes > 20);
        Assert.True(r.Passed, $"worst {r.WorstMs:F2} ms at {r.WorstNoteTime} ms, {r.Late} late");
        Assert.InRange(r.WorstMs, 0, 3);
    }

    [Fact]
    public void ChartNotesOffTheSungOnsetsFail()
    {
        var (score, vocals) = Sung(MusicStyle.Pop, 120, 0);
        var hard = ChartGenerator.Generate(score, Difficult.HARD).song;
        // read the chart against the wrong offset: every note 15 ms away from its syllable
        var r = OnsetCheck.Check("probe", [hard], -15f, vocals, upTo: Excerpt - 1);
        Assert.False(r.Passed);
        // The worst error has to be the 15 ms shift itself, give or take 1 ms, which shows that
        // the check measures the distance and does not merely fail.
        Assert.InRange(r.WorstMs, 14, 16);
    }

    [Fact]
    public void TheDetectorFindsClicksInSilence()
    {
        var pcm = new float[44100];
        // Each click is a decaying sine of 800 samples, about 18 ms, in otherwise silent mono
        // audio. The first starts at sample 4410, which is 0.1 s at 44100 Hz.
        foreach (int at in new[] { 4410, 13230, 30000 })
            for (int i = 0; i < 800; i++) pcm[at + i] = 0.5f * MathF.Sin(i * 0.3f) * MathF.Exp(-i / 300f);
        var onsets = OnsetDetector.Detect(pcm, 1, 44100);
        Assert.Equal(3, onsets.Count);
        Assert.Equal(0.1, onsets[0], 3);
        Assert.Equal(30000 / 44100.0, onsets[2], 3);
    }
}

/// <summary>The onset check on catalogue songs: committed charts against an excerpt of their rendered vocals.</summary>
public class CatalogueOnsetTests
{
    [Theory]
    [InlineData("Tutorial")]
    [InlineData("Lunette")]
    [InlineData("Hexwire")]
    public void CommittedChartNotesMeetTheirSyllables(string id)
    {
        string folder = Path.Combine(MusicTestKit.RepoRoot(), "assets", "songs", id);
        var d = SongDescription.Load(Path.Combine(folder, "song.json"));
        var r = SongRenderer.Render(Composer.Compose(d), maxSeconds: 20);
        var charts = new[] { "easy.json", "normal.json", "hard.json" }.Select(f => ChartText.Load(Path.Combine(folder, f)).song);
        // The song's own offset is passed on, because the stored charts are read against it.
        var report = OnsetCheck.Check(id, charts, d.TimeOffset, new PcmAudio(r.Vocals, r.SampleRate, 2), upTo: 19);
        Assert.True(report.Notes > 10);
        Assert.True(report.Passed, $"worst {report.WorstMs:F2} ms at {report.WorstNoteTime} ms");
    }
}
