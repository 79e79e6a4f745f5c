namespace Engine.Audio;

/// <summary>
/// A record of what the device was handed and when: the last <see cref="Seconds"/> of the mix (mono) and,
/// for every device period, the host tick of its first pull and the output frame it began at. Written on
/// the device thread without locks or allocation; read from any thread, a copy being checked afterwards
/// against the writer having gone past it. Used to measure picture against sound.
/// </summary>
public sealed class OutputCapture
{
    public const int Seconds = 40;
    private const int PeriodCapacity = 1 << 13; // 8192 periods: over 80 s at raylib's 10 ms periods

    private readonly float[] samples = new float[Seconds * AudioMixer.SampleRate];
    private readonly long[] periodTicks = new long[PeriodCapacity];
    private readonly long[] periodFrames = new long[PeriodCapacity];
    private long written; // output frames recorded so far
    private long periods;

    /// <summary>Output frames recorded so far (the next frame's index).</summary>
    public long Frames => Volatile.Read(ref written);

    /// <summary>Device thread: <paramref name="stereo"/> (interleaved) was handed to the device, continuing the output.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        long at = written;
        int frames = stereo.Length / AudioMixer.Channels;
        for (int i = 0; i < frames; i++)
            samples[(at + i) % samples.Length] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        Volatile.Write(ref written, at + frames);
    }

    /// <summary>Device thread: a device period began at host tick <paramref name="ticks"/> with output frame <paramref name="frame"/>.</summary>
    public void Period(long ticks, long frame)
    {
        long n = periods;
        periodTicks[n % PeriodCapacity] = ticks;
        periodFrames[n % PeriodCapacity] = frame;
        Volatile.Write(ref periods, n + 1);
    }

    /// <summary>
    /// Copies output frames from <paramref name="first"/> into <paramref name="into"/>; false when they are
    /// not all recorded yet or were overwritten meanwhile.
    /// </summary>
    public bool TryCopy(long first, Span<float> into)
    {
        long end = first + into.Length;
        if (first < 0 || end > Frames || first < Frames - samples.Length) return false;
        for (int i = 0; i < into.Length; i++) into[i] = samples[(first + i) % samples.Length];
        return first >= Frames - samples.Length;
    }

    /// <summary>
    /// The host tick at which the device began taking output frame <paramref name="frame"/> as its steady
    /// rate puts it: of the periods within <paramref name="aroundSeconds"/> of it, the earliest against that
    /// rate (a pull is never early for the frames it asks for, only late by the thread's waking). Null when
    /// no period near it is recorded.
    /// </summary>
    public long? TakenTicks(long frame, double aroundSeconds = 2)
    {
        long n = Volatile.Read(ref periods);
        long span = (long)(aroundSeconds * AudioMixer.SampleRate);
        double freq = System.Diagnostics.Stopwatch.Frequency;
        double best = double.PositiveInfinity;
        for (long i = Math.Max(0, n - PeriodCapacity + 1); i < n; i++)
        {
            long f = periodFrames[i % PeriodCapacity];
            if (Math.Abs(f - frame) > span) continue;
            double offset = periodTicks[i % PeriodCapacity] - f * freq / AudioMixer.SampleRate;
            if (offset < best) best = offset;
        }
        return double.IsFinite(best) ? (long)Math.Round(best + frame * freq / AudioMixer.SampleRate) : null;
    }
}
