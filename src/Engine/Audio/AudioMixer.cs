using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// The one software mixer: every <see cref="AudioSource"/> plays through it. The main thread changes
/// sources during a frame and calls <see cref="EndFrame"/> once at the end of it; everything changed in
/// one frame takes effect on the same mixer sample. The output device pulls mixed blocks on its own
/// thread through <see cref="Render"/>. <see cref="HeardSamples"/> is the clock of what is heard.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    /// <summary>Mixer rate in frames per second; clips are converted to it when loaded.</summary>
    public const int SampleRate = 44100;

    /// <summary>Output channels (interleaved stereo).</summary>
    public const int Channels = 2;

    /// <summary>Voices that can sound at once (each source uses one, each running one-shot one more).</summary>
    public const int MaxVoices = 128;

    private readonly VoiceIntent[] intents = new VoiceIntent[MaxVoices];
    private readonly AudioSource?[] owners = new AudioSource?[MaxVoices];
    private readonly bool[] oneShot = new bool[MaxVoices];
    private readonly IntentTripleBuffer handover = new(MaxVoices);
    private readonly VoiceTimeline timeline = new(MaxVoices);
    private readonly SpectrumMeter meter = new(SampleRate);
    private readonly MixerRenderer renderer;
    private readonly IAudioOutput output;
    private int nextGeneration;
    private long lastHeard;
    private Exception? renderFault;
    private bool faultReported, voicesFullReported;

    /// <summary>Creates the mixer and starts <paramref name="output"/> pulling from it.</summary>
    public AudioMixer(IAudioOutput output)
    {
        renderer = new MixerRenderer(MaxVoices, handover, timeline, meter);
        this.output = output;
        output.Start(this);
    }

    /// <summary>The output this mixer plays through.</summary>
    public IAudioOutput Output => output;

    /// <summary>Frames mixed so far (ahead of what is heard by the device's buffering); any thread.</summary>
    public long MixedSamples => renderer.MixedFrames;

    /// <summary>
    /// Frames heard so far: what the device has taken, less its latency; never ahead of the mix and
    /// never going back. Main thread.
    /// </summary>
    public long HeardSamples
    {
        get
        {
            long heard = Math.Clamp(output.HeardFrames, 0, MixedSamples);
            if (heard > lastHeard) lastHeard = heard;
            return lastHeard;
        }
    }

    /// <summary><see cref="HeardSamples"/> in seconds. Main thread.</summary>
    public double HeardTime => (double)HeardSamples / SampleRate;

    /// <summary>Smoothed low-band level (0..1, RMS) of the output being heard, for decorations that pulse with the beat. Main thread.</summary>
    public float SpectrumValue => meter.ValueAt(HeardSamples);

    /// <summary>
    /// Main thread, once per frame after the game's updates: hands this frame's changes to the audio
    /// thread as one set, frees finished one-shot voices and logs a failure of the audio thread.
    /// </summary>
    public void EndFrame()
    {
        for (int v = 0; v < MaxVoices; v++)
        {
            if (oneShot[v] && renderer.EndedGeneration(v) == intents[v].Generation)
                ReleaseVoice(v);
        }
        handover.Publish(intents);
        var fault = Volatile.Read(ref renderFault);
        if (fault != null && !faultReported)
        {
            faultReported = true;
            Log.Error($"Audio: mixing failed, output is silent from here: {fault}");
        }
    }

    /// <summary>
    /// Audio thread (the output's): fills <paramref name="stereo"/> with the next interleaved frames.
    /// Allocates nothing; never throws (a fault is kept for the main thread and gives silence).
    /// </summary>
    public void Render(Span<float> stereo)
    {
        if (renderFault != null)
        {
            stereo.Clear();
            return;
        }
        try
        {
            if ((stereo.Length & 1) != 0)
                throw new ArgumentException($"a stereo block holds whole frames, not {stereo.Length} samples");
            renderer.Render(stereo);
        }
        catch (Exception e)
        {
            stereo.Clear();
            Volatile.Write(ref renderFault, e);
        }
    }

    public void Dispose() => output.Dispose();

    // ---- voices, for AudioSource (main thread) ----

    internal int AcquireVoice(AudioSource owner, bool forOneShot)
    {
        for (int v = 0; v < MaxVoices; v++)
        {
            if (owners[v] != null) continue;
            owners[v] = owner;
            oneShot[v] = forOneShot;
            return v;
        }
        if (!voicesFullReported)
        {
            voicesFullReported = true;
            Log.Warning($"Audio: all {MaxVoices} voices are busy; further sounds are dropped until some finish");
        }
        return -1;
    }

    internal void ReleaseVoice(int voice)
    {
        intents[voice].Active = false;
        intents[voice].Clip = null;
        owners[voice] = null;
        oneShot[voice] = false;
    }

    internal ref VoiceIntent Intent(int voice) => ref intents[voice];

    internal int NewGeneration() => ++nextGeneration;

    /// <summary>Whether <paramref name="voice"/> is a running one-shot that <paramref name="owner"/> started.</summary>
    internal bool IsOneShotOf(int voice, AudioSource owner) => oneShot[voice] && ReferenceEquals(owners[voice], owner);

    /// <summary>Heard position (frames) of a voice's playthrough and whether it has been heard to its end.</summary>
    internal long HeardPosition(int voice, int generation, out bool ended) =>
        timeline.PositionAt(voice, generation, HeardSamples, out ended);
}
