using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>An interface element that draws itself inside its rect: a colour tint and whether it takes touches.</summary>
public abstract class Graphic : Component, ITweenTarget
{
    bool ITweenTarget.IsTweenTargetAlive => !IsDestroyed;

    Vector4 ITweenTarget.GetTweenValue(TweenProperty property) => property switch
    {
        TweenProperty.Alpha => new Vector4(Color.A, 0, 0, 0),
        TweenProperty.Color => Color.ToVector4(),
        _ => GetExtraTweenValue(property),
    };

    void ITweenTarget.SetTweenValue(TweenProperty property, Vector4 value)
    {
        switch (property)
        {
            case TweenProperty.Alpha: Color = Color.WithAlpha(value.X); break;
            case TweenProperty.Color: Color = Color.FromVector4(value); break;
            default: SetExtraTweenValue(property, value); break;
        }
    }

    /// <summary>Properties beyond colour that a kind of element can tween (an image's fill amount).</summary>
    protected virtual Vector4 GetExtraTweenValue(TweenProperty property) =>
        throw new NotSupportedException($"{GetType().Name} cannot tween {property}.");

    protected virtual void SetExtraTweenValue(TweenProperty property, Vector4 value) =>
        throw new NotSupportedException($"{GetType().Name} cannot tween {property}.");

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A multiplier on <see cref="Color"/> that controls set for their state (a pressed or disabled
    /// button), so the element's own colour stays what its owner gave it.
    /// </summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour to draw with: colour, state tint and the alpha inherited from fading groups.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * alpha);
    }

    /// <summary>Whether pointer events may land on this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws with the element's world matrix and the alpha inherited from fading groups.</summary>
    public abstract void Draw(IRenderer renderer, in Matrix4x4 world, float alpha);
}
