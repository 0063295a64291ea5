namespace Engine;

/// <summary>Receives mouse-wheel turns while the pointer is over this object.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
