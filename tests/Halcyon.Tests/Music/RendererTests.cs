/*
 * Renders short excerpts of composed scores and checks the samples themselves: equal results on
 * each run, a fixed peak, and vocals that sound just where the score has notes.
 */
using Halcyon.Music;
using Halcyon.Music.Synth;

namespace Halcyon.Tests.Music;

public class RendererTests
{
    [Fact]
    public void AnExcerptRendersTheSameTwiceWithinThePeakAndWithoutNaN()
    {
        var score = Composer.Compose(MusicTestKit.Song(MusicStyle.Rock, 150));
        var a = SongRenderer.Render(score, maxSeconds: 8);
        var b = SongRenderer.Render(score, maxSeconds: 8);
        // Samples are interleaved stereo, so 8 s make 705600 floats.
        Assert.Equal(8 * 44100 * 2, a.Instrumental.Length);
        Assert.Equal(a.Instrumental, b.Instrumental);
        Assert.Equal(a.Vocals, b.Vocals);
        Assert.All(a.Instrumental, x => Assert.True(float.IsFinite(x)));
        // The peak covers both stems alone as well as their sum, since opposite signs cancel: 0.6
        // and -0.5 mix to 0.1, yet the instrumental still reaches 0.6.
        float peak = a.Instrumental.Zip(a.Vocals, (i, v) => Math.Max(Math.Abs(i + v), Math.Max(Math.Abs(i), Math.Abs(v)))).Max();
        Assert.Equal(SongRenderer.TargetPeak, peak, 4);
        Assert.Equal(peak, a.Peak, 4);
    }

    [Fact]
    public void VocalsSoundOnlyWhileSomeoneSings()
    {
        var score = Composer.Compose(MusicTestKit.Song(MusicStyle.Pop, 120));
        var r = SongRenderer.Render(score, maxSeconds: 12);
        double Rms(double from, double to)
        {
            // The cast comes before the doubling, so a slice starts on a whole stereo frame.
            int a = (int)(from * 44100) * 2, b = (int)(to * 44100) * 2;
            return Math.Sqrt(r.Vocals[a..b].Average(x => (double)x * x));
        }
        Assert.True(Rms(0, 1.9) < 1e-6, "the intro has no voice");
        var n = score.Vocals.First(v => v.Duration > 0.1);
        Assert.True(Rms(n.Time + 0.01, n.Time + 0.09) > 0.02);
    }
}
