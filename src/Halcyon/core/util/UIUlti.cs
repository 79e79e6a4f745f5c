using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Halcyon.Utilities;

/// <summary>Interface helpers: the pointer-over-interface test and resizing a rect around its pivot.</summary>
public static class UIUlti
{
    /// <summary>Whether the pointer is over an element that takes touches. The desktop's one pointer is the mouse.</summary>
    public static bool IsPointerOverUIObject() =>
        InputState.PointerInsideCanvas && UIRaycaster.Raycast(InputState.PointerPosition) != null;

    /// <summary>Resizes <paramref name="rectTransform"/> to <paramref name="newSize"/> around its pivot.</summary>
    public static void SetSize(RectTransform rectTransform, Vector2 newSize)
    {
        var d = newSize - rectTransform.Size;
        rectTransform.OffsetMin -= d * rectTransform.Pivot;
        rectTransform.OffsetMax += d * (Vector2.One - rectTransform.Pivot);
    }
}
