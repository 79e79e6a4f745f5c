/*
 * Encodes six stereo samples, three frames at 22050 Hz, as WAV bytes and decodes them again,
 * allowing each sample an error of 1/16000.
 */
using Engine.Audio;
using Halcyon.Music;

namespace Halcyon.Tests.Music;

public class WavFileTests
{
    [Fact]
    public void What_is_written_reads_back_within_one_step()
    {
        float[] s = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        var back = AudioDecoder.Decode(WavFile.Encode(s, 22050, 2), ".wav");
        Assert.Equal((22050, 2, 3L), (back.SampleRate, back.Channels, back.Frames));
        for (int i = 0; i < s.Length; i++) Assert.Equal(s[i], back.Samples[i], 1f / 16000);
    }
}
