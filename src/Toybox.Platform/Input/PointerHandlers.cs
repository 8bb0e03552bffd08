using System.Numerics;

namespace Toybox.Platform;

/// <summary>What a pointer handler learns about the finger that reached it.</summary>
public struct PointerEventData
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    /// <summary>The finger is down (always true for touches; the enter event also fires while held).</summary>
    public bool Held;
    public Vector3 WorldPoint;
}

public interface IPointerDownHandler { void OnPointerDown(in PointerEventData e); }
public interface IPointerDragHandler { void OnPointerDrag(in PointerEventData e); }
/// <summary>Every frame after the press while the finger that pressed this object is held, moving or not.</summary>
public interface IPointerHoldHandler { void OnPointerHold(in PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(in PointerEventData e); }
/// <summary>The finger, held down, moved onto this object.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(in PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(in PointerEventData e); }
