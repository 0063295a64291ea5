using Engine;

/// <summary>
/// A short hint of the controls for the device in use (keys, pointer or gamepad), which follows
/// the device the player touches; <see cref="Dismiss"/> fades it away for good.
/// </summary>
public class ControlsHint : Component
{
    public Label? text;
    public CanvasGroup? group;

    [NotSaved] private InputDevice _shown = (InputDevice)(-1);
    [NotSaved] private bool _leaving;

    /// <summary>Whether the hint is still on screen (also while it fades out).</summary>
    public bool IsShown => GameObject.ActiveInHierarchy;

    protected override void Update()
    {
        var device = Input.LastDevice;
        if (device == _shown || text is null) return;
        _shown = device;
        text.Text = ControlsText.For(device);
    }

    public void Dismiss()
    {
        if (_leaving || !GameObject.ActiveSelf) return;
        _leaving = true;
        if (group is null)
        {
            GameObject.SetActive(false);
            return;
        }
        group.DOFade(0f, 0.5f).SetLink(GameObject).OnComplete(() => GameObject.SetActive(false));
    }
}
