using Engine.Core;

/// <summary>
/// Base of a component that reacts to the beat: a beat is the shared spectrum value crossing
/// <see cref="bias"/>, either way, at least <see cref="timeStep"/> seconds after the last beat.
/// Subclasses override <see cref="OnBeat"/> and <see cref="OnUpdate"/>, calling the base.
/// </summary>
public abstract class AudioSyncer : Component
{
    public float bias = 1f;
    /// <summary>Shortest time between two beats, in seconds.</summary>
    public float timeStep = 0.15f;
    /// <summary>Seconds a reactor takes to reach its beat look.</summary>
    public float timeToBeat = 0.05f;
    /// <summary>How fast a reactor settles back to rest after a beat.</summary>
    public float restSmoothTime = 2f;

    protected float m_previousAudioValue;
    protected float m_audioValue;
    protected float m_timer;
    protected bool m_isBeat;

    protected override void Update() => OnUpdate();

    protected virtual void OnBeat()
    {
        m_timer = 0;
        m_isBeat = true;
    }

    protected virtual void OnUpdate()
    {
        m_previousAudioValue = m_audioValue;
        m_audioValue = AudioSpectrum.spectrumValue;

        if (m_previousAudioValue > bias && m_audioValue <= bias && m_timer > timeStep)
            OnBeat();
        if (m_previousAudioValue <= bias && m_audioValue > bias && m_timer > timeStep)
            OnBeat();

        m_timer += Time.DeltaTime;
    }
}
