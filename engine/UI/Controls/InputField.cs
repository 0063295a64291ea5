namespace Engine;

/// <summary>
/// A one-line text field. A click (or Return while it has the focus) puts it in editing; then typed text (the host's
/// <see cref="InputState.TypedText"/>) is added at the end, Backspace removes the last
/// character, and Enter, Escape or a press elsewhere ends editing and calls
/// <see cref="OnEndEdit"/>. <see cref="CharacterLimit"/> and <see cref="CharacterFilter"/> bound
/// what can be typed. The text shows in <see cref="TextComponent"/>, with a blinking caret
/// while editing; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private Label? _textComponent;
    [SerializeField] private Label? _placeholder;
    [SerializeField] private int _characterLimit;
    [SerializeField] private string _text = "";

    [NotSaved] private bool _editing;
    [NotSaved] private UiEvent _onEndEdit = new();
    [NotSaved] private bool _caretShown;

    public Label? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; Show(); }
    }

    public Label? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Show(); }
    }

    /// <summary>Longest text that can be typed (0: no limit).</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set => _characterLimit = Math.Max(0, value);
    }

    /// <summary>Decides which typed characters are taken (all when not set).</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; Show(); }
    }

    public bool IsEditing => _editing;

    /// <summary>Called when editing ends; read <see cref="Text"/> there.</summary>
    public UiEvent OnEndEdit => _onEndEdit;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        BeginEdit();
    }

    /// <summary>Return (or the gamepad's A) on the focused field starts editing, as a click does.</summary>
    public virtual void OnSubmit(NavigationEventData eventData)
    {
        if (IsInteractable()) BeginEdit();
    }

    public void BeginEdit()
    {
        if (_editing) return;
        _editing = true;
        Show();
    }

    public void EndEdit()
    {
        if (!_editing) return;
        _editing = false;
        Show();
        _onEndEdit.Invoke();
    }

    protected internal override void Update()
    {
        if (!_editing) return;
        var input = GameObject.World?.Input;
        if (input is null) return;
        if (!IsInteractable() || input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Escape)
            || (input.GetMouseButtonDown(0) && !PointerOver(input)))
        {
            EndEdit();
            return;
        }
        var changed = false;
        if (input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0)
        {
            // A surrogate pair is one character to the player.
            var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
            _text = _text[..^cut];
            changed = true;
        }
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c) || (_characterLimit > 0 && _text.Length >= _characterLimit)) continue;
            if (CharacterFilter is { } filter && !filter(c)) continue;
            _text += c;
            changed = true;
        }
        if (changed || CaretVisible != _caretShown) Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_editing) EndEdit();
    }

    private static bool CaretVisible => (int)(Time.RealtimeSinceStartup * 2f) % 2 == 0;

    private bool PointerOver(InputState input) =>
        GetComponent<Graphic>() is { } g ? g.ContainsScreenPoint(input.PointerPosition) : false;

    private void Show()
    {
        _caretShown = _editing && CaretVisible;
        if (_textComponent is not null) _textComponent.Text = _caretShown ? _text + "|" : _text;
        if (_placeholder is not null) _placeholder.Enabled = _text.Length == 0 && !_editing;
    }
}
