using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Silent output for a window host without an audio device: a thread mixes a little ahead of a
/// stopwatch, and the heard clock is the stopwatch itself, so sources play and finish in real time.
/// </summary>
public sealed class RealtimeSilentOutput : IAudioOutput
{
    private const int LeadFrames = 1024;
    private readonly Stopwatch clock = new();
    private readonly ManualResetEventSlim stopping = new(false);
    private readonly float[] scratch = new float[MixerRenderer.ChunkFrames * AudioMixer.Channels];
    private Thread? thread;
    private AudioMixer? mixer;
    private long rendered;

    public string Name => "silent (real time)";

    public long HeardFrames => Math.Min(ElapsedFrames, Volatile.Read(ref rendered));

    private long ElapsedFrames
    {
        get
        {
            long ticks = clock.ElapsedTicks, f = Stopwatch.Frequency;
            return ticks / f * AudioMixer.SampleRate + ticks % f * AudioMixer.SampleRate / f;
        }
    }

    public void Start(AudioMixer mixer)
    {
        this.mixer = mixer;
        clock.Start();
        thread = new Thread(Run) { IsBackground = true, Name = "Audio (silent)", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    private void Run()
    {
        while (!stopping.IsSet)
        {
            long target = ElapsedFrames + LeadFrames;
            while (rendered < target)
            {
                int frames = (int)Math.Min(target - rendered, MixerRenderer.ChunkFrames);
                mixer!.Render(scratch.AsSpan(0, frames * AudioMixer.Channels));
                Volatile.Write(ref rendered, rendered + frames);
            }
            stopping.Wait(5);
        }
    }

    public void Dispose()
    {
        stopping.Set();
        thread?.Join();
        thread = null;
    }
}
