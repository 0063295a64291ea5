namespace Engine;

/// <summary>Marks a component that receives pointer events from the <see cref="EventSystem"/>.</summary>
public interface IEventSystemHandler;

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Receives the release of a drag over this object.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }

/// <summary>Receives mouse-wheel turns while the pointer is over this object.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Hears that keyboard focus came to this control.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(NavigationEventData eventData); }

/// <summary>Hears that keyboard focus left this control.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(NavigationEventData eventData); }

/// <summary>Receives the arrow keys, the d-pad and the stick while this control has the focus.</summary>
public interface IMoveHandler : IEventSystemHandler { void OnMove(NavigationEventData eventData); }

/// <summary>Receives Return, Space or the gamepad's A while this control has the focus.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(NavigationEventData eventData); }

/// <summary>
/// Receives Esc or the gamepad's B: sent to the focused control, or else to the top window, and
/// from there up to the nearest object that handles it (usually the window, which goes back).
/// </summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(NavigationEventData eventData); }
