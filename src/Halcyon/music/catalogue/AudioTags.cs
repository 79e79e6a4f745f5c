using System.Buffers.Binary;
using System.Text;
using Engine.Audio;
using Engine.Files;

namespace Halcyon.Catalogue;

/// <summary>A song's title and artist as its file names them (either may be missing).</summary>
public readonly record struct SongTags(string? Title, string? Artist)
{
    public bool IsEmpty => Title == null && Artist == null;
}

/// <summary>
/// Reads the title and artist of a music file: ID3v2 (2.2 to 2.4) and ID3v1 in MP3, Vorbis comments in
/// Ogg and FLAC, the RIFF LIST INFO chunk in WAV. Only the tag's own bytes are read, each within a small
/// budget, so cover art or a lying length never makes the reader take more than a few kilobytes of memory.
/// A damaged tag gives no tags rather than an error: the song then goes by its file name.
/// </summary>
public static class AudioTags
{
    /// <summary>The most bytes of one tag block read (a comment packet, a text frame, an INFO list).</summary>
    public const int MaxBlockBytes = 256 * 1024;

    /// <summary>Titles and artists longer than this are cut: they are shown on one row.</summary>
    public const int MaxTextLength = 200;

    /// <summary>The tags of the file at <paramref name="path"/>, empty when it has none that can be read.</summary>
    public static SongTags Read(string path)
    {
        try
        {
            using var file = RegularFile.OpenRead(path, AudioLimits.MaxFileBytes);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return default;
        }
    }

    /// <summary>The tags of a file's bytes (a seekable stream), told apart by their first bytes.</summary>
    public static SongTags Read(Stream file)
    {
        try
        {
            var head = new byte[12];
            int n = ReadUpTo(file, head);
            if (n >= 4 && head.AsSpan(0, 4).SequenceEqual("fLaC"u8)) return Flac(file);
            if (n >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8)) return Ogg(file);
            if (n >= 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return Wav(file);
            var tags = n >= 3 && head.AsSpan(0, 3).SequenceEqual("ID3"u8) ? Id3v2(file) : default;
            return tags.Title != null && tags.Artist != null ? tags : Merge(tags, Id3v1(file));
        }
        catch (Exception e) when (DecoderBoundary.IsDamage(e) || e is InvalidDataException)
        {
            return default;
        }
    }

    private static SongTags Merge(SongTags first, SongTags second) => new(first.Title ?? second.Title, first.Artist ?? second.Artist);

    // ---- ID3v2: a 10-byte header with a syncsafe size, then frames until the size or padding.

    private static SongTags Id3v2(Stream file)
    {
        var header = ReadAt(file, 0, 10);
        int version = header[3];
        if (version is < 2 or > 4) return default;
        bool unsynchronised = (header[5] & 0x80) != 0;
        long end = 10 + Syncsafe(header.AsSpan(6));
        long at = 10;
        if (version >= 3 && (header[5] & 0x40) != 0)
        {
            // An extended header: its size counts itself in 2.4, not in 2.3.
            var ext = ReadAt(file, at, 4);
            at += version == 4 ? Syncsafe(ext) : 4 + BinaryPrimitives.ReadInt32BigEndian(ext);
        }
        int idLength = version == 2 ? 3 : 4, headerLength = version == 2 ? 6 : 10;
        string? title = null, artist = null;
        while (at + headerLength <= end && (title == null || artist == null))
        {
            var frame = ReadAt(file, at, headerLength);
            if (frame[0] == 0) break; // padding
            string id = Encoding.ASCII.GetString(frame, 0, idLength);
            long size = version switch
            {
                2 => frame[3] << 16 | frame[4] << 8 | frame[5],
                3 => (uint)BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(4)),
                _ => Syncsafe(frame.AsSpan(4)),
            };
            at += headerLength;
            if (size <= 0 || at + size > end) break;
            bool wanted = id is "TIT2" or "TT2" or "TPE1" or "TP1";
            // Compressed or encrypted frames (2.3/2.4 format flags) are not read.
            bool plain = version == 2 || (frame[9] & (version == 3 ? 0xC0 : 0x0C)) == 0;
            if (wanted && plain && size <= MaxBlockBytes)
            {
                var body = ReadAt(file, at, (int)size);
                if (unsynchronised || (version == 4 && (frame[9] & 0x02) != 0)) body = Resynchronise(body);
                string? text = Id3Text(body);
                if (id is "TIT2" or "TT2") title ??= text;
                else artist ??= text;
            }
            at += size;
        }
        return new SongTags(title, artist);
    }

    private static long Syncsafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);

    // Unsynchronisation puts a 0 after every 0xFF; the text is read without them.
    private static byte[] Resynchronise(byte[] body)
    {
        var result = new List<byte>(body.Length);
        for (int i = 0; i < body.Length; i++)
        {
            result.Add(body[i]);
            if (body[i] == 0xFF && i + 1 < body.Length && body[i + 1] == 0) i++;
        }
        return result.ToArray();
    }

    /// <summary>A text frame: an encoding byte, then one or more strings; the first is taken.</summary>
    private static string? Id3Text(byte[] body)
    {
        if (body.Length < 2) return null;
        var text = body.AsSpan(1);
        string value = body[0] switch
        {
            0 => Latin1(text),
            1 => Utf16(text, bomRequired: true),
            2 => Encoding.BigEndianUnicode.GetString(CutAtNul(text, wide: true)),
            3 => Encoding.UTF8.GetString(CutAtNul(text, wide: false)),
            _ => "",
        };
        return Clean(value);
    }

    private static string Utf16(ReadOnlySpan<byte> text, bool bomRequired)
    {
        Encoding encoding = Encoding.Unicode;
        if (text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF) { encoding = Encoding.BigEndianUnicode; text = text[2..]; }
        else if (text.Length >= 2 && text[0] == 0xFF && text[1] == 0xFE) text = text[2..];
        else if (bomRequired && text.Length >= 2 && text[0] == 0 && text[1] != 0) encoding = Encoding.BigEndianUnicode;
        return encoding.GetString(CutAtNul(text, wide: true));
    }

    private static ReadOnlySpan<byte> CutAtNul(ReadOnlySpan<byte> text, bool wide)
    {
        if (!wide)
        {
            int nul = text.IndexOf((byte)0);
            return nul < 0 ? text : text[..nul];
        }
        for (int i = 0; i + 1 < text.Length; i += 2)
            if (text[i] == 0 && text[i + 1] == 0) return text[..i];
        return text[..(text.Length & ~1)];
    }

    private static string Latin1(ReadOnlySpan<byte> text) => Encoding.Latin1.GetString(CutAtNul(text, wide: false));

    // ---- ID3v1: the last 128 bytes, "TAG", 30 bytes of title, 30 of artist.

    private static SongTags Id3v1(Stream file)
    {
        if (file.Length < 128) return default;
        var tag = ReadAt(file, file.Length - 128, 128);
        if (!tag.AsSpan(0, 3).SequenceEqual("TAG"u8)) return default;
        return new SongTags(Clean(Latin1(tag.AsSpan(3, 30))), Clean(Latin1(tag.AsSpan(33, 30))));
    }

    // ---- Vorbis comments: a vendor string, then "KEY=value" strings, each after its 32-bit length.

    private static uint Next(ReadOnlySpan<byte> block, ref int at)
    {
        if (at + 4 > block.Length) throw new EndOfStreamException();
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(block[at..]);
        at += 4;
        return v;
    }

    private static SongTags VorbisComments(ReadOnlySpan<byte> block)
    {
        int at = 0;
        uint vendor = Next(block, ref at);
        if (vendor > block.Length - at) return default;
        at += (int)vendor;
        uint count = Next(block, ref at);
        string? title = null, artist = null;
        for (uint i = 0; i < count && at < block.Length; i++)
        {
            uint length = Next(block, ref at);
            if (length > block.Length - at) break;
            var entry = block.Slice(at, (int)length);
            at += (int)length;
            int eq = entry.IndexOf((byte)'=');
            if (eq <= 0) continue;
            string key = Encoding.ASCII.GetString(entry[..eq]).ToUpperInvariant();
            if (key == "TITLE") title ??= Clean(Encoding.UTF8.GetString(entry[(eq + 1)..]));
            else if (key == "ARTIST") artist ??= Clean(Encoding.UTF8.GetString(entry[(eq + 1)..]));
        }
        return new SongTags(title, artist);
    }

    /// <summary>FLAC: metadata blocks after "fLaC", each with a 4-byte header (last flag, type, 24-bit length); type 4 holds the comments.</summary>
    private static SongTags Flac(Stream file)
    {
        long at = 4;
        for (int block = 0; block < 128; block++)
        {
            var header = ReadAt(file, at, 4);
            int type = header[0] & 0x7F, length = header[1] << 16 | header[2] << 8 | header[3];
            at += 4;
            if (type == 4) return length <= MaxBlockBytes ? VorbisComments(ReadAt(file, at, length)) : default;
            if ((header[0] & 0x80) != 0) break;
            at += length;
        }
        return default;
    }

    /// <summary>Ogg Vorbis: the second packet of the stream is the comment header ("\x03vorbis" and the comments), maybe over several pages.</summary>
    private static SongTags Ogg(Stream file)
    {
        var packet = new List<byte>();
        int packetIndex = 0;
        long at = 0;
        for (int page = 0; page < 64; page++)
        {
            var header = ReadAt(file, at, 27);
            if (!header.AsSpan(0, 4).SequenceEqual("OggS"u8)) break;
            int segments = header[26];
            var lacing = ReadAt(file, at + 27, segments);
            long data = at + 27 + segments;
            foreach (byte lace in lacing)
            {
                if (packetIndex == 1)
                {
                    if (packet.Count + lace > MaxBlockBytes) return default;
                    packet.AddRange(ReadAt(file, data, lace));
                }
                data += lace;
                // A lacing value below 255 ends a packet.
                if (lace < 255)
                {
                    if (packetIndex == 1) return CommentPacket(packet.ToArray());
                    packetIndex++;
                }
            }
            at = data;
        }
        return default;
    }

    private static SongTags CommentPacket(byte[] packet)
    {
        if (packet.Length < 7 || packet[0] != 3 || !packet.AsSpan(1, 6).SequenceEqual("vorbis"u8)) return default;
        return VorbisComments(packet.AsSpan(7));
    }

    /// <summary>WAV: a "LIST" chunk of type "INFO" holds "INAM" (title) and "IART" (artist), each a NUL-ended text.</summary>
    private static SongTags Wav(Stream file)
    {
        long at = 12;
        for (int chunk = 0; chunk < 256 && at + 8 <= file.Length; chunk++)
        {
            var header = ReadAt(file, at, 8);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4));
            at += 8;
            if (header.AsSpan(0, 4).SequenceEqual("LIST"u8) && size >= 4 && size <= MaxBlockBytes)
            {
                var list = ReadAt(file, at, (int)size);
                if (list.AsSpan(0, 4).SequenceEqual("INFO"u8)) return InfoList(list.AsSpan(4));
            }
            // Chunks are padded to an even length.
            at += size + (size & 1);
        }
        return default;
    }

    private static SongTags InfoList(ReadOnlySpan<byte> list)
    {
        string? title = null, artist = null;
        int at = 0;
        while (at + 8 <= list.Length)
        {
            var id = list.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(list[(at + 4)..]);
            at += 8;
            if (size > list.Length - at) break;
            var value = CutAtNul(list.Slice(at, (int)size), wide: false);
            if (id.SequenceEqual("INAM"u8)) title ??= Clean(Text(value));
            else if (id.SequenceEqual("IART"u8)) artist ??= Clean(Text(value));
            at += (int)(size + (size & 1));
        }
        return new SongTags(title, artist);
    }

    // INFO texts carry no encoding: UTF-8 when they are valid UTF-8, else Latin-1.
    private static string Text(ReadOnlySpan<byte> bytes)
    {
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return Encoding.Latin1.GetString(bytes); }
    }

    /// <summary>The text without control characters and outer spaces, cut to <see cref="MaxTextLength"/>; null when nothing is left.</summary>
    public static string? Clean(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, MaxTextLength));
        foreach (char c in text)
        {
            if (b.Length >= MaxTextLength) break;
            b.Append(char.IsControl(c) ? ' ' : c);
        }
        string result = b.ToString().Trim();
        return result.Length == 0 ? null : result;
    }

    /// <summary>
    /// A title (and artist) from a file name: "Artist - Title.mp3" gives both, anything else is the title;
    /// underscores read as spaces.
    /// </summary>
    public static SongTags FromFileName(string path)
    {
        string stem = Path.GetFileNameWithoutExtension(path).Replace('_', ' ');
        int dash = stem.IndexOf(" - ", StringComparison.Ordinal);
        if (dash > 0 && Clean(stem[..dash]) is { } artist && Clean(stem[(dash + 3)..]) is { } title) return new SongTags(title, artist);
        return new SongTags(Clean(stem) ?? Path.GetFileName(path), null);
    }

    private static int ReadUpTo(Stream file, byte[] buffer)
    {
        file.Position = 0;
        int total = 0, n;
        while (total < buffer.Length && (n = file.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total;
    }

    private static byte[] ReadAt(Stream file, long at, int count)
    {
        if (at < 0 || count < 0 || at + count > file.Length) throw new EndOfStreamException();
        file.Position = at;
        var buffer = new byte[count];
        file.ReadExactly(buffer);
        return buffer;
    }
}
