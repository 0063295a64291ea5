namespace Engine;

/// <summary>Receives the arrow keys, the d-pad and the stick while this control has the focus.</summary>
public interface IMoveHandler : IEventSystemHandler { void OnMove(NavigationEventData eventData); }
