using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// An object whose properties tweens can read and write without allocating (transforms, fading groups,
/// images, labels, audio sources). Values use the layout described on <see cref="TweenProperty"/>.
/// </summary>
public interface ITweenTarget
{
    /// <summary>False once the object is destroyed: its tweens are then killed without completing.</summary>
    bool IsTweenTargetAlive { get; }

    Vector4 GetTweenValue(TweenProperty property);

    void SetTweenValue(TweenProperty property, Vector4 value);
}
