/*
 * Turns RIFF WAVE files into samples by two routes. Decode walks the chunks of a file held in
 * memory, keeps the fields of the format chunk until the data chunk comes, and hands both to
 * ReadSamples, which checks the encoding and converts each sample to float through ReadOne.
 * TryReadMixerPcm16 walks a stream instead and reads 16-bit samples straight into their array,
 * with no conversion. Where it answers null the stream may already have moved on, so the bytes for
 * Decode must be read from the start again.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or extensible.</summary>
internal static class WavDecoder
{
    private const int FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static PcmAudio Decode(byte[] b)
    {
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        // The first chunk follows the RIFF tag, the file size and the WAVE tag, four bytes each.
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                if (size < 16 || body + 16 > b.Length)
                    throw new InvalidDataException("WAV format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // An extensible header names its real encoding in the sub-format, 24 bytes into
                // the chunk. When the chunk is too short to hold it, the format stays 0xFFFE and
                // ReadSamples rejects the file.
                if (format == FormatExtensible && size >= 26 && body + 26 <= b.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24)); // sub-format GUID's first field
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat)
                    throw new InvalidDataException("WAV data chunk comes before its format chunk");
                // A file written while streaming marks the size unknown (0 or all ones): it runs to the end of
                // the file. Any other size beyond the file is a damaged header.
                long available = b.Length - body;
                bool unknown = size is 0 or uint.MaxValue;
                if (!unknown && size > available)
                    throw new InvalidDataException($"the WAV data chunk claims {size} bytes, the file holds {available}");
                // The cast loses nothing: either value is at most what is left of the array.
                int length = (int)(unknown ? available : size);
                return ReadSamples(b.AsSpan(body, length), format, channels, rate, bits, blockAlign);
            }
            // A chunk of odd size is followed by a pad byte that its size does not count: a 5-byte
            // chunk moves on by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException(haveFormat ? "WAV file has no data chunk" : "WAV file has no format chunk");
    }

    /// <summary>
    /// The samples of a plain 16-bit PCM WAV file, mono or stereo at the mixer's rate, read from the file
    /// into their array directly; null for any other file, which the general decoder then reads (and
    /// judges).
    /// </summary>
    public static Pcm16Audio? TryReadMixerPcm16(Stream stream)
    {
        // The file's little-endian bytes are laid over the short array as they stand, which gives
        // the right values only on a host of the same byte order.
        if (!BitConverter.IsLittleEndian) return null;
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        // Stays false until a format chunk passes the tests below, so a data chunk that comes
        // first also yields null.
        bool plain = false;
        int channels = 0;
        while (stream.Read(chunk) == 8)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.Read(fmt) != 16) return null;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // The block align must be the packed size, 2 bytes for mono or 4 for stereo,
                // because the copy below cannot step over padding. An extensible header fails the
                // first test even when it holds 16-bit PCM.
                plain = BinaryPrimitives.ReadUInt16LittleEndian(fmt) == FormatPcm && channels is 1 or 2
                    && BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]) == AudioMixer.SampleRate
                    && BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]) == 2 * channels
                    && BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]) == 16;
                // Sixteen bytes of the chunk are already read: an 18-byte chunk skips 2 more, a
                // 16-byte one none.
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // A streamed file's unknown size, a size beyond the file or an empty chunk: the general decoder says what is wrong.
                if (!plain || size is 0 or uint.MaxValue || size > stream.Length - stream.Position) return null;
                // Only whole frames count: 10 bytes of stereo make 2 frames, and the last 2 bytes
                // are left unread. The length is checked before the array is allocated.
                long frames = size / (2 * channels);
                AudioLimits.CheckLength(frames, channels, AudioMixer.SampleRate);
                var samples = new short[frames * channels];
                stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
                return new Pcm16Audio(samples, AudioMixer.SampleRate, channels);
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return null;
    }

    private static PcmAudio ReadSamples(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, int blockAlign)
    {
        AudioLimits.CheckFormat(rate, channels);
        int bytesPer = bits / 8;
        bool supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
            throw new InvalidDataException($"WAV encoding {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32/64)");
        // A block align below the packed size would make frames overlap, and 0 would break the
        // division below, so it is raised. A larger one is kept and its extra bytes are skipped:
        // 24-bit stereo with a block align of 8 passes over 2 bytes in each frame.
        if (blockAlign < bytesPer * channels)
            blockAlign = bytesPer * channels;

        int frames = data.Length / blockAlign;
        AudioLimits.CheckLength(frames, channels, rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            var frame = data.Slice(f * blockAlign);
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] = ReadOne(frame.Slice(c * bytesPer), format, bits);
        }
        return new PcmAudio(samples, rate, channels);
    }

    /// <summary>
    /// Integers are divided by their type's negative limit, so the lowest value gives -1 and the
    /// highest stays just under 1. Eight-bit samples are unsigned with silence at 128: 0 gives -1,
    /// 255 gives 127/128. For 24 bits the shift up and back down copies the sign bit into the top
    /// byte, so FF FF FF reads as -1, not 16777215. Floats are passed on unscaled and may lie
    /// outside -1 to 1.
    /// </summary>
    private static float ReadOne(ReadOnlySpan<byte> s, int format, int bits) => (format, bits) switch
    {
        (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
        (FormatFloat, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
        (_, 8) => (s[0] - 128) / 128f,
        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        (_, 24) => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };
}
