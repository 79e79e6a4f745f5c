namespace Engine.Audio;

/// <summary>
/// Removes an MP3's encoder delay and padding as recorded in the Xing/Info frame's encoder tag
/// (LAME, Lavc), plus the decoder's own 529-frame delay, so that an MP3 track starts on the same
/// sample as the same music in another format. A file without the tag loses the usual delay of an
/// encoder (576 frames) and of the decoder; its padding cannot be known and stays.
/// </summary>
internal static class Mp3Gapless
{
    private const int DecoderDelay = 529;
    private const int UsualEncoderDelay = 576;

    public static PcmAudio Trim(byte[] b, PcmAudio pcm)
    {
        if (!TryReadTag(b, out long codedFrames, out int delay, out int padding))
            return Skip(pcm, UsualEncoderDelay + DecoderDelay);
        long length = codedFrames - delay - padding;
        if (length <= 0 || length > pcm.Frames + delay + padding)
            return pcm;
        // The decoder skips the tagged delay itself when it recognises the tag and then ends the
        // output early; otherwise it returns every coded frame.
        long skip = pcm.Frames == length ? DecoderDelay : delay + DecoderDelay;
        int ch = pcm.Channels;
        var trimmed = new float[length * ch];
        long available = Math.Clamp(pcm.Frames - skip, 0, length);
        Array.Copy(pcm.Samples, skip * ch, trimmed, 0, available * ch);
        return pcm with { Samples = trimmed };
    }

    private static PcmAudio Skip(PcmAudio pcm, long frames)
    {
        // a file shorter than its delays holds no music to line up: it is left as it is
        if (pcm.Frames <= frames) return pcm;
        return pcm with { Samples = pcm.Samples[(int)(frames * pcm.Channels)..] };
    }

    internal static bool TryReadTag(byte[] b, out long codedFrames, out int delay, out int padding)
    {
        codedFrames = delay = padding = 0;
        int pos = 0;
        if (b.Length > 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3')
            pos = 10 + (b[6] << 21 | b[7] << 14 | b[8] << 7 | b[9]) + ((b[5] & 0x10) != 0 ? 10 : 0);
        if (pos + 4 > b.Length || b[pos] != 0xFF || (b[pos + 1] & 0xE0) != 0xE0)
            return false;
        bool mpeg1 = (b[pos + 1] & 0x18) == 0x18;
        bool mono = (b[pos + 3] & 0xC0) == 0xC0;
        int at = pos + 4 + (mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17));
        if (at + 8 > b.Length || !(Is(b, at, "Xing") || Is(b, at, "Info")))
            return false;
        int flags = b[at + 7];
        at += 8;
        if ((flags & 1) == 0) return false;
        long frames = (long)b[at] << 24 | (long)b[at + 1] << 16 | (long)b[at + 2] << 8 | b[at + 3];
        at += 4;
        if ((flags & 2) != 0) at += 4;
        if ((flags & 4) != 0) at += 100;
        if ((flags & 8) != 0) at += 4;
        if (at + 24 > b.Length || !(Is(b, at, "LAME") || Is(b, at, "Lavc") || Is(b, at, "Lavf")))
            return false;
        delay = b[at + 21] << 4 | b[at + 22] >> 4;
        padding = (b[at + 22] & 0x0F) << 8 | b[at + 23];
        codedFrames = frames * (mpeg1 ? 1152 : 576);
        return true;
    }

    private static bool Is(byte[] b, int at, string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (b[at + i] != text[i]) return false;
        return true;
    }
}
