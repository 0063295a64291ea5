/*
 * Keeps one multicast delegate per pointer event; each interface method hands its event data on,
 * synchronously, to the matching delegate. Listeners get the component through Add, then chain
 * handlers with += and take them off with -=. Add returns a forwarder already present, so
 * listeners on one object share these fields. An event whose delegate is null is dropped.
 */
using Engine;

/// <summary>Forwards the pointer events of a UI object to callback fields, so a component elsewhere can listen to them.</summary>
public class Event_OnShelfEvent : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IPointerClickHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// A plain delegate field, not a C# event: assigning with = would drop the handlers other
    /// listeners chained.
    /// </summary>
    [NonSerialized] public Action<PointerEventData>? OnPointerDownEvent;
    [NonSerialized] public Action<PointerEventData>? OnPointerEventUpEvent;
    [NonSerialized] public Action<PointerEventData>? OnPointerEnterEvent;
    [NonSerialized] public Action<PointerEventData>? OnPointerEventExitEvent;
    [NonSerialized] public Action<PointerEventData>? OnBeginDragEvent;
    [NonSerialized] public Action<PointerEventData>? OnPointerClickEvent;
    [NonSerialized] public Action<PointerEventData>? OnDragEvent;
    [NonSerialized] public Action<PointerEventData>? OnEndDragEvent;

    /// <summary>The object's forwarder, added when it has none.</summary>
    public static Event_OnShelfEvent Add(GameObject go) => go.GetOrAddComponent<Event_OnShelfEvent>();

    public void OnPointerDown(PointerEventData eventData) => OnPointerDownEvent?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => OnPointerEventUpEvent?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => OnPointerEnterEvent?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => OnPointerEventExitEvent?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragEvent?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => OnPointerClickEvent?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => OnDragEvent?.Invoke(eventData);

    /// <summary>
    /// JoysticksPanel clears its dragging flag from this call; until then its Update returns early
    /// and ignores keys and gamepad.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent?.Invoke(eventData);
}
