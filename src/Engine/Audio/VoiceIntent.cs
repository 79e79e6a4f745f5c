namespace Engine.Audio;

/// <summary>What the main thread wants one voice to do; handed to the audio thread once per frame.</summary>
internal struct VoiceIntent
{
    public AudioClip? Clip;

    /// <summary>A new value starts the clip from its beginning; 0 = never started.</summary>
    public int Generation;

    /// <summary>False once stopped.</summary>
    public bool Active;
    public bool Paused;
    public bool Loop;
    public float Gain;

    /// <summary>A one-shot's own volume factor (main thread's bookkeeping; the mixer uses <see cref="Gain"/>).</summary>
    public float Scale;
}

/// <summary>
/// Three buffers of intents: the main thread fills one, one waits, the audio thread reads one.
/// Publishing and taking are single exchanges, so neither side waits and no frame's set tears.
/// </summary>
internal sealed class IntentTripleBuffer
{
    private const int Fresh = 4;
    private readonly VoiceIntent[][] buffers;
    private int back = 0, front = 1;
    private int middle = 2;

    public IntentTripleBuffer(int voices)
    {
        buffers = [new VoiceIntent[voices], new VoiceIntent[voices], new VoiceIntent[voices]];
    }

    /// <summary>Main thread: copies the frame's intents and makes them the newest set.</summary>
    public void Publish(VoiceIntent[] intents)
    {
        intents.AsSpan().CopyTo(buffers[back]);
        back = Interlocked.Exchange(ref middle, back | Fresh) & 3;
    }

    /// <summary>Audio thread: the newest published set, or null when nothing new arrived.</summary>
    public VoiceIntent[]? TakeNewest()
    {
        if ((Volatile.Read(ref middle) & Fresh) == 0)
            return null;
        front = Interlocked.Exchange(ref middle, front) & 3;
        return buffers[front];
    }
}
