namespace Engine;

/// <summary>Hears that keyboard focus left this control.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(NavigationEventData eventData); }
