using System.Numerics;

namespace Engine.Audio;

/// <summary>Big-endian bit reader over a byte array, 64 bits cached.</summary>
internal sealed class FlacBitReader(byte[] data, int start)
{
    private int bytePos = start;
    private ulong cache;   // next bits, most significant first
    private int cacheBits;

    /// <summary>Byte offset of the next unread bit (exact once aligned).</summary>
    public int BytePosition => bytePos - cacheBits / 8;

    public bool AtEnd => cacheBits == 0 && bytePos >= data.Length;

    public uint ReadBits(int n)
    {
        if (n == 0) return 0;
        if (cacheBits < n)
        {
            Refill();
            if (cacheBits < n) throw new InvalidDataException("FLAC data ends in the middle of a frame");
        }
        uint value = (uint)(cache >> (64 - n));
        cache <<= n;
        cacheBits -= n;
        return value;
    }

    public int ReadSigned(int n) => n == 0 ? 0 : (int)(ReadBits(n) << (32 - n)) >> (32 - n);

    /// <summary>Counts zero bits up to the next one bit and consumes them all.</summary>
    public int ReadUnary()
    {
        int count = 0;
        while (true)
        {
            if (cacheBits == 0)
            {
                Refill();
                if (cacheBits == 0) throw new InvalidDataException("FLAC data ends in the middle of a frame");
            }
            int zeros = BitOperations.LeadingZeroCount(cache);
            if (zeros >= cacheBits)
            {
                count += cacheBits;
                cache = 0;
                cacheBits = 0;
                continue;
            }
            cache <<= zeros + 1;
            cacheBits -= zeros + 1;
            return count + zeros;
        }
    }

    /// <summary>Reads a zig-zag coded Rice value with parameter <paramref name="k"/>.</summary>
    public int ReadRice(int k)
    {
        uint v = ((uint)ReadUnary() << k) | ReadBits(k);
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    public void AlignToByte()
    {
        int drop = cacheBits & 7;
        cache <<= drop;
        cacheBits -= drop;
    }

    private void Refill()
    {
        while (cacheBits <= 56 && bytePos < data.Length)
        {
            cache |= (ulong)data[bytePos++] << (56 - cacheBits);
            cacheBits += 8;
        }
    }
}
