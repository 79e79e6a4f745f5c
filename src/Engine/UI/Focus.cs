using Engine.Core;

namespace Engine.UI;

/// <summary>A step of the keyboard focus: an arrow key, or Tab / Shift+Tab.</summary>
public enum FocusMove { Up, Down, Left, Right, Next, Previous }

/// <summary>An interface element the keyboard focus can rest on (every <see cref="Button"/> is one).</summary>
public interface IFocusable
{
    /// <summary>Whether the focus may rest here now (a disabled button may not).</summary>
    bool CanFocus { get; }

    /// <summary>Enter or Space on the focused element.</summary>
    void OnSubmit();
}

/// <summary>
/// Takes focus moves that start on or below it before the default move (nearest element in the arrow's
/// direction, or the next in tab order): a list steps from row to row, a row turns its difficulty.
/// </summary>
public interface IFocusMoveHandler
{
    /// <summary>True when the move was handled (the focus may have moved, or stayed on purpose).</summary>
    bool OnFocusMove(FocusMove move, GameObject focused);
}

/// <summary>A container that scrolls so that a newly focused element below it is in view.</summary>
public interface IKeepInView
{
    void BringIntoView(RectTransform element);
}

/// <summary>
/// One screen for the keyboard focus: on the topmost canvas, the last shown scope in drawing order holds
/// the focus, so a popup opened inside a screen keeps it until it closes. A canvas without scopes is one.
/// </summary>
public interface IFocusScope
{
    /// <summary>False where keys play rather than move a focus (a playfield): no element there takes focus.</summary>
    bool TakesFocus => true;
}

/// <summary>Marks a subtree whose keys belong to play (the gameplay screen): the focus does not move there.</summary>
public sealed class NoKeyboardFocus : Component, IFocusScope
{
    public bool TakesFocus => false;
}
