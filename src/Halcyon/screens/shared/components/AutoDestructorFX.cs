/*
 * Ties a pooled effect's life to its particle system: enabling finds the system and subscribes to
 * its stop, the stop despawns the object, and disabling unsubscribes.
 */
using Engine.Animation;
using Engine.Core;

namespace Halcyon.Utilities;

/// <summary>Gives its object back to the pool when the particle system on it stops.</summary>
public sealed class AutoDestructorFX : Component
{
    private ParticleSystem? particles;

    protected override void OnEnable()
    {
        particles = GameObject.GetComponent<ParticleSystem>();
        if (particles == null)
        {
            Engine.Diagnostics.Log.Warning($"AutoDestructorFX on '{GameObject.Name}' has no particle system to wait for.");
            return;
        }
        particles.Stopped += OnStopped;
    }

    protected override void OnDisable()
    {
        // Paired with OnEnable, so an object reused from the pool holds one subscription, not one
        // per use.
        if (particles != null) particles.Stopped -= OnStopped;
        particles = null;
    }

    private void OnStopped(ParticleSystem _) => SimplePool.Despawn(GameObject);
}
