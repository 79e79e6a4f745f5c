using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>An interface element that draws itself inside its rect: a colour tint and whether it takes touches.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer events may land on this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws with the element's world matrix and the alpha inherited from fading groups.</summary>
    public abstract void Draw(IRenderer renderer, in Matrix4x4 world, float alpha);
}
