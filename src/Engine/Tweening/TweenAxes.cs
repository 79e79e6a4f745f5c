namespace Engine.Tweening;

/// <summary>Components of a target value that a tween writes; the others keep what the target holds.</summary>
[Flags]
public enum TweenAxes
{
    X = 1,
    Y = 2,
    Z = 4,
    W = 8,
    XY = X | Y,
    XYZ = X | Y | Z,
    All = X | Y | Z | W,
}
