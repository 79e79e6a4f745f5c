using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Halcyon;

/// <summary>A pooled effect: <see cref="PlayFx"/> shows it, and it returns itself to the pool when done.</summary>
public abstract class GameEffect : Component
{
    public abstract void PlayFx();

    protected void Finish() => SimplePool.Despawn(GameObject);
}

/// <summary>
/// A picture that pops: it grows from <see cref="startScale"/> to its full size with a bounce, rises,
/// then fades out. Hit bursts and judgement words are made of it.
/// </summary>
public sealed class PopEffect : GameEffect
{
    public Image? image;
    public float startScale = 0.6f;
    public float growTime = 0.12f;
    public float holdTime = 0.18f;
    public float fadeTime = 0.25f;
    public float rise = 40f;

    private Tween grow, move, fade;
    private Vector3 baseScale = Vector3.One;

    public override void PlayFx()
    {
        if (image == null) { Finish(); return; }
        grow.Kill();
        move.Kill();
        fade.Kill();
        baseScale = Transform.LocalScale;
        Transform.LocalScale = baseScale * startScale;
        image.Color = image.Color.WithAlpha(1f);
        grow = Tween.To(Transform, TweenProperty.Scale, baseScale, growTime).SetEase(Ease.OutBack);
        if (rise != 0)
            move = Tween.To(Transform, TweenProperty.LocalPosition, Transform.LocalPosition + new Vector3(0, rise, 0), growTime + holdTime + fadeTime)
                .SetEase(Ease.OutQuad);
        fade = Tween.To(image, TweenProperty.Alpha, 0f, fadeTime).SetDelay(growTime + holdTime).OnComplete(Finish);
    }

    protected override void OnDisable()
    {
        grow.Kill();
        move.Kill();
        fade.Kill();
    }
}
