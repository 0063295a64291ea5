using System.Numerics;

namespace Engine;

/// <summary>
/// The state of the pointer handed to every event handler. One instance per pointer is reused
/// from event to event, so keep copies of values, not the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, origin lower left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Whether a drag began (the pointer moved past the threshold while pressed); still true during the click that ends a drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether a release now would count as a click on the pressed object.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The mouse button of the event (0: left).</summary>
    public int Button { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>The object the pointer is over (the hit object, before any walk up the hierarchy).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when the press began.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events of this press.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object that will receive the click if the release lands on it.</summary>
    public GameObject? PointerClick { get; set; }

    /// <summary>The hit under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The hit where the press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The camera the press was seen through; null for overlay UI.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    /// <summary>The camera of the current hit; null for overlay UI.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    /// <summary>Mouse-wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Objects the pointer is inside, innermost first (enter was sent to each).</summary>
    public List<GameObject> Hovered { get; } = [];

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
}
