/*
 * Computes the checksums that FlacFrameHeader and FlacDecoder compare with the stored ones, one
 * table lookup per byte. Both start at 0 and take the highest bit first, with tables built once at
 * type initialisation.
 */
namespace Engine.Audio;

/// <summary>The two checksums of FLAC frames.</summary>
internal static class FlacCrc
{
    private static readonly byte[] Table8 = Build8();
    private static readonly ushort[] Table16 = Build16();

    public static int Crc8(ReadOnlySpan<byte> data)
    {
        int crc = 0;
        foreach (byte v in data) crc = Table8[crc ^ v];
        return crc;
    }

    public static int Crc16(ReadOnlySpan<byte> data)
    {
        int crc = 0;
        // The mask keeps crc to 16 bits, so the table index stays within 0 to 255.
        foreach (byte v in data) crc = ((crc << 8) ^ Table16[(crc >> 8) ^ v]) & 0xFFFF;
        return crc;
    }

    private static byte[] Build8()
    {
        var t = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            int c = i;
            // Bits pushed above the low eight are dropped by the cast: entry 1 ends as 0x07.
            for (int k = 0; k < 8; k++) c = (c & 0x80) != 0 ? (c << 1) ^ 0x07 : c << 1;
            t[i] = (byte)c;
        }
        return t;
    }

    private static ushort[] Build16()
    {
        var t = new ushort[256];
        for (int i = 0; i < 256; i++)
        {
            int c = i << 8;
            for (int k = 0; k < 8; k++) c = (c & 0x8000) != 0 ? (c << 1) ^ 0x8005 : c << 1;
            t[i] = (ushort)c;
        }
        return t;
    }
}
