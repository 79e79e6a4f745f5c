using Engine.Audio;
using Halcyon.Catalogue.Analysis;

namespace Halcyon.Tests.Analysis;

public class MonoSignalTests
{
    [Theory]
    [InlineData(44100, 2)]
    [InlineData(48000, 1)]
    [InlineData(96000, 6)]
    [InlineData(22050, 2)]
    public void FoldsAndBringsDownTheRateKeepingWhatTheAnalysisHearsAndNothingAbove(int rate, int channels)
    {
        const double seconds = 3; // several of the decimator's blocks
        int frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                double t = (double)f / rate;
                // the channels differ only above the new Nyquist frequency, which must go
                double high = rate > 40000 ? 0.3 * Math.Sin(2 * Math.PI * 15000 * t + c) : 0;
                samples[f * channels + c] = (float)(0.5 * Math.Sin(2 * Math.PI * 1000 * t) + high);
            }
        var mono = MonoSignal.From(new PcmAudio(samples, rate, channels));

        Assert.InRange(mono.SampleRate, 21000, 24000);
        Assert.Equal(seconds, mono.Seconds, 2);
        // read in pieces that do not line up with the signal's own blocks
        var y = new float[mono.Length];
        for (int at = 0; at < y.Length; at += 5000) mono.Read(at, y.AsSpan(at, Math.Min(5000, y.Length - at)));
        double worst = 0;
        for (int n = 64; n < y.Length - 64; n++)
            worst = Math.Max(worst, Math.Abs(y[n] - 0.5 * Math.Sin(2 * Math.PI * 1000 * n / mono.SampleRate)));
        Assert.InRange(worst, 0, 0.01);
    }
}
