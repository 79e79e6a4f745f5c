/*
 * Decodes synthesised WAVs and encoded fixtures, compares samples, length, onset, pitch and level
 * with known values, and checks how damaged files fail. WavWriter builds WAV bytes in memory,
 * while the FLAC, Ogg and MP3 input comes from fixtures. Tests that call AudioDecoder see the
 * decoded rate and channels as they are; tests that go through AudioClip see them after resampling
 * to 44100 Hz and folding to stereo. The corrupt-file test also hands its failed clip to a
 * MixerRig, to show that playing it gives silence.
 */
using System.Text;
using Engine.Audio;
using Engine.Diagnostics;

namespace Engine.Tests.Audio;

public class DecodingTests
{
    /// <summary>
    /// Tag 1 is integer PCM, 3 is floating point, and 0xFFFE is the extensible header, where the
    /// real format stands in a later sub-format field.
    /// </summary>
    public static TheoryData<int, int, int> WavFormats => new()
    {
        // format tag, bits, channels
        { 1, 8, 1 }, { 1, 16, 2 }, { 1, 24, 2 }, { 1, 32, 1 }, { 3, 32, 2 }, { 3, 64, 1 }, { 0xFFFE, 24, 2 },
    };

    [Theory]
    [MemberData(nameof(WavFormats))]
    public void WavDecodesEverySampleFormat(int format, int bits, int channels)
    {
        // Repeats each mono sample once per channel to get interleaved frames: 2205 frames in
        // stereo become 4410 samples.
        var expected = Signals.Sine(441, 44100, 0.05, 0.8f).SelectMany(s => Enumerable.Repeat(s, channels)).ToArray();
        var pcm = AudioDecoder.Decode(WavWriter.Write(expected, 44100, channels, format, bits));

        Assert.Equal(44100, pcm.SampleRate);
        Assert.Equal(channels, pcm.Channels);
        Assert.Equal(expected.Length, pcm.Samples.Length);
        // An 8-bit step is about 1/127, so that case gets 0.01. The rest must come within 1/30000,
        // just over one 16-bit step.
        double tolerance = bits == 8 ? 1 / 100.0 : 1 / 30000.0;
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - pcm.Samples[i]) <= tolerance, $"sample {i}: {pcm.Samples[i]} vs {expected[i]}");
    }

    [Theory]
    [InlineData("lpc-stereo.flac")]
    [InlineData("fixed-stereo.flac")]
    [InlineData("sox.flac")]
    public void FlacDecodesBitExact(string file)
    {
        var reference = AudioDecoder.DecodeFile(Fixtures.Path("source.wav"));
        var pcm = AudioDecoder.DecodeFile(Fixtures.Path(file));
        Assert.Equal((44100, 2), (pcm.SampleRate, pcm.Channels));
        // The comparison has no tolerance: FLAC is lossless, so a single differing sample is a
        // decoding error.
        Assert.Equal(reference.Samples, pcm.Samples);
    }

    [Fact]
    public void Flac24BitMonoMatchesTheDownmixedSource()
    {
        var reference = AudioDecoder.DecodeFile(Fixtures.Path("source.wav")).Samples;
        var pcm = AudioDecoder.DecodeFile(Fixtures.Path("mono24.flac"));
        Assert.Equal(1, pcm.Channels);
        Assert.Equal(reference.Length / 2, pcm.Samples.Length);
        // Each mono sample must be the mean of the left and right samples of the same frame, to
        // five decimals.
        for (int f = 0; f < pcm.Samples.Length; f++)
            Assert.Equal((reference[f * 2] + reference[f * 2 + 1]) / 2, pcm.Samples[f], 5);
    }

    [Theory]
    [InlineData("tone1k.ogg")]
    [InlineData("tone1k.mp3")]
    public async Task LossyFilesAtAnotherRateKeepLengthPitchAndLevel(string file)
    {
        var clip = AudioClip.FromFile(Fixtures.Path(file));
        // FromFile only creates the clip; the load starts with LoadAudioData. The time limit on
        // the wait turns a stuck load into a failure instead of a hang.
        Assert.Equal(AudioLoadState.Unloaded, clip.LoadState);
        Assert.True(clip.LoadAudioData());
        await clip.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(AudioLoadState.Loaded, clip.LoadState);
        Assert.Equal(44100, clip.SampleRate); // 22.05 kHz files are brought to the mixer's rate
        Assert.Equal(0.5, clip.Length, 2);
        // A 1 kHz tone crosses zero twice per cycle, 2000 times a second. A file played at the
        // wrong rate would double or halve that.
        Assert.InRange(Signals.ZeroCrossingRate(clip.Samples, clip.Channels, 44100), 1990, 2010);
        Assert.InRange(Signals.Rms(clip.Samples), 0.3, 0.4);
    }

    [Theory]
    [InlineData("click.wav")]
    [InlineData("click.ogg")]
    [InlineData("click-lame.mp3")]
    [InlineData("click-ffmpeg.mp3")]
    public void EveryFormatPutsTheOnsetOnTheSameFrame(string file)
    {
        var pcm = AudioDecoder.DecodeFile(Fixtures.Path(file));
        // The index counts interleaved samples, so dividing by the channels gives the frame: 8820
        // in stereo is frame 4410. If nothing passes the threshold, the -1 also ends up outside
        // the range below.
        int onset = Array.FindIndex(pcm.Samples, s => Math.Abs(s) > 0.3f) / pcm.Channels;
        Assert.InRange(onset, 4408, 4412);
        // The exact total shows that the codec's delay and padding were trimmed at both ends, not
        // only before the onset.
        Assert.Equal(8908, pcm.Frames);
    }

    [Fact]
    public void AnMp3WithoutItsGaplessTagLosesTheUsualDelays()
    {
        var pcm = AudioDecoder.DecodeFile(Fixtures.Path("click-untagged.mp3"));
        int onset = Array.FindIndex(pcm.Samples, s => Math.Abs(s) > 0.3f) / pcm.Channels;
        // Wider than the two frames allowed for tagged files, because the delay at the start is
        // assumed here and not read from the file.
        Assert.InRange(onset, 4400, 4420);
        // the encoder's padding stays: it cannot be told from the music without the tag
        Assert.InRange(pcm.Frames, 8908, 8908 + 1152 + 576);
    }

    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "noise.ogg", "random" },
        { "noise.mp3", "random" },
        { "cut.flac", "truncated" },
        { "flipped.flac", "flipped" },
        { "header.wav", "wav-header-only" },
        { "empty.wav", "empty" },
        { "missing.ogg", "missing" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public async Task CorruptFilesFailWithTheirNameLoggedAndPlaySilence(string name, string damage)
    {
        using var folder = new TempFolder();
        string path = folder.File(name);
        WriteDamaged(path, damage);
        var errors = new List<string>();
        // Keeps only errors naming this test's path, so messages from other tests do not count.
        // The list is locked because the load may log from another thread.
        using var _ = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error && message.Contains(path)) lock (errors) errors.Add(message);
        });

        var clip = AudioClip.FromFile(path);
        clip.LoadAudioData();
        await clip.LoadCompletion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        // A failed clip refuses a further load request, whereas one that is unloaded or still
        // loading returns true.
        Assert.False(clip.LoadAudioData());
        Assert.False(string.IsNullOrEmpty(clip.FailureReason));
        lock (errors) Assert.Contains(errors, e => e.Contains(clip.FailureReason!));

        using var rig = new MixerRig();
        var source = rig.Source(clip);
        rig.Frame(1000, source.Play);
        rig.Frame(1000);
        Assert.All(rig.Output.Left, s => Assert.Equal(0f, s));
        Assert.False(source.isPlaying);
    }

    private static void WriteDamaged(string path, string damage)
    {
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        var rng = new Random(7);
        byte[] Noise(int n) { var b = new byte[n]; rng.NextBytes(b); return b; }
        byte[] flac = File.ReadAllBytes(Fixtures.Path("lpc-stereo.flac"));
        switch (damage)
        {
            case "random": File.WriteAllBytes(path, Noise(20000)); break;
            case "truncated": File.WriteAllBytes(path, flac[..(flac.Length / 2)]); break;
            // Changes one byte and keeps the length, so the damage can only be noticed by decoding
            // the content.
            case "flipped": flac[flac.Length / 2] ^= 0x5A; File.WriteAllBytes(path, flac); break;
            // RIFF header and LIST chunk take 12 bytes each and the fmt chunk header 8, so cutting
            // at 36 leaves the format tag and channel count but no sample rate.
            case "wav-header-only": File.WriteAllBytes(path, WavWriter.Write([], 44100, 2, 1, 16)[..36]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "missing": break;
        }
    }

    [Theory]
    [InlineData(22050)]
    [InlineData(32000)]
    [InlineData(48000)]
    [InlineData(96000)]
    public void ResamplingKeepsLengthAndPitch(int rate)
    {
        var clip = new AudioClip("sine", Signals.Sine(1000, rate, 1.0), rate, 1);
        // One second at any input rate must become 44100 samples; one sample of rounding is
        // allowed either way.
        Assert.InRange(clip.Samples.Length, 44099, 44101);
        Assert.InRange(Signals.ZeroCrossingRate(clip.Samples, 1, 44100), 1995, 2005);
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354.
        Assert.InRange(Signals.Rms(clip.Samples), 0.35, 0.36); // no loss in the pass band
    }

    [Fact]
    public void DownsamplingRemovesWhatTheNewRateCannotHold()
    {
        // 22.5 kHz fits 48 kHz but not 44.1 kHz: it must not fold back to 21.6 kHz.
        var clip = new AudioClip("high", Signals.Sine(22500, 48000, 0.5), 48000, 1);
        // The input's RMS is about 0.354, so the limit asks for roughly 51 dB of suppression.
        Assert.True(Signals.Rms(clip.Samples) < 0.001, $"rms {Signals.Rms(clip.Samples)}");
    }

    [Fact]
    public void SurroundFoldsToStereo()
    {
        // One frame of four channels. Left is the mean of 0.2 and 0.6, right the mean of 0.4 and
        // 0.8, which gives 0.4 and 0.6.
        var clip = new AudioClip("quad", [0.2f, 0.4f, 0.6f, 0.8f], 44100, 4);
        Assert.Equal(2, clip.Channels);
        // Clips keep 16-bit samples: each comes back within one step of 1/32768.
        Assert.Equal(2, clip.Samples.Length);
        Assert.Equal(0.4f, clip.Samples[0], 1f / 32768);
        Assert.Equal(0.6f, clip.Samples[1], 1f / 32768);
    }
}

/// <summary>Writes WAV files in any of the encodings the decoder reads, with a chunk it must skip.</summary>
internal static class WavWriter
{
    public static byte[] Write(float[] samples, int rate, int channels, int format, int bits)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int bytes = bits / 8;
        // The RIFF size is written as 0 and filled in at the end, when the length is known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("LIST"u8); w.Write(3); w.Write("abc"u8); w.Write((byte)0); // odd size, padded
        bool extensible = format == 0xFFFE;
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytes); w.Write((short)(channels * bytes)); w.Write((short)bits);
        if (extensible)
        {
            // The extension is 22 bytes: valid bits (2), channel mask (4) and GUID (16). With its
            // own length field and the basic 16 bytes that makes the 40 declared above.
            w.Write((short)22); w.Write((short)bits); w.Write(3);
            w.Write((short)1); w.Write(new byte[14]); // PCM sub-format GUID (first field matters)
        }
        w.Write("data"u8); w.Write(samples.Length * bytes);
        foreach (float s in samples)
        {
            // Clamping keeps the scaled integers below within range, so the casts cannot wrap.
            double v = Math.Clamp(s, -1f, 1f);
            // Float widths are negated so that one switch tells 32-bit float (-32) from 32-bit
            // integer (32), which takes the default case.
            switch (format == 3 ? -bits : bits)
            {
                case -32: w.Write((float)v); break;
                case -64: w.Write(v); break;
                // 8-bit WAV samples are unsigned around 128: 1 becomes 255, 0 becomes 128 and -1
                // becomes 1.
                case 8: w.Write((byte)Math.Round(v * 127 + 128)); break;
                case 16: w.Write((short)Math.Round(v * 32767)); break;
                // Writes the low three bytes, lowest first. Two's complement makes this right for
                // negative values too.
                case 24: int i24 = (int)Math.Round(v * 8388607); w.Write((byte)i24); w.Write((byte)(i24 >> 8)); w.Write((byte)(i24 >> 16)); break;
                // The product is computed in double, which holds 2147483647 exactly; a float would
                // round it up past the int range.
                default: w.Write((int)Math.Round(v * 2147483647)); break;
            }
        }
        w.Flush();
        var result = ms.ToArray();
        // The size at offset 4 leaves out the tag and the size field themselves, hence the 8.
        BitConverter.GetBytes(result.Length - 8).CopyTo(result, 4);
        return result;
    }
}
