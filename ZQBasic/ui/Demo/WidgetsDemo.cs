using Engine;

namespace ZQBasic.UI;

/// <summary>
/// Drives the "Demo/Widgets" scene: the rolling number rolls to a new total every three seconds,
/// the fixed row counts seconds, and the bar fills over ten seconds and starts again.
/// </summary>
public class WidgetsDemo : Component
{
    public UINumGun? gun;
    public UINumBase? seconds;
    public ProgressBar? bar;

    private int _total;
    private float _nextRoll;

    protected override void Start()
    {
        _total = 1280;
        gun?.SetData(0, _total, 1.5f);
        gun?.GunDong();
        _nextRoll = Time.TimeSinceStart + 3f;
    }

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        if (Alive(seconds)) seconds.Value = (long)now;
        if (Alive(bar))
        {
            var p = now % 10f / 10f;
            bar.Progress = p;
            bar.SetText(Percent((int)(p * 100f)));
        }
        if (now < _nextRoll || !Alive(gun)) return;
        _nextRoll = now + 3f;
        var from = _total;
        _total = (_total * 7 + 345) % 99999;
        gun.SetData(from, _total, -1f);
        gun.GunDong();
    }

    private static readonly string[] s_percent = BuildPercent();

    private static string[] BuildPercent()
    {
        var a = new string[101];
        for (var i = 0; i <= 100; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return a;
    }

    private static string Percent(int p) => s_percent[Math.Clamp(p, 0, 100)];
}
