namespace Engine;

/// <summary>
/// Receives Esc or the gamepad's B: sent to the focused control, or else to the top window, and
/// from there up to the nearest object that handles it (usually the window, which goes back).
/// </summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(NavigationEventData eventData); }
