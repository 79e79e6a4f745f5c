/*
 * Works out a sound file's rate, channels and length from a small part of its bytes. Read opens
 * the file and runs ReadHeader inside DecoderBoundary, so a parser that trips over damaged data
 * ends in InvalidDataException. ReadHeader reads the head once, lets AudioDecoder.SniffFormat pick
 * the parser, and holds the answer to AudioLimits. The FLAC parser needs the head alone; the
 * others may go back to the same FileStream and set its position before reading. Seconds stays
 * null when the header gives no usable length.
 */
using System.Buffers.Binary;
using Engine.Files;

namespace Engine.Audio;

/// <summary>What a sound file's header says: its format and, when the header tells, its length.</summary>
public readonly record struct AudioHeader(int SampleRate, int Channels, double? Seconds);

/// <summary>
/// Reads only the headers of a sound file (a few kilobytes from its start and end), so the catalogue can
/// tell how long thousands of songs last, and refuse the impossible ones, without decoding any.
/// </summary>
public static class AudioProbe
{
    /// <summary>
    /// An Ogg page is at most 65,307 bytes, so in a file that ends with a page the 64 KB tail
    /// contains the start of that page.
    /// </summary>
    private const int HeadBytes = 16 * 1024, TailBytes = 64 * 1024;

    /// <summary>The header of the file at <paramref name="path"/>; <see cref="InvalidDataException"/> with the reason when it is unusable.</summary>
    public static AudioHeader Read(string path)
    {
        using var file = RegularFile.OpenRead(path, AudioLimits.MaxFileBytes, 1, FileOptions.RandomAccess);
        return DecoderBoundary.Run(() => ReadHeader(file, Path.GetExtension(path)));
    }

    private static AudioHeader ReadHeader(FileStream file, string extension)
    {
        long length = file.Length;
        // Capping the count at the file's length keeps ReadAt from running past the end of a short
        // file.
        byte[] head = ReadAt(file, 0, (int)Math.Min(HeadBytes, length));
        if (head.Length < 4) throw new InvalidDataException("file is empty or too short");
        AudioHeader header = AudioDecoder.SniffFormat(head, extension) switch
        {
            "wav" => Wav(file, head, length),
            "flac" => Flac(head),
            "ogg" => Ogg(file, head, length),
            "mp3" => Mp3(file, head, length),
            _ => throw new InvalidDataException("unknown audio format (expected WAV, OGG Vorbis, MP3 or FLAC)"),
        };
        AudioLimits.CheckFormat(header.SampleRate, header.Channels);
        // Multiplying back gives the frame count: 180 s at 44,100 Hz is 7,938,000 frames. A header
        // without a length skips this check.
        if (header.Seconds is double s) AudioLimits.CheckLength((long)(s * header.SampleRate), header.Channels, header.SampleRate);
        return header;
    }

    /// <summary>
    /// Returns exactly the bytes asked for or throws at the end of the file, so callers limit the
    /// count to what the file holds.
    /// </summary>
    private static byte[] ReadAt(FileStream file, long at, int count)
    {
        var bytes = new byte[count];
        file.Position = at;
        file.ReadExactly(bytes);
        return bytes;
    }

    private static AudioHeader Wav(FileStream file, byte[] head, long length)
    {
        int channels = 0, rate = 0, blockAlign = 0;
        // The first chunk follows the 12 bytes of "RIFF", size and "WAVE".
        long pos = 12;
        var chunk = new byte[24];
        while (pos + 8 <= length)
        {
            file.Position = pos;
            int got = file.Read(chunk, 0, chunk.Length);
            if (got < 8) break;
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            // The 24 bytes are the 8-byte chunk header and the 16 basic format bytes. Channels,
            // rate and block align lie 2, 4 and 12 bytes into the body, so at 10, 12 and 20 here.
            if (chunk[0] == 'f' && chunk[1] == 'm' && chunk[2] == 't' && chunk[3] == ' ' && got >= 24)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk.AsSpan(10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(12));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk.AsSpan(20));
            }
            else if (chunk[0] == 'd' && chunk[1] == 'a' && chunk[2] == 't' && chunk[3] == 'a')
            {
                if (rate == 0) throw new InvalidDataException("WAV data chunk comes before its format chunk");
                long available = length - pos - 8;
                // A writer that streams its output may leave the size at 0 or all ones; the data
                // is then taken to run to the end of the file.
                bool unknown = size is 0 or uint.MaxValue;
                if (!unknown && size > available)
                    throw new InvalidDataException($"the WAV data chunk claims {size} bytes, the file holds {available}");
                long bytes = unknown ? available : size;
                // The integer division drops a partial last frame: 176,400 bytes at 4 bytes a
                // frame and 44,100 Hz give 1 s. A block align of 0 leaves the length unknown.
                return new AudioHeader(rate, channels, blockAlign > 0 ? bytes / blockAlign / (double)Math.Max(rate, 1) : null);
            }
            // RIFF chunks are padded to an even size, so a 5-byte chunk moves the position by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(rate == 0 ? "WAV file has no format chunk" : "WAV file has no data chunk");
    }

    private static AudioHeader Flac(byte[] head)
    {
        // STREAMINFO is always the first metadata block.
        if (head.Length < 42 || (head[4] & 0x7F) != 0) throw new InvalidDataException("FLAC file has no STREAMINFO block");
        // From the top, the 64 bits are 20 of rate, 3 of channels minus one, 5 of sample size
        // minus one and 36 of frame count. A count of 0 means unknown and gives null.
        ulong packed = BinaryPrimitives.ReadUInt64BigEndian(head.AsSpan(8 + 10));
        int rate = (int)(packed >> 44), channels = (int)((packed >> 41) & 7) + 1;
        long frames = (long)(packed & 0xFFFFFFFFFUL);
        return new AudioHeader(rate, channels, frames > 0 && rate > 0 ? frames / (double)rate : null);
    }

    private static AudioHeader Ogg(FileStream file, byte[] head, long length)
    {
        // The first page holds the identification packet: 0x01 "vorbis", version, channels, rate.
        if (head.Length < 28) throw new InvalidDataException("OGG file is too short");
        // Byte 26 is the number of segment table entries, and the packet starts after that table:
        // at byte 28 for one segment.
        int packet = 27 + head[26];
        if (head.Length < packet + 16 || head[packet] != 1 || head[packet + 1] != 'v')
            throw new InvalidDataException("OGG file holds no Vorbis stream");
        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12));
        // The last page's granule position is the stream's length in frames.
        int tail = (int)Math.Min(TailBytes, length);
        byte[] end = ReadAt(file, length - tail, tail);
        // Searches backwards so the last page is found first. Starting 27 bytes from the end, the
        // size of a bare page header, keeps the granule read at i + 6 inside the array.
        for (int i = end.Length - 27; i >= 0; i--)
        {
            if (end[i] != 'O' || end[i + 1] != 'g' || end[i + 2] != 'g' || end[i + 3] != 'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(end.AsSpan(i + 6));
            return new AudioHeader(rate, channels, granule > 0 && rate > 0 ? granule / (double)rate : null);
        }
        return new AudioHeader(rate, channels, null);
    }

    /// <summary>
    /// Both bit rate tables are indexed by the header's 4-bit code. Codes 0 and 15 give no usable
    /// rate and map to 0, which leaves the length unknown unless a tag supplies it.
    /// </summary>
    private static readonly int[] Mpeg1Layer3Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] Mpeg2Layer3Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000, 0];

    private static AudioHeader Mp3(FileStream file, byte[] head, long length)
    {
        long tag = 0;
        if (head.Length >= 10 && head[0] == 'I' && head[1] == 'D' && head[2] == '3')
        {
            // Each size byte carries 7 bits: 0, 0, 2, 1 means 257, and with the 10-byte header the
            // tag takes 267. Flag 0x10 announces a 10-byte footer.
            tag = 10L + (head[6] << 21 | head[7] << 14 | head[8] << 7 | head[9]) + ((head[5] & 0x10) != 0 ? 10 : 0);
            if (tag > length) throw new InvalidDataException($"the ID3 tag claims {tag} bytes, the file holds {length}");
            // A tag with pictures may be longer than the head read: the first frame is read where the tag ends.
            if (tag + 256 > head.Length)
            {
                head = ReadAt(file, tag, (int)Math.Min(4096, length - tag));
                // The new head starts at the first frame, so length and tag are rebased to it;
                // otherwise the tag would be counted twice below.
                length -= tag;
                tag = 0;
            }
        }
        if (tag + 4 > head.Length) throw new InvalidDataException("MP3 file has no frame after its tag");
        int at = (int)tag;
        if (head[at] != 0xFF || (head[at + 1] & 0xE0) != 0xE0) throw new InvalidDataException("MP3 file has no frame after its tag");
        int version = (head[at + 1] >> 3) & 3; // 3 = MPEG 1, 2 = MPEG 2, 0 = MPEG 2.5
        int rate = Mpeg1Rates[(head[at + 2] >> 2) & 3];
        if (rate == 0 || version == 1) throw new InvalidDataException("MP3 frame header is invalid");
        // The table holds MPEG 1 rates: 44,100 becomes 22,050 for MPEG 2 and 11,025 for MPEG 2.5.
        if (version != 3) rate /= version == 2 ? 2 : 4;
        int channels = (head[at + 3] & 0xC0) == 0xC0 ? 1 : 2;
        int kbps = (version == 3 ? Mpeg1Layer3Kbps : Mpeg2Layer3Kbps)[(head[at + 2] >> 4) & 0xF];
        int samplesPerFrame = version == 3 ? 1152 : 576;
        // An encoder tag counts the frames and the encoder's delay and padding; else a Xing/Info frame counts
        // the frames; otherwise the bit rate of the first frame gives an estimate.
        if (Mp3Gapless.TryReadTag(head, out long coded, out int delay, out int padding) && coded > delay + padding)
            return new AudioHeader(rate, channels, (coded - delay - padding) / (double)rate);
        // The Xing or Info mark follows the 4-byte frame header and the side information, whose
        // size depends on version and channels: offset 36 for MPEG 1 stereo.
        int xing = at + 4 + (version == 3 ? (channels == 1 ? 17 : 32) : (channels == 1 ? 9 : 17));
        if (xing + 12 <= head.Length && (Is(head, xing, "Xing") || Is(head, xing, "Info")) && (head[xing + 7] & 1) != 0)
        {
            // The lowest flag bit, tested above, says this count is present. 1,000 MPEG 1 frames
            // at 44,100 Hz give 1,152,000 samples, about 26.1 s.
            long frames = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(xing + 8));
            return new AudioHeader(rate, channels, frames * samplesPerFrame / (double)rate);
        }
        // At 128 kbps, 4,800,000 bytes after the tag give 300 s.
        return new AudioHeader(rate, channels, kbps > 0 ? (length - tag) * 8.0 / (kbps * 1000.0) : null);
    }

    /// <summary>
    /// Does no bounds check, so the caller first makes sure the text fits.
    /// </summary>
    private static bool Is(byte[] b, int at, string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (b[at + i] != text[i]) return false;
        return true;
    }
}
