using Engine.Animation;
using Engine.Core;

namespace Halcyon
{
    /// <summary>A pooled effect: <see cref="PlayFx"/> shows it, and it returns itself to the pool when done.</summary>
    public class GameEffect : Component
    {
        public virtual void PlayFx() { }

        public virtual void Despawn() => SimplePool.Despawn(GameObject);

        /// <summary>
        /// Starts the animator's state again from where the effect now stands (placed and scaled after it was
        /// spawned), not from the scale its last showing ended at, which would grow with every reuse.
        /// </summary>
        protected static void Restart(Animator? animator)
        {
            if (animator?.CurrentState is { } state) animator.Play(state.Name);
        }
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
                Restart(animator);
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
    /// <summary>An effect of particles (hit bursts): plays its longest system, and its flare if it has one, and goes back to the pool when it stops.</summary>
    public sealed class ParticleEffect : Halcyon.GameEffect
    {
        public ParticleSystem? longestParticles;
        public Animator? animator;

        protected override void Awake()
        {
            if (longestParticles != null) longestParticles.Stopped += OnStopped;
        }

        protected override void OnDestroy()
        {
            if (longestParticles != null) longestParticles.Stopped -= OnStopped;
        }

        public override void PlayFx()
        {
            Restart(animator);
            longestParticles?.Play();
        }

        private void OnStopped(ParticleSystem _) => Despawn();
    }
}
