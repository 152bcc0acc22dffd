namespace Shardcup.Platform;

// UI handlers: the router calls them on the first object, from the element hit upwards, that has an active one.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The press that went down on this object has ended, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Released over the same object that took the press.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer has moved past the drag threshold since the press.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Every frame the pointer moves during a drag, the frame the drag begins included.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>
/// A press that no UI took, on a 2D collider of this object: press when it starts, held on every following
/// frame while it lasts (not the press frame, not the release frame), release when it ends wherever the
/// pointer is then.
/// </summary>
public interface IColliderPointerHandler
{
    void OnPointerPress();
    void OnPointerHeld();
    void OnPointerRelease();
}
