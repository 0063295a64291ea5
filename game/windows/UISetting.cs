using System.Globalization;
using Engine;
using ZQBasic.UI;

/// <summary>
/// The settings window, over the lobby or the pause menu: master, music and effects volume, borderless
/// fullscreen, and the frame-rate counter. Every change is stored and applied at once (see
/// <see cref="GameSettings"/>). Back (also Esc or B) closes it. Without a sound device it says so.
/// </summary>
public class UISetting : UIBase, ICancelHandler
{
    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Label? masterValue;
    public Label? musicValue;
    public Label? effectsValue;
    public Toggle? fullscreenToggle;
    public Toggle? fpsToggle;
    public Button? backBtn;
    public GameObject? noSoundNote;

    protected override void Start()
    {
        var s = GameSettings.Current;
        Bind(masterSlider, masterValue, s.MasterVolume, v => s.MasterVolume = v);
        Bind(musicSlider, musicValue, s.MusicVolume, v => s.MusicVolume = v);
        Bind(effectsSlider, effectsValue, s.EffectsVolume, v => s.EffectsVolume = v);
        if (fullscreenToggle is not null)
        {
            fullscreenToggle.SetIsOnWithoutNotify(s.FullScreen);
            fullscreenToggle.ValueChanged += on => s.FullScreen = on;
        }
        if (fpsToggle is not null)
        {
            fpsToggle.SetIsOnWithoutNotify(s.ShowFps);
            fpsToggle.ValueChanged += on => s.ShowFps = on;
        }
        backBtn?.OnClick.AddListener(Close);
        noSoundNote?.SetActive(!AudioSystem.Device.IsAudible);
    }

    /// <summary>F11 may switch the window while this is open: the switch shows what the window does.</summary>
    protected override void Update()
    {
        if (fullscreenToggle is not null && fullscreenToggle.IsOn != Screen.FullScreen) fullscreenToggle.SetIsOnWithoutNotify(Screen.FullScreen);
    }

    private static void Bind(Slider? slider, Label? value, float current, Action<float> store)
    {
        if (slider is null) return;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.KeyStep = 0.1f;
        slider.SetValueWithoutNotify(current);
        ShowPercent(value, current);
        slider.ValueChanged += v =>
        {
            store(v);
            ShowPercent(value, v);
        };
    }

    private static void ShowPercent(Label? label, float v)
    {
        if (label is not null) label.Text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void OnCancel(NavigationEventData eventData) => Close();
}
