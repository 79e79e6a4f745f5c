using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace Halcyon
{
    /// <summary>A pooled effect: <see cref="PlayFx"/> shows it, and it returns itself to the pool when done.</summary>
    public class GameEffect : Component
    {
        public virtual void PlayFx() { }

        public virtual void Despawn() => SimplePool.Despawn(GameObject);
    }

    /// <summary>An effect that lasts as long as the animator state it plays (judgement words).</summary>
    public sealed class AnimationEffect : GameEffect
    {
        public Animator? animator;

        public override void PlayFx()
        {
            float length = 0;
            if (animator != null)
            {
                // Restart the state from where the effect now stands (it was placed after being spawned).
                if (animator.CurrentState is { } state) animator.Play(state.Name);
                length = animator.CurrentStateLength;
            }
            StartRoutine(DespawnAfter(length));
        }

        private IEnumerator DespawnAfter(float length)
        {
            yield return Yielders.Get(length);
            Despawn();
        }
    }
}

namespace Halcyon.Utils
{
    /// <summary>An effect of particles (hit bursts): plays its longest system and goes back to the pool when it stops.</summary>
    public sealed class ParticleEffect : Halcyon.GameEffect
    {
        public ParticleSystem? longestParticles;

        protected override void Awake()
        {
            if (longestParticles != null) longestParticles.Stopped += OnStopped;
        }

        protected override void OnDestroy()
        {
            if (longestParticles != null) longestParticles.Stopped -= OnStopped;
        }

        public override void PlayFx() => longestParticles?.Play();

        private void OnStopped(ParticleSystem _) => Despawn();
    }
}
