namespace Engine;

/// <summary>
/// A clickable control: a click (press and release over the button), or Return, Space or the
/// gamepad's A while it has the focus, calls the <see cref="OnClick"/> listeners in the order
/// they were added, unless the button is not interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [NotSaved] private UiEvent _onClick = new();

    public UiEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new UiEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        Press();
    }

    public virtual void OnSubmit(NavigationEventData eventData) => Press();

    /// <summary>Clicks the button from code or the keyboard (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        _onClick.Invoke();
    }
}
