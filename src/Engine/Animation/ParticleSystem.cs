using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// A small particle emitter in the interface tree, simulated in its own local space (y up, reference
/// units): a burst at <see cref="Play"/> and/or a steady rate for <see cref="Duration"/> seconds (or until
/// <see cref="Stop"/> when <see cref="Looping"/>). Each particle flies with a random velocity under
/// <see cref="Gravity"/>, lives a random life, and fades, grows and tints from its start to its end values.
/// <see cref="Stopped"/> is raised once when emission is over and the last particle has died. Particles
/// live in a fixed array of <see cref="MaxParticles"/>; simulating and drawing allocate nothing.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin;
    }

    private Particle[] particles = new Particle[64];
    private int alive;
    private float emitTime, emitDebt;
    private bool emitting, stopPending;
    private Random random = new();

    public ParticleSystem() => RaycastTarget = false;

    /// <summary>The picture of every particle; null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Particle size at scale 1, in reference units; zero takes the sprite's natural size.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    /// <summary>Seconds of emission after <see cref="Play"/> when not looping.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Emit until <see cref="Stop"/> instead of for <see cref="Duration"/>.</summary>
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>Start velocity drawn per axis between these, units per second.</summary>
    public Vector2 VelocityMin { get; set; } = new(-100, -100);
    public Vector2 VelocityMax { get; set; } = new(100, 100);
    /// <summary>Acceleration of every particle, units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Particles are born this far from the origin at most, in a random direction.</summary>
    public float SpawnRadius { get; set; }
    public float LifeMin { get; set; } = 0.5f;
    public float LifeMax { get; set; } = 1f;
    public float StartScale { get; set; } = 1f;
    public float EndScale { get; set; } = 1f;
    /// <summary>Tint at birth and at death (alpha included: the fade), multiplied by the element's colour.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Spin drawn between ± this many degrees per second; the start angle is random when set.</summary>
    public float SpinMax { get; set; }

    /// <summary>Largest number of particles alive at once; changing it drops the live ones.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system holds at least one particle.");
            particles = new Particle[value];
            alive = 0;
        }
    }

    public int AliveCount => alive;
    public bool IsEmitting => emitting;
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsPlaying => emitting || alive > 0;

    /// <summary>Raised once per play when emission has ended and the last particle has died.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Fixes the random draws (tests, repeatable previews).</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    /// <summary>Starts emitting: the burst at once, then the rate. Particles of an earlier play fly on.</summary>
    public void Play()
    {
        emitting = true;
        stopPending = true;
        emitTime = emitDebt = 0f;
        for (int i = 0; i < BurstCount; i++) Emit();
        if (Rate <= 0f && !Looping) emitting = false;
        if (!IsPlaying) Finish();
    }

    /// <summary>Stops emitting; live particles finish their lives, then <see cref="Stopped"/>.</summary>
    public void Stop()
    {
        emitting = false;
        if (alive == 0 && stopPending) Finish();
    }

    /// <summary>Stops at once: every particle removed, <see cref="Stopped"/> raised if a play was running.</summary>
    public void Clear()
    {
        emitting = false;
        alive = 0;
        if (stopPending) Finish();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Moves the system on by <paramref name="seconds"/>: ages, moves and removes particles, emits by the rate.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f) return;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Life)
            {
                particles[i--] = particles[--alive];
                continue;
            }
            p.Velocity += Gravity * seconds;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.Spin * seconds;
        }
        if (emitting)
        {
            float span = Looping ? seconds : MathF.Min(seconds, MathF.Max(0f, Duration - emitTime));
            emitTime += seconds;
            emitDebt += Rate * span;
            while (emitDebt >= 1f) { emitDebt -= 1f; Emit(); }
            if (!Looping && emitTime >= Duration) emitting = false;
        }
        if (!emitting && alive == 0 && stopPending) Finish();
    }

    public override void Draw(IRenderer renderer, in Matrix4x4 world, float alpha)
    {
        if (alive == 0) return;
        var baseTint = Color.WithAlpha(Color.A * alpha);
        var size = Size != Vector2.Zero ? Size : Sprite != null ? new Vector2(Sprite.Width, Sprite.Height) : new Vector2(16, 16);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (Sprite != null)
        {
            var s = Sprite.Source;
            float pw = Sprite.Page.Width, ph = Sprite.Page.Height;
            u0 = s.X / pw; v0 = s.Y / ph; u1 = (s.X + s.Width) / pw; v1 = (s.Y + s.Height) / ph;
        }
        var rect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Life;
            var tint = baseTint * Color.Lerp(StartColor, EndColor, t);
            if (tint.A <= 0.001f) continue;
            float scale = StartScale + (EndScale - StartScale) * t;
            var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(p.Rotation * (MathF.PI / 180f))
                * Matrix4x4.CreateTranslation(p.Position.X, p.Position.Y, 0) * world;
            renderer.DrawQuad(Sprite?.Page, Quad.FromRect(rect, u0, v0, u1, v1).Transformed(local), tint);
        }
    }

    private void Emit()
    {
        if (alive >= particles.Length) return;
        ref var p = ref particles[alive++];
        float angle = Next(0, MathF.Tau);
        p.Position = SpawnRadius > 0 ? new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (SpawnRadius * MathF.Sqrt(Next(0, 1))) : Vector2.Zero;
        p.Velocity = new Vector2(Next(VelocityMin.X, VelocityMax.X), Next(VelocityMin.Y, VelocityMax.Y));
        p.Life = MathF.Max(0.001f, Next(LifeMin, LifeMax));
        p.Age = 0f;
        p.Spin = SpinMax > 0 ? Next(-SpinMax, SpinMax) : 0f;
        p.Rotation = SpinMax > 0 ? Next(0, 360) : 0f;
    }

    private float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private void Finish()
    {
        stopPending = false;
        Stopped?.Invoke(this);
    }
}
