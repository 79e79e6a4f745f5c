using Engine.Files;
using NLayer;
using NVorbis;

namespace Engine.Audio;

/// <summary>Reads a sound file into PCM, choosing the format by its first bytes (then by extension).</summary>
public static class AudioDecoder
{
    /// <summary>Decodes a WAV, OGG Vorbis, MP3 or FLAC file; throws <see cref="InvalidDataException"/> with the reason when it cannot.</summary>
    public static PcmAudio DecodeFile(string path)
    {
        byte[] bytes = RegularFile.ReadAllBytes(path, AudioLimits.MaxFileBytes);
        return Decode(bytes, Path.GetExtension(path));
    }

    /// <summary>
    /// Reads a sound file in the mixer's format. A 16-bit PCM WAV at the mixer's rate (what the game's
    /// music cache holds) is read straight into its samples, with no copy of the file or float samples on
    /// the way; anything else is decoded and converted.
    /// </summary>
    public static Pcm16Audio DecodeFileForMixer(string path)
    {
        using (var file = RegularFile.OpenRead(path, AudioLimits.MaxFileBytes, bufferSize: 1))
            if (DecoderBoundary.Run(() => WavDecoder.TryReadMixerPcm16(file)) is { } pcm) return pcm;
        return Pcm16Audio.FromFloats(DecodeFile(path));
    }

    /// <summary>Decodes file contents; <paramref name="extension"/> (".mp3") breaks ties when the header says nothing.</summary>
    public static PcmAudio Decode(byte[] bytes, string extension = "")
    {
        if (bytes.Length < 4)
            throw new InvalidDataException("file is empty or too short");
        PcmAudio pcm = DecoderBoundary.Run(() => SniffFormat(bytes, extension) switch
        {
            "wav" => WavDecoder.Decode(bytes),
            "flac" => FlacDecoder.Decode(bytes),
            "ogg" => DecodeVorbis(bytes),
            "mp3" => DecodeMp3(bytes),
            _ => throw new InvalidDataException("unknown audio format (expected WAV, OGG Vorbis, MP3 or FLAC)"),
        });
        if (pcm.Frames == 0)
            throw new InvalidDataException("no audio frames in file");
        return pcm;
    }

    internal static string SniffFormat(byte[] b, string extension)
    {
        if (b.Length >= 12 && Ascii(b, 0, "RIFF") && Ascii(b, 8, "WAVE")) return "wav";
        if (Ascii(b, 0, "fLaC")) return "flac";
        if (Ascii(b, 0, "OggS")) return "ogg";
        if (Ascii(b, 0, "ID3") || (b[0] == 0xFF && (b[1] & 0xE0) == 0xE0)) return "mp3";
        return extension.TrimStart('.').ToLowerInvariant();
    }

    private static bool Ascii(byte[] b, int at, string text)
    {
        if (b.Length < at + text.Length) return false;
        for (int i = 0; i < text.Length; i++)
            if (b[at + i] != text[i]) return false;
        return true;
    }

    private static PcmAudio DecodeVorbis(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        return ReadAll(reader.Channels, reader.SampleRate, buffer => reader.ReadSamples(buffer, 0, buffer.Length));
    }

    private static PcmAudio DecodeMp3(byte[] bytes)
    {
        // An ID3 tag is skipped by its claimed size; one larger than the file is no tag at all.
        if (bytes.Length >= 10 && Ascii(bytes, 0, "ID3"))
        {
            long tag = 10L + (bytes[6] << 21 | bytes[7] << 14 | bytes[8] << 7 | bytes[9]);
            if (tag > bytes.Length)
                throw new InvalidDataException($"the ID3 tag claims {tag} bytes, the file holds {bytes.Length}");
        }
        using var reader = new MpegFile(new MemoryStream(bytes, writable: false));
        int channels = reader.Channels, rate = reader.SampleRate;
        var pcm = ReadAll(channels, rate, buffer => reader.ReadSamples(buffer, 0, buffer.Length));
        return Mp3Gapless.Trim(bytes, pcm);
    }

    private static PcmAudio ReadAll(int channels, int rate, Func<float[], int> read)
    {
        AudioLimits.CheckFormat(rate, channels);
        var chunk = new float[16384 * channels];
        var all = new List<float>(chunk.Length * 4);
        int n;
        while ((n = read(chunk)) > 0)
        {
            all.AddRange(new ArraySegment<float>(chunk, 0, n));
            AudioLimits.CheckLength(all.Count / channels, channels, rate);
        }
        int whole = all.Count - all.Count % channels;
        return new PcmAudio(all.GetRange(0, whole).ToArray(), rate, channels);
    }
}
