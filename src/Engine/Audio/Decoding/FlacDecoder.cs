/*
 * Turns a whole FLAC file in memory into interleaved float PCM. ReadMetadata walks the metadata
 * blocks and leaves the position at the first frame; Decode then reads frame after frame through
 * one FlacBitReader. For each frame it takes the header, one subframe per channel and the CRC,
 * undoes the stereo coding and appends the block to FlacOutput. The integer channel buffers are
 * reused from frame to frame, so a block must be appended before the next is read.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// FLAC: STREAMINFO, frames with constant, verbatim, fixed and LPC subframes, Rice residuals with
/// partitions and escapes, wasted bits and the three stereo decorrelations. Frame CRCs are checked.
/// </summary>
internal static class FlacDecoder
{
    // Sync and header (6 bytes at least), one subframe header byte per channel, the CRC: a frame is never smaller.
    private const int MinFrameBytes = 8;

    private sealed class StreamInfo
    {
        public int SampleRate, Channels, BitsPerSample, MaxBlockSize;
        public long TotalFrames;
    }

    public static PcmAudio Decode(byte[] b)
    {
        var info = ReadMetadata(b, out int pos);
        AudioLimits.CheckFormat(info.SampleRate, info.Channels);
        AudioLimits.CheckLength(info.TotalFrames, info.Channels, info.SampleRate);
        // Every frame takes at least a few bytes and holds at most a block: a claimed length the file
        // cannot hold is damage.
        long mostFrames = (long)(b.Length - pos) / MinFrameBytes * Math.Max(info.MaxBlockSize, 16);
        // With 8,000 bytes of frames and blocks of 4,096, the limit is 1,000 × 4,096 = 4,096,000
        // frames. An unknown length, stored as 0, passes.
        if (info.TotalFrames > mostFrames)
            throw new InvalidDataException($"FLAC STREAMINFO claims {info.TotalFrames} frames, more than the file's {b.Length} bytes can hold");
        var output = new FlacOutput(info.Channels, info.TotalFrames);
        var reader = new FlacBitReader(b, pos);
        var channels = new int[info.Channels][];
        for (int c = 0; c < channels.Length; c++)
            channels[c] = new int[Math.Max(info.MaxBlockSize, 16)];

        int frameIndex = 0;
        // With a known length, decoding stops once enough frames are out and ignores what follows;
        // with length 0 it runs to the end of the data.
        while (!reader.AtEnd && (info.TotalFrames == 0 || output.Frames < info.TotalFrames))
        {
            // Exact, because each frame ends byte-aligned after its 16-bit CRC.
            int frameStart = reader.BytePosition;
            // The mask leaves the lowest bit free: it is the blocking strategy, and both values
            // are accepted.
            if (frameStart + 2 > b.Length || b[frameStart] != 0xFF || (b[frameStart + 1] & 0xFE) != 0xF8)
            {
                if (info.TotalFrames == 0 && frameIndex > 0) break; // trailing tag or padding
                throw new InvalidDataException($"FLAC frame {frameIndex} has no sync code (byte {frameStart})");
            }
            var header = FlacFrameHeader.Read(reader, b, frameStart, info.BitsPerSample);
            if (header.Channels != info.Channels)
                throw new InvalidDataException($"FLAC frame {frameIndex} has {header.Channels} channels, the stream {info.Channels}");
            for (int c = 0; c < channels.Length; c++)
            {
                // A frame may hold a larger block than STREAMINFO announced, so the buffer grows
                // to fit.
                if (channels[c].Length < header.BlockSize) channels[c] = new int[header.BlockSize];
                FlacSubframe.Read(reader, channels[c], header.BlockSize, header.SubframeBits(c));
            }
            // Subframes follow each other without alignment; only the end of the last one is
            // padded, and the CRC covers that padding but not itself.
            reader.AlignToByte();
            int crcEnd = reader.BytePosition;
            int stored = (int)reader.ReadBits(16);
            if (FlacCrc.Crc16(b.AsSpan(frameStart, crcEnd - frameStart)) != stored)
                throw new InvalidDataException($"FLAC frame {frameIndex} is corrupt (CRC mismatch)");
            // Needs all channels decoded, since it rebuilds one from another.
            header.Decorrelate(channels);
            output.Append(channels, header.BlockSize, header.BitsPerSample);
            // A stream of unknown length passed the first check as 0, so the limit is applied
            // again as it grows.
            AudioLimits.CheckLength(output.Frames, info.Channels, info.SampleRate);
            frameIndex++;
        }
        if (output.Frames == 0)
            throw new InvalidDataException("FLAC file has no audio frames");
        return new PcmAudio(output.ToArray(info.TotalFrames), info.SampleRate, info.Channels);
    }

    private static StreamInfo ReadMetadata(byte[] b, out int pos)
    {
        if (b.Length < 8 || b[0] != 'f' || b[1] != 'L' || b[2] != 'a' || b[3] != 'C')
            throw new InvalidDataException("not a FLAC file (no fLaC marker)");
        pos = 4;
        StreamInfo? info = null;
        bool last = false;
        while (!last)
        {
            if (pos + 4 > b.Length) throw new InvalidDataException("FLAC metadata is truncated");
            // The top bit marks the last metadata block, the other seven give its type, and the
            // next three bytes are its length without this 4-byte header.
            last = (b[pos] & 0x80) != 0;
            int type = b[pos] & 0x7F;
            int length = b[pos + 1] << 16 | b[pos + 2] << 8 | b[pos + 3];
            pos += 4;
            if (pos + length > b.Length) throw new InvalidDataException("FLAC metadata is truncated");
            if (type == 0)
            {
                if (length < 34) throw new InvalidDataException("FLAC STREAMINFO is too short");
                var s = b.AsSpan(pos);
                // The packed fields follow two 16-bit block sizes and two 24-bit frame sizes, 10
                // bytes in all. Sample size is stored minus one: 15 means 16 bits.
                ulong packed = BinaryPrimitives.ReadUInt64BigEndian(s.Slice(10));
                info = new StreamInfo
                {
                    MaxBlockSize = BinaryPrimitives.ReadUInt16BigEndian(s.Slice(2)),
                    SampleRate = (int)(packed >> 44),
                    Channels = (int)((packed >> 41) & 7) + 1,
                    BitsPerSample = (int)((packed >> 36) & 31) + 1,
                    TotalFrames = (long)(packed & 0xFFFFFFFFFUL),
                };
            }
            // Skips the body of blocks of other types too; after the last one, pos is the first
            // audio frame.
            pos += length;
        }
        if (info == null) throw new InvalidDataException("FLAC file has no STREAMINFO block");
        if (info.SampleRate == 0) throw new InvalidDataException("FLAC STREAMINFO has sample rate 0");
        return info;
    }
}

/// <summary>Decoded frames collected as floats.</summary>
internal sealed class FlacOutput(int channels, long expectedFrames)
{
    // The claimed length only sizes the first buffer, within reason; real frames grow it.
    private float[] samples = new float[Math.Clamp(expectedFrames, 4096, 1L << 22) * channels];

    public long Frames { get; private set; }

    public void Append(int[][] block, int blockSize, int bits)
    {
        long need = (Frames + blockSize) * channels;
        // At least doubling the buffer keeps the number of copies low over many blocks.
        if (need > samples.Length)
            Array.Resize(ref samples, (int)Math.Max(need, samples.Length * 2L));
        // Maps full scale to -1 up to just below 1: at 16 bits the factor is 1/32768, so 16384
        // becomes 0.5.
        float scale = 1f / (1L << (bits - 1));
        long at = Frames * channels;
        for (int i = 0; i < blockSize; i++)
            for (int c = 0; c < channels; c++)
                samples[at++] = block[c][i] * scale;
        Frames += blockSize;
    }

    public float[] ToArray(long totalFrames)
    {
        // The last block may overshoot the claimed length: 10,000 frames in blocks of 4,096 decode
        // to 12,288, and the extra 2,288 are cut.
        long frames = totalFrames > 0 ? Math.Min(totalFrames, Frames) : Frames;
        var result = new float[frames * channels];
        Array.Copy(samples, result, result.Length);
        return result;
    }
}
