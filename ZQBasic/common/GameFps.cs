using Engine;

namespace ZQBasic.Common;

/// <summary>An on-screen frames-per-second counter, sampled every half second of real time.</summary>
public class GameFps : Component
{
    private const float recTime = 0.5f;

    public float FIxeFps = 0.5f;
    public int Fps;
    public float deteTimes;

    private int _shown = -1;
    private string _text = "";

    // A counter added after start-up would otherwise spend many frames catching up on samples.
    protected override void Awake()
    {
        var now = Time.RealtimeSinceStartup;
        if (FIxeFps <= now) FIxeFps = now + recTime;
    }

    protected override void Update()
    {
        deteTimes += 1f;
        var now = Time.RealtimeSinceStartup;
        if (now <= FIxeFps) return;
        FIxeFps += recTime;
        // After a long stall, start sampling afresh from now.
        if (FIxeFps <= now) FIxeFps = now + recTime;
        Fps = (int)(deteTimes * 2f);
        deteTimes = 0f;
    }

    protected override void OnGUI()
    {
        if (_shown != Fps)
        {
            _shown = Fps;
            _text = Fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var color = GUI.Color;
        var size = GUI.FontSize;
        GUI.Color = Color.Black;
        GUI.FontSize = 40;
        GUI.Label(new Rect(Screen.Width - 60, 0, 200, 200), _text);
        GUI.Color = color;
        GUI.FontSize = size;
    }
}
