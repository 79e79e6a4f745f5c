using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One pointer event: which pointer (0 is the mouse, keys have their own ids, see
/// <see cref="EventSystem.KeyPointerId"/>), where it is now and where it went down, in reference units (y up),
/// and when it happened (<see cref="Time"/>, seconds of the host's real clock, the scale of
/// <see cref="Core.Time.RealtimeSinceStartup"/>).
/// </summary>
public readonly record struct PointerEventData(int PointerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta = default, float ScrollDelta = 0, double Time = 0)
{
    /// <summary>The pointer is a lane key acting as a finger, not the mouse or a touch.</summary>
    public bool IsKey => PointerId >= EventSystem.KeyPointerBase;
}

/// <summary>A pointer went down on the element (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down on the element was lifted, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>A pointer went down and up on the element without dragging.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A pointer that went down on the element moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>A dragging pointer moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>A dragging pointer was lifted.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The mouse wheel turned over the element; <see cref="PointerEventData.ScrollDelta"/> is positive away from the user.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>
/// The back key (Esc) reaches the topmost shown canvas that receives touches and holds an active
/// handler; within a canvas the topmost handler (last in drawing order) takes it.
/// </summary>
public interface IBackHandler { void OnBackKey(); }
