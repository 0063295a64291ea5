namespace Engine;

/// <summary>Whether a control takes part in keyboard and gamepad navigation.</summary>
public enum NavigationMode
{
    /// <summary>Reached by the arrows, the d-pad, the stick and Tab, wherever it lies on the screen.</summary>
    Automatic,

    /// <summary>Reached by the pointer only.</summary>
    None,
}
