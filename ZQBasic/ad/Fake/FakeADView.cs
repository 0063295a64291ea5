using System.Globalization;
using Engine;

namespace ZQBasic.AD.Fake;

/// <summary>
/// One test ad on screen, as a network's test mode draws it: a countdown that turns into a close
/// button (interstitials), or a progress bar that earns the reward at its end (rewarded videos).
/// Times are real seconds from when the ad was shown.
/// </summary>
public sealed class FakeADView : Component
{
    [NonSerialized] public Label? countdown;
    [NonSerialized] public GameObject? closeButton;
    [NonSerialized] public Image? progress;
    [NonSerialized] public Label? progressText;

    /// <summary>Seconds until the close button shows (interstitials) or the video ends (rewarded).</summary>
    [NonSerialized] public float seconds;

    /// <summary>Rewarded videos: called once, when the video runs to its end.</summary>
    [NonSerialized] public Action? finished;

    private float _start;
    private bool _done;
    private int _shownSecond = -1;

    /// <summary>True once the countdown or the video has run out.</summary>
    public bool Done => _done;

    protected override void Awake() => _start = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        if (_done) return;
        var left = seconds - (Time.RealtimeSinceStartup - _start);
        if (progress is not null) progress.FillAmount = seconds <= 0 ? 1f : 1f - Math.Clamp(left / seconds, 0f, 1f);
        var whole = (int)MathF.Ceiling(MathF.Max(0f, left));
        if (whole != _shownSecond)
        {
            _shownSecond = whole;
            var n = whole.ToString(CultureInfo.InvariantCulture);
            if (countdown is not null) countdown.Text = "Close in " + n;
            if (progressText is not null) progressText.Text = "Reward in " + n + " s";
        }
        if (left > 0f) return;
        _done = true;
        if (countdown is not null) countdown.GameObject.SetActive(false);
        closeButton?.SetActive(true);
        if (progressText is not null) progressText.Text = "Reward earned";
        finished?.Invoke();
    }
}
