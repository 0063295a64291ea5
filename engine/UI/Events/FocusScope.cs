namespace Engine;

/// <summary>
/// A window as keyboard and gamepad focus sees it. Focus stays among the controls of the top-most
/// scope that can take it (highest canvas sorting order, then the one enabled last), as a dialog
/// keeps the focus on the desktop; the scope's <see cref="DefaultSelected"/> control (or its first
/// control in reading order) has the focus when the window comes to the top, so Return presses it
/// at once. A scope that comes back to the top gets back the control that had the focus in it.
/// A scope without controls still takes Esc when its object handles cancel, and a
/// <see cref="Modal"/> one (a curtain) keeps the focus from the windows below.
/// </summary>
public sealed class FocusScope : Component
{
    [SerializeField] private bool _modal;
    [SerializeField] private Selectable? _defaultSelected;

    [NotSaved] internal Selectable? Remembered;
    [NotSaved] internal long Sequence;

    /// <summary>Keeps the focus from every scope below, even with no control of its own.</summary>
    public bool Modal
    {
        get => _modal;
        set => _modal = value;
    }

    /// <summary>The control that has the focus when the window comes to the top (null: the first in reading order).</summary>
    public Selectable? DefaultSelected
    {
        get => _defaultSelected;
        set => _defaultSelected = value;
    }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<EventSystem>().AddScope(this);

    protected internal override void OnDisable() => GameObject.World?.FindSystem<EventSystem>()?.RemoveScope(this);
}
