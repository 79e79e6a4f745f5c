namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time (optionally looping) plus any number of overlapping one-shots, through an
/// <see cref="AudioMixer"/>. Main thread only. Changes take effect together at the mixer's
/// <see cref="AudioMixer.EndFrame"/>; <see cref="isPlaying"/> and <see cref="time"/> describe what is heard.
/// </summary>
public sealed class AudioSource : IDisposable
{
    private enum State { Stopped, Playing, Paused }

    private readonly AudioMixer mixer;
    private AudioClip? currentClip;
    private State state;
    private int voice = -1;
    private int generation;
    private bool looping, muted;
    private float gain = 1f;
    private AudioGroup? group;

    public AudioSource(AudioMixer mixer)
    {
        this.mixer = mixer;
    }

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => currentClip;
        set
        {
            if (ReferenceEquals(value, currentClip)) return;
            StopMain();
            currentClip = value;
        }
    }

    /// <summary>Whether the clip starts again from the beginning when it ends.</summary>
    public bool loop
    {
        get => looping;
        set
        {
            looping = value;
            if (voice >= 0) mixer.Intent(voice).Loop = value;
        }
    }

    /// <summary>Volume from 0 to 1; applies to the clip and to running one-shots.</summary>
    public float volume
    {
        get => gain;
        set
        {
            gain = Math.Clamp(value, 0f, 1f);
            UpdateGains();
        }
    }

    /// <summary>The group whose volume scales this source (music, voices, effects); none: full volume.</summary>
    public AudioGroup? outputAudioMixerGroup
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            UpdateGains();
        }
    }

    /// <summary>Silences the source without stopping it (time goes on).</summary>
    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            UpdateGains();
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip has been heard to its end, or until stopped or paused.</summary>
    public bool isPlaying => HeardPosition() >= 0 && state == State.Playing;

    /// <summary>Playback position of the clip as heard, in frames at <see cref="AudioMixer.SampleRate"/>; 0 when stopped or ended.</summary>
    public long timeSamples => Math.Max(HeardPosition(), 0);

    /// <summary>Playback position of the clip as heard, in seconds; 0 when stopped.</summary>
    public float time => (float)((double)timeSamples / AudioMixer.SampleRate);

    /// <summary>
    /// Plays the clip from its beginning (restarting it if it was playing or paused). A clip whose data
    /// is not loaded starts loading and plays as silence until it arrives, its time running meanwhile.
    /// </summary>
    public void Play()
    {
        if (currentClip == null) return;
        EnsureLoading(currentClip);
        if (voice < 0)
        {
            voice = mixer.AcquireVoice(this, forOneShot: false);
            if (voice < 0) return;
        }
        generation = mixer.NewGeneration();
        state = State.Playing;
        ref var intent = ref mixer.Intent(voice);
        intent = new VoiceIntent
        {
            Clip = currentClip, Generation = generation, Active = true, Loop = looping, Gain = EffectiveGain(1f),
        };
    }

    /// <summary>Pauses the clip and the running one-shots where they are.</summary>
    public void Pause() => SetPaused(true, State.Playing, State.Paused);

    /// <summary>Continues after <see cref="Pause"/> from where it paused.</summary>
    public void UnPause() => SetPaused(false, State.Paused, State.Playing);

    /// <summary>Stops the clip (its next <see cref="Play"/> starts from the beginning) and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int v = 0; v < AudioMixer.MaxVoices; v++)
            if (mixer.IsOneShotOf(v, this)) mixer.ReleaseVoice(v);
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        EnsureLoading(oneShot);
        int v = mixer.AcquireVoice(this, forOneShot: true);
        if (v < 0) return;
        ref var intent = ref mixer.Intent(v);
        intent = new VoiceIntent
        {
            Clip = oneShot, Generation = mixer.NewGeneration(), Active = true,
            Paused = state == State.Paused, Scale = Math.Max(volumeScale, 0f),
        };
        intent.Gain = EffectiveGain(intent.Scale);
    }

    /// <summary>How many one-shots of <paramref name="of"/> this source has sounding (or about to, from this frame).</summary>
    public int OneShotsPlaying(AudioClip of)
    {
        int count = 0;
        for (int v = 0; v < AudioMixer.MaxVoices; v++)
            if (mixer.IsOneShotOf(v, this) && mixer.Intent(v) is { Active: true } intent && ReferenceEquals(intent.Clip, of)) count++;
        return count;
    }

    /// <summary>Stops everything and gives the source's voice back to the mixer.</summary>
    public void Dispose()
    {
        Stop();
        group?.Remove(this);
        group = null;
        if (voice >= 0) mixer.ReleaseVoice(voice);
        voice = -1;
    }

    /// <summary>The heard position, or -1 once stopped (an end that has been heard stops the source).</summary>
    private long HeardPosition()
    {
        if (state == State.Stopped) return -1;
        long position = mixer.HeardPosition(voice, generation, out bool ended);
        if (!ended) return position;
        state = State.Stopped;
        return -1;
    }

    private static void EnsureLoading(AudioClip clip)
    {
        if (clip.LoadState == AudioLoadState.Unloaded) clip.LoadAudioData();
    }

    private void StopMain()
    {
        state = State.Stopped;
        if (voice >= 0) mixer.Intent(voice).Active = false;
    }

    private void SetPaused(bool paused, State from, State to)
    {
        if (state == from)
        {
            state = to;
            mixer.Intent(voice).Paused = paused;
        }
        for (int v = 0; v < AudioMixer.MaxVoices; v++)
            if (mixer.IsOneShotOf(v, this)) mixer.Intent(v).Paused = paused;
    }

    internal void UpdateGains()
    {
        if (voice >= 0) mixer.Intent(voice).Gain = EffectiveGain(1f);
        for (int v = 0; v < AudioMixer.MaxVoices; v++)
        {
            if (!mixer.IsOneShotOf(v, this)) continue;
            ref var intent = ref mixer.Intent(v);
            intent.Gain = EffectiveGain(intent.Scale);
        }
    }

    private float EffectiveGain(float scale) => muted ? 0f : gain * scale * (group?.Gain ?? 1f);
}
