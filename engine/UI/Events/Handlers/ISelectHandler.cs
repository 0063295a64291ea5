namespace Engine;

/// <summary>Hears that keyboard focus came to this control.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(NavigationEventData eventData); }
