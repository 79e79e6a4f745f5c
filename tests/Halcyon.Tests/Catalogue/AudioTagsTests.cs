/*
 * Builds small music files in memory and checks the title and artist read from them. Low-level
 * helpers encode sizes and text, the next layer wraps them into tags or containers (ID3, FLAC,
 * Ogg, WAV), and the Files table pairs each finished file with its expected result. The table also
 * holds damaged files whose stated sizes exceed the data; these must give no tags rather than
 * throw. A second theory covers the fallback that takes both values from the file name.
 */
using System.Buffers.Binary;
using System.Text;
using Halcyon.Catalogue;
using Halcyon.Music;

namespace Halcyon.Tests.Catalogue;

/// <summary>Titles and artists read from the tags of each kind of music file, built here byte by byte.</summary>
public sealed class AudioTagsTests
{
    /// <summary>
    /// Put after a front tag or ahead of a tail tag, so the reader meets something other than the
    /// tag in the file.
    /// </summary>
    private static readonly byte[] Mp3Frame = { 0xFF, 0xFB, 0x90, 0x64, 0, 0, 0, 0 };

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Seven bits to a byte with the top bit clear, as ID3v2 sizes require. 300 becomes 0, 0, 2,
    /// 44, since 2 * 128 + 44 = 300. Values of 2^28 and up lose their high bits.
    /// </summary>
    private static byte[] Syncsafe(int n) => new[] { (byte)(n >> 21 & 0x7F), (byte)(n >> 14 & 0x7F), (byte)(n >> 7 & 0x7F), (byte)(n & 0x7F) };

    private static byte[] BigEndian(int n) { var b = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(b, n); return b; }

    private static byte[] LittleEndian(int n) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, n); return b; }

    /// <summary>An ID3v2 tag of the given version holding the frames (each already with its header).</summary>
    private static byte[] Id3v2(int version, params byte[][] frames)
    {
        // The padding counts towards the tag's size, so the reader must stop at zero bytes instead
        // of taking them for a frame.
        var body = Concat(frames.Append(new byte[16]).ToArray()); // and some padding
        // The zeros after the version are the revision and the flags. The size leaves out this
        // ten-byte header.
        return Concat("ID3"u8.ToArray(), new byte[] { (byte)version, 0, 0 }, Syncsafe(body.Length), body);
    }

    /// <summary>
    /// Version 2 has three-letter ids, a three-byte size and no flags; later versions have
    /// four-letter ids, a four-byte size and two flag bytes. Only version 4 stores the size
    /// syncsafe. The 3000-byte cover shows the difference: its body of 3001 bytes is written 0, 0,
    /// 23, 57, which read as a plain number would be 5945 and overrun the frames behind it.
    /// </summary>
    private static byte[] Frame(int version, string id, byte encoding, byte[] text)
    {
        // The encoding byte belongs to the body, so the frame size is one more than the text.
        var body = Concat(new[] { encoding }, text);
        return version == 2
            ? Concat(Encoding.ASCII.GetBytes(id), new[] { (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length }, body)
            : Concat(Encoding.ASCII.GetBytes(id), version == 4 ? Syncsafe(body.Length) : BigEndian(body.Length), new byte[2], body);
    }

    /// <summary>
    /// A fixed 128-byte block that belongs at the very end of a file: title at 3, artist at 33, 30
    /// bytes each. Unused bytes stay zero. A title over 30 characters would be partly overwritten
    /// by the artist.
    /// </summary>
    private static byte[] Id3v1(string title, string artist)
    {
        var tag = new byte[128];
        "TAG"u8.CopyTo(tag);
        Encoding.Latin1.GetBytes(title).CopyTo(tag, 3);
        Encoding.Latin1.GetBytes(artist).CopyTo(tag, 33);
        return tag;
    }

    private static byte[] Comments(params string[] entries)
    {
        // The vendor text comes first and must be exactly as long as the 6 before it, hence the
        // slice. The entry count follows. Unlike the block sizes in FLAC, these lengths are
        // little-endian.
        var parts = new List<byte[]> { LittleEndian(6), "Halcyon"u8[..6].ToArray(), LittleEndian(entries.Length) };
        foreach (var e in entries)
        {
            var bytes = Encoding.UTF8.GetBytes(e);
            parts.Add(LittleEndian(bytes.Length));
            parts.Add(bytes);
        }
        return Concat(parts.ToArray());
    }

    /// <summary>
    /// A zeroed 34-byte stream info block, then the comment block. 0x84 is type 4 with the top bit
    /// marking the last block; its length is 24 bits, big-endian.
    /// </summary>
    private static byte[] Flac(byte[] comments) => Concat("fLaC"u8.ToArray(),
        new byte[] { 0, 0, 0, 34 }, new byte[34],
        new byte[] { 0x84, (byte)(comments.Length >> 16), (byte)(comments.Length >> 8), (byte)comments.Length }, comments);

    /// <summary>One Ogg page holding whole packets (lacing values made from their lengths).</summary>
    private static byte[] OggPage(params byte[][] packets)
    {
        var lacing = new List<byte>();
        foreach (var p in packets)
        {
            // A packet ends with a lacing value below 255, so 300 bytes give 255, 45 and exactly
            // 255 bytes give 255, 0. That is why the loop tests after adding: a packet whose
            // length is a multiple of 255 still gets its closing zero.
            for (int n = p.Length; ; n -= 255)
            {
                lacing.Add((byte)Math.Min(n, 255));
                if (n < 255) break;
            }
        }
        // Only the capture pattern and the segment count are filled in; the checksum stays zero,
        // so these pages suit only a reader that does not verify it. The count is one byte, which
        // limits a page to 255 lacing values.
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        header[26] = (byte)lacing.Count;
        return Concat(header, lacing.ToArray(), Concat(packets));
    }

    /// <summary>
    /// The identification packet (type 1), then the comment packet (type 3) with its closing
    /// framing byte. With the 300-letter title the second packet is 352 bytes and needs two lacing
    /// values, 255 and 97.
    /// </summary>
    private static byte[] Ogg(byte[] comments) => Concat(
        OggPage(Concat(new byte[] { 1 }, "vorbis"u8.ToArray(), new byte[23])),
        OggPage(Concat(new byte[] { 3 }, "vorbis"u8.ToArray(), comments, new byte[] { 1 })));

    private static byte[] Wav(params (string id, string text)[] info)
    {
        var plain = WavFile.Encode(new float[400], 8000, 1);
        var list = new List<byte[]> { "INFO"u8.ToArray() };
        foreach (var (id, text) in info)
        {
            // The closing zero counts in the chunk's length, but the byte that pads an odd chunk
            // to an even size does not. "Rain, Tin Roof" takes 15 bytes with its zero and gets one
            // byte of padding.
            var bytes = Concat(Encoding.UTF8.GetBytes(text), new byte[1]);
            list.Add(Concat(Encoding.ASCII.GetBytes(id), LittleEndian(bytes.Length), bytes, bytes.Length % 2 == 1 ? new byte[1] : Array.Empty<byte>()));
        }
        var body = Concat(list.ToArray());
        var wav = Concat(plain, "LIST"u8.ToArray(), LittleEndian(body.Length), body);
        // The encoder wrote the RIFF size for the plain file. With the LIST chunk appended it has
        // to be the new total less the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        return wav;
    }

    /// <summary>
    /// GetBytes writes no byte order mark, so the little-endian one is put in front by hand; the
    /// two closing bytes are the UTF-16 terminator.
    /// </summary>
    private static byte[] Utf16(string s) => Concat(new byte[] { 0xFF, 0xFE }, Encoding.Unicode.GetBytes(s), new byte[2]);

    /// <summary>
    /// Label, file, expected title, expected artist. Beyond the formats, the cases fix some rules:
    /// a front tag beats a tail tag, which only fills in what is missing; comment keys match in
    /// either case; text is cut to MaxTextLength; a closing zero is dropped. The last three state
    /// sizes far beyond their data, such as a 5000-byte frame in a 20-byte tag, and expect null for
    /// both values.
    /// </summary>
    public static TheoryData<string, byte[], string?, string?> Files => new()
    {
        { "ID3v2.3, UTF-16 and Latin-1", Concat(Id3v2(3, Frame(3, "TIT2", 1, Utf16("Nachtflug 夜")), Frame(3, "TPE1", 0, Encoding.Latin1.GetBytes("Zoë\0"))), Mp3Frame), "Nachtflug 夜", "Zoë" },
        { "ID3v2.4, UTF-8 after a cover", Concat(Id3v2(4, Frame(4, "APIC", 0, new byte[3000]), Frame(4, "TPE1", 3, "Søren"u8.ToArray()), Frame(4, "TIT2", 3, "Ørsted"u8.ToArray())), Mp3Frame), "Ørsted", "Søren" },
        { "ID3v2.2", Concat(Id3v2(2, Frame(2, "TT2", 0, "Old Frames"u8.ToArray()), Frame(2, "TP1", 0, "Elder"u8.ToArray())), Mp3Frame), "Old Frames", "Elder" },
        { "ID3v1 only", Concat(Mp3Frame, new byte[500], Id3v1("Tail Title", "Tail Artist")), "Tail Title", "Tail Artist" },
        { "ID3v2 title, ID3v1 artist", Concat(Id3v2(3, Frame(3, "TIT2", 0, "Front"u8.ToArray())), Mp3Frame, Id3v1("Back", "From The Back")), "Front", "From The Back" },
        { "FLAC comments", Flac(Comments("ARTIST=Lake Choir", "title=Still Water", "GENRE=folk")), "Still Water", "Lake Choir" },
        { "Ogg comments", Ogg(Comments("TITLE=" + new string('x', 300), "ARTIST=Long Name")), new string('x', AudioTags.MaxTextLength), "Long Name" },
        { "WAV INFO", Wav(("IART", "Field Rec"), ("INAM", "Rain, Tin Roof")), "Rain, Tin Roof", "Field Rec" },
        { "no tags", Concat(Mp3Frame, new byte[300]), null, null },
        { "ID3v2 frame longer than its tag", Concat("ID3"u8.ToArray(), new byte[] { 3, 0, 0 }, Syncsafe(20), "TIT2"u8.ToArray(), BigEndian(5000), new byte[10], Mp3Frame), null, null },
        { "Vorbis comment longer than its block", Flac(Concat(LittleEndian(0), LittleEndian(1), LittleEndian(1 << 30), "TITLE=x"u8.ToArray())), null, null },
        { "ID3v2 claiming more than the file", Concat("ID3"u8.ToArray(), new byte[] { 4, 0, 0 }, Syncsafe(1 << 26)), null, null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Tags_are_read_from_each_kind_of_file(string what, byte[] file, string? title, string? artist)
    {
        var tags = AudioTags.Read(new MemoryStream(file));
        // Compared as a whole, with the label in the message to show which row of the table
        // failed.
        Assert.True(new SongTags(title, artist) == tags, $"{what}: {tags}");
    }

    /// <summary>
    /// " - " splits artist from title, and underscores become spaces. When nothing stands on either
    /// side of the dash, the dash is the title; when nothing is left before the extension, the
    /// whole file name is.
    /// </summary>
    [Theory]
    [InlineData("/songs/Lake Choir - Still Water.ogg", "Still Water", "Lake Choir")]
    [InlineData("/songs/still_water.mp3", "still water", null)]
    [InlineData("/songs/ - .wav", "-", null)]
    [InlineData("/songs/.flac", ".flac", null)]
    public void Without_tags_the_file_name_gives_the_title(string path, string title, string? artist)
    {
        Assert.Equal(new SongTags(title, artist), AudioTags.FromFileName(path));
    }
}
