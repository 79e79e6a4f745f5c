using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>Pops a popup's panel in from slightly small each time it is shown, on real time.</summary>
public sealed class PopupAppear : Component
{
    public float fromScale = 0.86f;
    public float duration = 0.24f;
    private Tween tween;

    protected override void OnEnable()
    {
        tween.Kill();
        Transform.LocalScale = new Vector3(fromScale);
        tween = Tweens.Scale(Transform, 1f, duration).SetEase(Ease.OutBack).SetRealTime();
    }

    protected override void OnDisable()
    {
        tween.Kill();
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>Turns the waiting spinner steadily on real time, so it keeps turning while the game is paused.</summary>
public sealed class WaitingSpinner : Component
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float speed = 300f;
    private float angle;

    protected override void Update()
    {
        angle = (angle - speed * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
