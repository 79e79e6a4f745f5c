namespace Engine.Audio;

/// <summary>
/// Silent output for the headless host: mixes exactly as much as the host's simulated time advances,
/// on the caller's thread, so the mixer clock equals simulated time and sources still play and finish.
/// </summary>
public sealed class SteppedAudioOutput : IAudioOutput
{
    private readonly float[] scratch = new float[MixerRenderer.ChunkFrames * AudioMixer.Channels];
    private AudioMixer? mixer;
    private double seconds;
    private long rendered;

    public string Name => "silent (stepped)";

    public long HeardFrames => Volatile.Read(ref rendered);

    public void Start(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>
    /// Advances by one frame's step: mixes the frames up to round(total simulated time × rate).
    /// Call after <see cref="AudioMixer.EndFrame"/>.
    /// </summary>
    public void Advance(double stepSeconds)
    {
        if (mixer == null) throw new InvalidOperationException("The output has no mixer yet.");
        if (stepSeconds < 0) throw new ArgumentOutOfRangeException(nameof(stepSeconds), "time does not run backwards");
        seconds += stepSeconds;
        long target = (long)Math.Round(seconds * AudioMixer.SampleRate);
        while (rendered < target)
        {
            int frames = (int)Math.Min(target - rendered, MixerRenderer.ChunkFrames);
            mixer.Render(scratch.AsSpan(0, frames * AudioMixer.Channels));
            Volatile.Write(ref rendered, rendered + frames);
        }
    }

    public void Dispose() => mixer = null;
}
