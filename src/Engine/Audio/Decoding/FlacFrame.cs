/*
 * Reads the parts of a FLAC frame for FlacDecoder. FlacFrameHeader.Read takes the header and
 * checks its CRC; its SubframeBits then tells FlacSubframe.Read how wide each channel's samples
 * are. A subframe is stored whole, or as warm-up samples plus residuals that ReadPredicted turns
 * back into samples in place. Decorrelate comes last, once both channels of a stereo pair are
 * decoded. The methods share one bit reader, so fields must be read in exactly the stored order.
 */
namespace Engine.Audio;

/// <summary>One FLAC frame header: block size, channel layout and sample size.</summary>
internal readonly struct FlacFrameHeader
{
    private const int LeftSide = 8, SideRight = 9, MidSide = 10;
    private static readonly int[] RateCodes = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];
    /// <summary>
    /// Indexed by the 3-bit sample size code. Code 0 takes the stream's size and code 3 is refused
    /// before the lookup.
    /// </summary>
    private static readonly int[] SizeCodes = [0, 8, 12, 0, 16, 20, 24, 32];

    /// <summary>
    /// Values 0 to 7 mean that many plus one independent channels; 8 to 10 are the stereo codings,
    /// which hold two.
    /// </summary>
    private readonly int assignment;

    private FlacFrameHeader(int blockSize, int assignment, int bits)
    {
        BlockSize = blockSize;
        this.assignment = assignment;
        BitsPerSample = bits;
    }

    public int BlockSize { get; }
    public int BitsPerSample { get; }
    public int Channels => assignment < LeftSide ? assignment + 1 : 2;

    /// <summary>
    /// The reader must stand at frameStart in the same array b, because the CRC is taken over those
    /// bytes; on return it stands at the first subframe.
    /// </summary>
    public static FlacFrameHeader Read(FlacBitReader r, byte[] b, int frameStart, int streamBits)
    {
        r.ReadBits(16); // sync, reserved bit, blocking strategy
        int sizeCode = (int)r.ReadBits(4), rateCode = (int)r.ReadBits(4);
        int assignment = (int)r.ReadBits(4), bitsCode = (int)r.ReadBits(3);
        r.ReadBits(1);
        if (assignment > MidSide) throw new InvalidDataException($"FLAC frame uses reserved channel assignment {assignment}");
        if (bitsCode == 3) throw new InvalidDataException("FLAC frame uses a reserved sample size");
        if (rateCode == 15) throw new InvalidDataException("FLAC frame has an invalid sample rate code");
        // The optional block size and rate bytes come after this number, so it has to be consumed
        // first.
        SkipCodedNumber(r);

        // Codes 2 to 5 give 576 to 4,608 and codes 8 to 15 give 256 to 32,768, so code 12 is
        // 4,096. Codes 6 and 7 store the size minus one in extra bytes.
        int blockSize = sizeCode switch
        {
            0 => throw new InvalidDataException("FLAC frame uses a reserved block size"),
            1 => 192,
            <= 5 => 576 << (sizeCode - 2),
            6 => (int)r.ReadBits(8) + 1,
            7 => (int)r.ReadBits(16) + 1,
            _ => 256 << (sizeCode - 8),
        };
        // The frame's own rate is informative only: the stream's rate governs playback.
        if (rateCode == 12) r.ReadBits(8);
        else if (rateCode is 13 or 14) r.ReadBits(16);

        int bits = bitsCode == 0 ? streamBits : SizeCodes[bitsCode];
        // The header fields add up to whole bytes, so this position is exact and marks the CRC
        // byte, which the checksum leaves out.
        int crcEnd = r.BytePosition;
        int stored = (int)r.ReadBits(8);
        if (FlacCrc.Crc8(b.AsSpan(frameStart, crcEnd - frameStart)) != stored)
            throw new InvalidDataException("FLAC frame header is corrupt (CRC mismatch)");
        return new FlacFrameHeader(blockSize, assignment, bits);
    }

    /// <summary>Sample size of one subframe: the side channel carries one extra bit.</summary>
    public int SubframeBits(int channel) => assignment switch
    {
        LeftSide or MidSide when channel == 1 => BitsPerSample + 1,
        SideRight when channel == 0 => BitsPerSample + 1,
        _ => BitsPerSample,
    };

    /// <summary>
    /// Works in place on the first BlockSize samples. Left 10 and side 3 give right 7; independent
    /// channels are left as they are.
    /// </summary>
    public void Decorrelate(int[][] ch)
    {
        int[] a = ch.Length > 0 ? ch[0] : [], s = ch.Length > 1 ? ch[1] : [];
        switch (assignment)
        {
            case LeftSide:
                for (int i = 0; i < BlockSize; i++) s[i] = a[i] - s[i];
                break;
            case SideRight:
                for (int i = 0; i < BlockSize; i++) a[i] += s[i];
                break;
            case MidSide:
                for (int i = 0; i < BlockSize; i++)
                {
                    // Mid was stored without its lowest bit, which equals that of side because a
                    // sum and a difference have the same parity. For 10 and 7, mid is 8 and side
                    // 3: mid becomes 17, then (17 + 3) >> 1 = 10 and (17 - 3) >> 1 = 7.
                    int side = s[i], mid = (a[i] << 1) | (side & 1);
                    a[i] = (mid + side) >> 1;
                    s[i] = (mid - side) >> 1;
                }
                break;
        }
    }

    /// <summary>Skips the UTF-8-style frame or sample number.</summary>
    private static void SkipCodedNumber(FlacBitReader r)
    {
        // The leading one bits give the length: 0x45 stands alone, 0xC5 has two and so one more
        // byte. A single leading one marks a continuation byte, which cannot come first.
        uint first = r.ReadBits(8);
        int extra = 0;
        while (extra < 7 && (first & (0x80u >> extra)) != 0) extra++;
        if (extra == 1 || extra == 7) throw new InvalidDataException("FLAC frame number is malformed");
        for (int i = 1; i < extra; i++)
            if ((r.ReadBits(8) & 0xC0) != 0x80) throw new InvalidDataException("FLAC frame number is malformed");
    }
}

/// <summary>Subframe decoding into integer samples.</summary>
internal static class FlacSubframe
{
    /// <summary>
    /// Indexed by predictor order, with the newest sample's coefficient first. Order 2 extends a
    /// straight line: after 10 and 12 it predicts 2 × 12 - 10 = 14.
    /// </summary>
    private static readonly int[][] FixedCoefficients = [[], [1], [2, -1], [3, -3, 1], [4, -6, 4, -1]];

    public static void Read(FlacBitReader r, int[] output, int blockSize, int bits)
    {
        if (r.ReadBits(1) != 0) throw new InvalidDataException("FLAC subframe padding bit is set");
        int type = (int)r.ReadBits(6);
        int wasted = 0;
        // Wasted bits are low bits that are zero in the whole subframe. With 2 wasted at 16 bits,
        // samples are read as 14 bits and shifted back at the end.
        if (r.ReadBits(1) == 1)
            wasted = r.ReadUnary() + 1;
        bits -= wasted;
        if (bits <= 0 || bits > 32) throw new InvalidDataException($"FLAC subframe sample size {bits} is not supported");
        var samples = output.AsSpan(0, blockSize);

        // Type 0 is one value for the whole block and type 1 stores samples plainly. Types 8 to 12
        // are fixed predictors of order 0 to 4, and 32 to 63 are LPC of order 1 to 32.
        if (type == 0)
            samples.Fill(r.ReadSigned(bits));
        else if (type == 1)
            for (int i = 0; i < blockSize; i++) samples[i] = r.ReadSigned(bits);
        else if (type is >= 8 and <= 12)
            ReadPredicted(r, samples, bits, FixedCoefficients[type - 8], shift: 0);
        else if (type >= 32)
            ReadLpc(r, samples, bits, type - 31);
        else
            throw new InvalidDataException($"FLAC subframe uses reserved type {type}");

        // Shifting waits until prediction is done, because the predictor works on the reduced
        // samples.
        if (wasted > 0)
            for (int i = 0; i < blockSize; i++) samples[i] <<= wasted;
    }

    /// <summary>
    /// The warm-up samples come before precision, shift and coefficients in the stream, so they are
    /// read here and handed on.
    /// </summary>
    private static void ReadLpc(FlacBitReader r, Span<int> samples, int bits, int order)
    {
        var warm = new int[order];
        for (int i = 0; i < order; i++) warm[i] = r.ReadSigned(bits);
        int precision = (int)r.ReadBits(4) + 1;
        if (precision == 16) throw new InvalidDataException("FLAC LPC subframe has an invalid precision");
        int shift = r.ReadSigned(5);
        if (shift < 0) throw new InvalidDataException("FLAC LPC subframe has a negative shift");
        var coefficients = new int[order];
        for (int i = 0; i < order; i++) coefficients[i] = r.ReadSigned(precision);
        ReadPredicted(r, samples, warm, coefficients, shift);
    }

    private static void ReadPredicted(FlacBitReader r, Span<int> samples, int bits, int[] coefficients, int shift)
    {
        var warm = new int[coefficients.Length];
        for (int i = 0; i < warm.Length; i++) warm[i] = r.ReadSigned(bits);
        ReadPredicted(r, samples, warm, coefficients, shift);
    }

    private static void ReadPredicted(FlacBitReader r, Span<int> samples, int[] warm, int[] coefficients, int shift)
    {
        int order = coefficients.Length;
        // Checked before the copy, which needs room for the warm-up samples.
        if (order > samples.Length) throw new InvalidDataException("FLAC predictor order exceeds the block size");
        warm.CopyTo(samples);
        ReadResidual(r, samples, order);
        // Residuals are in place after the warm-up; add the prediction from earlier samples.
        for (int i = order; i < samples.Length; i++)
        {
            // Sums in 64 bits, as products of samples and coefficients can exceed an int. Going
            // upwards matters: each prediction uses samples that are already final.
            long sum = 0;
            for (int j = 0; j < order; j++)
                sum += (long)coefficients[j] * samples[i - 1 - j];
            samples[i] += (int)(sum >> shift);
        }
    }

    private static void ReadResidual(FlacBitReader r, Span<int> samples, int order)
    {
        int method = (int)r.ReadBits(2);
        if (method > 1) throw new InvalidDataException("FLAC residual uses a reserved coding method");
        // The highest parameter value, 15 or 31, is the escape: that partition stores plain signed
        // numbers of a given width instead of Rice codes.
        int paramBits = method == 0 ? 4 : 5, escape = (1 << paramBits) - 1;
        int partitionOrder = (int)r.ReadBits(4);
        int partitions = 1 << partitionOrder;
        int perPartition = samples.Length >> partitionOrder;
        // The partitions must divide the block evenly, and the first must have room for the
        // warm-up samples, or its count would be negative.
        if (perPartition << partitionOrder != samples.Length || perPartition < order)
            throw new InvalidDataException("FLAC residual partitions do not fit the block");

        int i = order;
        for (int p = 0; p < partitions; p++)
        {
            // The warm-up samples have no residuals: a block of 4,096 in 8 partitions at order 4
            // has 508 in the first and 512 in the others.
            int count = p == 0 ? perPartition - order : perPartition;
            int k = (int)r.ReadBits(paramBits);
            if (k == escape)
            {
                int raw = (int)r.ReadBits(5);
                // A width of 0 reads no bits and fills the partition with zeros.
                for (int n = 0; n < count; n++) samples[i++] = r.ReadSigned(raw);
            }
            else
            {
                for (int n = 0; n < count; n++) samples[i++] = r.ReadRice(k);
            }
        }
    }
}
