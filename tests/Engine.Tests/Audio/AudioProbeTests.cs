/*
 * Compares AudioProbe, which reads a file's format and length, with a full decode of the same
 * file, and checks which files are refused. Sample files come from the fixtures folder, while the
 * refusal tests make their own in a temporary folder.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The header alone gives the format and length the decoder finds.</summary>
public sealed class AudioProbeTests
{
    [Theory]
    [InlineData("source.wav")]
    [InlineData("lpc-stereo.flac")]
    [InlineData("mono24.flac")]
    [InlineData("tone1k.ogg")]
    [InlineData("click.ogg")]
    [InlineData("tone1k.mp3")]
    [InlineData("click-lame.mp3")]
    [InlineData("click-ffmpeg.mp3")]
    public void The_header_tells_the_rate_channels_and_length_that_decoding_finds(string file)
    {
        string path = Fixtures.Path(file);

        var header = AudioProbe.Read(path);
        var decoded = AudioDecoder.DecodeFile(path);

        Assert.Equal(decoded.SampleRate, header.SampleRate);
        Assert.Equal(decoded.Channels, header.Channels);
        // Seconds may be null, but must be known for these files. The tolerance below has room for
        // two MP3 frames, 0.052 s.
        Assert.NotNull(header.Seconds);
        // MP3's frames are 26 ms each and its encoder pads them; the others are exact to a frame.
        Assert.InRange(header.Seconds!.Value, decoded.Seconds - 0.06, decoded.Seconds + 0.06);
    }

    [Fact]
    public void A_named_pipe_is_refused_without_being_opened()
    {
        using var folder = new TempFolder();
        string pipe = folder.File("instrumental.ogg");
        // Needs the Unix mkfifo command. Opening a pipe that has no writer would normally block,
        // so a reader that tried would hang the test.
        using (var make = System.Diagnostics.Process.Start("mkfifo", pipe)) make.WaitForExit();

        var probe = Assert.Throws<InvalidDataException>(() => AudioProbe.Read(pipe));
        var decode = Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeFile(pipe));

        Assert.Contains("is not a plain file", probe.Message);
        Assert.Contains("is not a plain file", decode.Message);
    }

    [Fact]
    public void A_file_beyond_the_size_limit_is_refused_before_it_is_read()
    {
        using var folder = new TempFolder();
        string big = folder.File("vocals.wav");
        // Starts from a well-formed WAV, so that its size is the reason for the refusal.
        File.WriteAllBytes(big, WavWriter.Write(new float[64], 44100, 1, 1, 16));
        using (var file = File.OpenWrite(big)) file.SetLength(AudioLimits.MaxFileBytes + 1); // sparse: no disk used

        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeFile(big));

        Assert.Contains("more than the 512 MB", e.Message);
    }
}
