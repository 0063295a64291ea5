namespace Engine.Demos;

/// <summary>
/// The sample window of the "Demo/UI" scene: the button counts its clicks into a label and
/// tops up the fill bar, and an immediate-mode label shows the frame rate over everything.
/// </summary>
public sealed class UiDemo : Component
{
    public Button? button;
    public Label? counter;
    public Image? fill;
    public Label? fillText;

    [NotSaved] private int _clicks;
    [NotSaved] private string _guiText = "Immediate-mode label";
    [NotSaved] private float _nextSample = 0.5f;
    [NotSaved] private int _frames;

    public int Clicks => _clicks;

    protected override void Start()
    {
        button?.OnClick.AddListener(OnClicked);
        ShowFill();
    }

    private void OnClicked()
    {
        _clicks++;
        if (counter is not null) counter.Text = _clicks == 1 ? "1 click" : $"{_clicks} clicks";
        if (fill is not null) fill.FillAmount = fill.FillAmount >= 1f ? 0.1f : MathF.Min(1f, fill.FillAmount + 0.1f);
        ShowFill();
    }

    private void ShowFill()
    {
        if (fill is not null && fillText is not null) fillText.Text = $"{MathUtil.RoundToInt(fill.FillAmount * 100f)}%";
    }

    protected override void Update()
    {
        // Frames per second, sampled twice a second, so the label's text changes only then.
        _frames++;
        if (Time.RealtimeSinceStartup < _nextSample) return;
        _nextSample += 0.5f;
        _guiText = $"Immediate-mode label - {_frames * 2} fps";
        _frames = 0;
    }

    protected override void OnGUI()
    {
        var color = GUI.Color;
        var size = GUI.FontSize;
        GUI.Color = new Color(1f, 0.95f, 0.8f);
        GUI.FontSize = 20;
        GUI.Label(new Rect(16, 12, 640, 32), _guiText);
        GUI.Color = color;
        GUI.FontSize = size;
    }
}
