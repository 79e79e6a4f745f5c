namespace Engine.Audio;

/// <summary>
/// Where each voice stood at the mixer samples where something changed (start, pause, resume,
/// stop, end, loop). The audio thread writes; the main thread reads the entry at or before the heard
/// sample, under a per-voice sequence counter so that a read never sees half an entry.
/// </summary>
internal sealed class VoiceTimeline
{
    public const int Depth = 16;

    [Flags]
    public enum Mark : byte { None = 0, Playing = 1, Loop = 2, Ended = 4 }

    public struct Anchor
    {
        public long MixSample;
        public long Position;
        /// <summary>Clip length in frames, or -1 while the clip is loading.</summary>
        public long Length;
        public int Generation;
        public Mark Marks;
        /// <summary>Write order: among entries at one sample the last written holds.</summary>
        public long Serial;
    }

    private readonly Anchor[] anchors;
    private readonly int[] heads;
    private readonly int[] sequences;
    private long serial;

    public VoiceTimeline(int voices)
    {
        anchors = new Anchor[voices * Depth];
        heads = new int[voices];
        sequences = new int[voices];
    }

    /// <summary>Audio thread.</summary>
    public void Write(int voice, Anchor anchor)
    {
        anchor.Serial = ++serial;
        ref int seq = ref sequences[voice];
        Volatile.Write(ref seq, seq + 1);
        Interlocked.MemoryBarrier();
        int head = heads[voice];
        anchors[voice * Depth + head] = anchor;
        heads[voice] = (head + 1) % Depth;
        Volatile.Write(ref seq, seq + 1);
    }

    /// <summary>
    /// Main thread: the voice's position (frames) at <paramref name="heardSample"/> for that generation,
    /// and whether it had ended by then. Before its first anchor is heard a voice stands at 0.
    /// </summary>
    public long PositionAt(int voice, int generation, long heardSample, out bool ended)
    {
        Span<Anchor> copy = stackalloc Anchor[Depth];
        ref int seq = ref sequences[voice];
        var spin = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref seq);
            if ((before & 1) == 0)
            {
                anchors.AsSpan(voice * Depth, Depth).CopyTo(copy);
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref seq) == before) break;
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }

        int best = -1;
        for (int i = 0; i < Depth; i++)
        {
            ref var a = ref copy[i];
            if (a.Generation == generation && a.MixSample <= heardSample && (best < 0 || a.Serial > copy[best].Serial))
                best = i;
        }
        ended = false;
        if (best < 0) return 0;
        ref var at = ref copy[best];
        ended = (at.Marks & Mark.Ended) != 0;
        long pos = at.Position;
        if ((at.Marks & Mark.Playing) != 0) pos += heardSample - at.MixSample;
        if (at.Length > 0 && (at.Marks & Mark.Loop) != 0) pos %= at.Length;
        else if (at.Length >= 0) pos = Math.Min(pos, at.Length);
        return pos;
    }
}
