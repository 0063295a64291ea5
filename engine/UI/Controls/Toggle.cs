namespace Engine;

/// <summary>
/// An on/off switch: a click, or Return, Space or A while it has the focus, flips it. It shows
/// <see cref="OnGraphic"/> while on and <see cref="OffGraphic"/> while off, so the two states
/// differ by more than colour.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private GameObject? _onGraphic;
    [SerializeField] private GameObject? _offGraphic;

    /// <summary>Called with the new state whenever it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? ValueChanged;

    public GameObject? OnGraphic { get => _onGraphic; set { _onGraphic = value; UpdateVisuals(); } }

    public GameObject? OffGraphic { get => _offGraphic; set { _offGraphic = value; UpdateVisuals(); } }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        var changed = value != _isOn;
        _isOn = value;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    protected internal override void Awake() => UpdateVisuals();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsInteractable()) IsOn = !IsOn;
    }

    public virtual void OnSubmit(NavigationEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    private void UpdateVisuals()
    {
        if (EngineObject.Alive(_onGraphic)) _onGraphic.SetActive(_isOn);
        if (EngineObject.Alive(_offGraphic)) _offGraphic.SetActive(!_isOn);
    }
}
