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

    /// <summary>
    /// An effect that lasts as long as the animator state it plays (judgement words), to the hundredth
    /// of a second as the shared waits count it. Timed by a countdown, so a hit allocates nothing.
    /// </summary>
    public sealed class AnimationEffect : GameEffect
    {
        public Animator? animator;
        private double despawnAt = double.NaN;

        public override void PlayFx()
        {
            float length = 0;
            if (animator != null)
            {
                // Restart the state from where the effect now stands (it was placed after being spawned).
                if (animator.CurrentState is { } state) animator.Play(state.Name);
                length = animator.CurrentStateLength;
            }
            despawnAt = Time.GameTime + Yielders.Get(length).Seconds;
        }

        protected override void Update()
        {
            if (double.IsNaN(despawnAt) || Time.GameTime < despawnAt - 1e-5) return;
            despawnAt = double.NaN;
            Despawn();
        }

        protected override void OnDisable() => despawnAt = double.NaN;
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
