using System.Numerics;

namespace Halcyon.Utilities;

/// <summary>Swells its object to <see cref="beatScale"/> on each beat and lets it settle back to <see cref="restScale"/>.</summary>
public sealed class AudioSyncScale : AudioSyncer
{
    public Vector3 beatScale = new(1.2f, 1.2f, 1.2f);
    public Vector3 restScale = Vector3.One;
    /// <summary>Share of the swell kept when the player asked for reduced motion.</summary>
    public const float CalmShare = 0.25f;
    private Vector3 pulseFrom, pulseTo;
    private float pulseTime;

    protected override void OnBeat()
    {
        base.OnBeat();
        pulseFrom = Transform.LocalScale;
        pulseTo = Halcyon.GameServices.Settings?.ReducedMotion == true ? Vector3.Lerp(restScale, beatScale, CalmShare) : beatScale;
        pulseTime = 0;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Engine.Core.Time.DeltaTime;
        if (m_isBeat)
        {
            pulseTime += dt;
            float k = timeToBeat <= 0 ? 1f : MathF.Min(1f, pulseTime / timeToBeat);
            Transform.LocalScale = Vector3.Lerp(pulseFrom, pulseTo, k);
            if (k >= 1f) m_isBeat = false;
            return;
        }
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, restScale, MathF.Min(1f, restSmoothTime * dt));
    }
}
