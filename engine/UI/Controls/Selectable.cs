namespace Engine;

/// <summary>
/// Base of interactive controls: an interactable flag (also switched off by a canvas group
/// above), keyboard and gamepad focus (see <see cref="FocusScope"/>), and a colour tint of the
/// target graphic for the normal, hovered or focused, pressed and disabled looks. The tint
/// multiplies the graphic's own colour, so colour tweens still apply.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IMoveHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private Color _normalColor = Color.White;
    [SerializeField] private Color _highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color _pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private NavigationMode _navigation = NavigationMode.Automatic;

    [NotSaved] private bool _hovered;
    [NotSaved] private bool _pressed;
    [NotSaved] private bool _selected;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; ApplyTint(); }
    }

    /// <summary>The graphic tinted by the control's state (the image on the same object when not set).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set { _targetGraphic = value; ApplyTint(); }
    }

    public Color NormalColor { get => _normalColor; set { _normalColor = value; ApplyTint(); } }
    public Color HighlightedColor { get => _highlightedColor; set { _highlightedColor = value; ApplyTint(); } }
    public Color PressedColor { get => _pressedColor; set { _pressedColor = value; ApplyTint(); } }
    public Color DisabledColor { get => _disabledColor; set { _disabledColor = value; ApplyTint(); } }

    /// <summary>Whether the keys and the gamepad reach this control (the pointer always does).</summary>
    public NavigationMode Navigation
    {
        get => _navigation;
        set => _navigation = value;
    }

    /// <summary>Whether the pointer is held down on this control now.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Whether this control has the keyboard focus.</summary>
    public bool IsSelected => _selected;

    /// <summary>Interactable, enabled, and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.InteractableFor(Transform);

    /// <summary>Could take the keyboard focus now.</summary>
    public bool IsNavigable() => _navigation != NavigationMode.None && GameObject.ActiveInHierarchy && IsInteractable();

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select() => GameObject.World?.GetSystem<EventSystem>().SetSelectedGameObject(GameObject);

    /// <summary>The control the focus goes to from here in <paramref name="direction"/> (same window), or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction) => GameObject.World?.GetSystem<EventSystem>().FindFrom(this, direction);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    /// <summary>Moves the focus to the nearest control in the direction; controls with a direction of their own override this.</summary>
    public virtual void OnMove(NavigationEventData eventData)
    {
        if (FindSelectable(eventData.MoveDirection) is { } next)
        {
            next.Select();
            eventData.Used = true;
        }
    }

    public virtual void OnSelect(NavigationEventData eventData)
    {
        _selected = true;
        ApplyTint();
    }

    public virtual void OnDeselect(NavigationEventData eventData)
    {
        _selected = false;
        ApplyTint();
    }

    protected internal override void OnEnable()
    {
        GameObject.World?.GetSystem<EventSystem>().AddSelectable(this);
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        GameObject.World?.FindSystem<EventSystem>()?.RemoveSelectable(this);
        _pressed = false;
        _hovered = false;
        _selected = false;
        if (TargetGraphic is { } g) g.TintColor = Color.White;
    }

    /// <summary>Applies the look of the current state; the focused look shows only while the focus ring does.</summary>
    protected internal void ApplyTint()
    {
        if (TargetGraphic is not { } g) return;
        var focusShown = _selected && GameObject.World?.FindSystem<EventSystem>() is { FocusVisible: true };
        g.TintColor = !IsInteractable() ? _disabledColor : _pressed ? _pressedColor : _hovered || focusShown ? _highlightedColor : _normalColor;
    }
}
