namespace Engine;

/// <summary>Receives the release of a drag over this object.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
