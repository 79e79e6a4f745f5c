namespace Engine.Tweening;

/// <summary>
/// What a target tween animates. Single numbers (Alpha, FillAmount, Volume) travel in X; positions and
/// sizes in X, Y (and Z); Rotation holds Euler angles in degrees, interpolated per axis without
/// wrapping, so a turn to −1845° spins five times the negative way; Color is RGBA 0..1.
/// </summary>
public enum TweenProperty
{
    Alpha,
    Scale,
    LocalPosition,
    Position,
    AnchoredPosition,
    SizeDelta,
    Rotation,
    Color,
    FillAmount,
    Volume,
    Custom,
}
