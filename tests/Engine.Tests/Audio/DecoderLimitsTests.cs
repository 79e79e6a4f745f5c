/*
 * Feeds the decoder small byte arrays whose headers claim impossible rates, channel counts or
 * sizes, and checks both the message of the refusal and the memory spent reaching it. A row of
 * Claims pairs a key that Make turns into bytes with a fragment the message must contain, so a row
 * and its switch case have to change together. Oversized claims are made by overwriting a header
 * field in an otherwise well-formed WAV or FLAC. The other tests cover a WAV with an unknown data
 * size and samples that are NaN or infinite.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Small files that claim what no real file holds are refused with the reason, before anything large is allocated.</summary>
public sealed class DecoderLimitsTests
{
    public static TheoryData<string, string> Claims => new()
    {
        { "wav at 1 Hz", "sample rate 1 Hz is outside 8-384 kHz" },
        { "wav at 10 Hz", "sample rate 10 Hz is outside" },
        { "wav at 400 kHz", "sample rate 400000 Hz is outside" },
        { "wav with 9 channels", "9 channels" },
        { "wav whose data chunk claims more than the file", "the WAV data chunk claims 4000000 bytes" },
        { "flac claiming 2^36 frames", "more than a song holds" },
        { "flac claiming more frames than its bytes hold", "more than the file's" },
        { "flac at 1 Hz", "sample rate 1 Hz is outside" },
        { "mp3 with an ID3 tag larger than the file", "the ID3 tag claims" },
    };

    [Theory, MemberData(nameof(Claims))]
    public void A_file_claiming_what_no_real_file_holds_is_refused_cheaply(string what, string reason)
    {
        byte[] file = Make(what);
        // Read after the file is built, so the input's own bytes do not count. The counter covers
        // the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(file));

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(reason, e.Message);
        // The 50,000,000-frame FLAC claim would need about 400 MB as stereo floats, so a buffer
        // sized from the header breaks this limit.
        Assert.True(allocated < 64L * 1024 * 1024, $"{what}: {allocated / (1024 * 1024)} MB allocated to refuse it");
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(uint.MaxValue)]
    public void A_wav_written_while_streaming_plays_to_the_end_of_the_file(uint unknownSize)
    {
        byte[] wav = WavWriter.Write(Signals.Sine(440, 44100, 0.5), 44100, 1, 1, 16);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(DataSizeAt(wav)), unknownSize);

        var pcm = AudioDecoder.Decode(wav);

        // 0.5 s at 44100 Hz is 22050 frames. WavWriter puts nothing after the samples, so reading
        // to the end of the file gives exactly these.
        Assert.Equal(22050, pcm.Frames);
    }

    [Fact]
    public void Samples_that_are_not_numbers_are_silent_in_the_clip_the_output_and_the_meter()
    {
        var samples = Signals.Sine(60, AudioMixer.SampleRate, 1.0, 0.8f);
        samples[1000] = float.NaN;
        samples[2000] = float.PositiveInfinity;
        samples[3000] = float.NegativeInfinity;
        var clip = new AudioClip("nan", samples, AudioMixer.SampleRate, 1);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(0f, clip.Samples[1000]);

        using var rig = new MixerRig();
        var source = rig.Source(clip);
        rig.Frame(4096, source.Play);
        // Eleven blocks of 4096 make 45056 frames, more than the clip's 44100, so the three bad
        // samples have gone through the mixer before the checks.
        for (int i = 0; i < 10; i++) rig.Frame(4096);

        Assert.All(rig.Output.Left, s => Assert.True(float.IsFinite(s)));
        Assert.True(float.IsFinite(rig.Mixer.SpectrumValue) && rig.Mixer.SpectrumValue > 0, $"meter {rig.Mixer.SpectrumValue}");
    }

    private static byte[] Make(string what)
    {
        byte[] Wav(int rate, int channels) => WavWriter.Write(new float[64 * channels], rate, channels, 1, 16);
        switch (what)
        {
            case "wav at 1 Hz": return Wav(1, 1);
            case "wav at 10 Hz": return Wav(10, 2);
            case "wav at 400 kHz": return Wav(400_000, 2);
            case "wav with 9 channels": return Wav(44100, 9);
            case "wav whose data chunk claims more than the file":
            {
                byte[] wav = Wav(44100, 2);
                // The chunk really holds 64 stereo frames of 16 bits, which is 256 bytes.
                BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(DataSizeAt(wav)), 4_000_000);
                return wav;
            }
            // One less than 2^36 is the largest count the 36-bit field can hold.
            case "flac claiming 2^36 frames": return Flac(totalFrames: (1L << 36) - 1);
            case "flac claiming more frames than its bytes hold": return Flac(totalFrames: 50_000_000);
            case "flac at 1 Hz": return Flac(rate: 1);
            case "mp3 with an ID3 tag larger than the file":
            {
                var mp3 = new byte[2048];
                "ID3"u8.CopyTo(mp3);
                // Byte 3 is the tag's major version; the size in bytes 6 to 9 has seven bits each,
                // 2^28 - 1 in a file of 2048 bytes.
                mp3[3] = 4;
                mp3[6] = mp3[7] = mp3[8] = mp3[9] = 0x7F; // 256 MB, syncsafe
                return mp3;
            }
        }
        throw new ArgumentException(what);
    }

    // Rewrites the fixture's STREAMINFO: rate (20 bits) and total frames (36 bits) share one big-endian word.
    private static byte[] Flac(long? totalFrames = null, int? rate = null)
    {
        byte[] flac = File.ReadAllBytes(Fixtures.Path("lpc-stereo.flac"));
        var word = flac.AsSpan(8 + 10); // "fLaC", block header, then 10 bytes of block sizes
        ulong packed = BinaryPrimitives.ReadUInt64BigEndian(word);
        // Clears the low 36 bits before setting them; the next line does the same for the top 20.
        // The 8 bits between, channels and sample width, stay as the fixture has them.
        if (totalFrames is long frames) packed = (packed & ~0xFFFFFFFFFUL) | (ulong)frames;
        if (rate is int r) packed = (packed & ~(0xFFFFFUL << 44)) | ((ulong)r << 44);
        BinaryPrimitives.WriteUInt64BigEndian(word, packed);
        return flac;
    }

    private static int DataSizeAt(byte[] wav)
    {
        // Searches byte by byte from the end of the 12-byte RIFF header instead of walking the
        // chunks. That works because nothing WavWriter puts before the chunk spells its tag. The
        // size field starts 4 bytes after the tag.
        for (int i = 12; i + 8 <= wav.Length; i++)
            if (wav[i] == 'd' && wav[i + 1] == 'a' && wav[i + 2] == 't' && wav[i + 3] == 'a') return i + 4;
        throw new InvalidDataException("no data chunk");
    }
}
