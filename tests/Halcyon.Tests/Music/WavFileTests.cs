using Halcyon.Music;

namespace Halcyon.Tests.Music;

public class WavFileTests
{
    [Fact]
    public void RoundTripsWithinOneStep()
    {
        float[] s = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        var back = WavFile.Decode(WavFile.Encode(s, 22050, 2));
        Assert.Equal((22050, 2, 3), (back.SampleRate, back.Channels, back.Frames));
        for (int i = 0; i < s.Length; i++) Assert.Equal(s[i], back.Samples[i], 1f / 16000);
    }

    [Theory]
    [InlineData(10, "not a RIFF/WAVE file")]
    [InlineData(60, "runs past the end")]
    public void ATruncatedFileIsRejected(int keep, string expected)
    {
        var bytes = WavFile.Encode(new float[100], 44100, 2);
        var e = Assert.Throws<WavFormatException>(() => WavFile.Decode(bytes.AsSpan(0, keep), "x.wav"));
        Assert.Contains(expected, e.Message);
    }
}
