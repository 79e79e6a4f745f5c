using System.Numerics;
using Engine.Diagnostics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A target that stores one value per property and can be destroyed.</summary>
internal sealed class Probe : ITweenTarget
{
    private readonly Vector4[] values = new Vector4[Enum.GetValues<TweenProperty>().Length];

    public bool Alive { get; set; } = true;
    public bool IsTweenTargetAlive => Alive;
    public Vector4 GetTweenValue(TweenProperty property) => values[(int)property];
    public void SetTweenValue(TweenProperty property, Vector4 value) => values[(int)property] = value;
    public float this[TweenProperty property] => values[(int)property].X;
}

/// <summary>Drives an engine frame by frame, with a game clock that follows a time scale.</summary>
internal sealed class FrameClock(TweenEngine engine)
{
    public const double Frame = 1.0 / 60.0;

    public double Game { get; private set; }
    public double Real { get; private set; }
    public double TimeScale { get; set; } = 1;

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Game += Frame * TimeScale;
            Real += Frame;
            engine.Update(Game, Real);
        }
    }

    /// <summary>Jumps both clocks by <paramref name="seconds"/> in one update.</summary>
    public void Jump(double seconds)
    {
        Game += seconds * TimeScale;
        Real += seconds;
        engine.Update(Game, Real);
    }
}
