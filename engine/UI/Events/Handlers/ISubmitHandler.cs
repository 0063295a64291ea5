namespace Engine;

/// <summary>Receives Return, Space or the gamepad's A while this control has the focus.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(NavigationEventData eventData); }
