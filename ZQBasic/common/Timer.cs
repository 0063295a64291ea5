using Engine;

namespace ZQBasic.Common;

/// <summary>
/// A countdown on game time that reports every whole second left and its end. All timers are
/// advanced together by <see cref="Update"/>, which their owner calls once per frame.
/// </summary>
public class Timer : IDisposable
{
    private static readonly List<Timer> list = [];

    public Action? OnOver;
    public Action<int>? OnSecond;
    private readonly string? m_key;
    private float targetTime;
    private bool isOver = true;
    private int curSecond = -1;

    public Timer(string? key = null)
    {
        m_key = key;
        list.Add(this);
    }

    public string? Key => m_key;

    public bool IsOver => isOver;

    /// <summary>Live timers, in creation order.</summary>
    public static int Count => list.Count;

    public void SetTime(float t)
    {
        targetTime = Time.TimeSinceStart + t;
        isOver = false;
    }

    public static void Update()
    {
        for (var i = 0; i < list.Count; i++) list[i].Step();
    }

    public static void ClearAll() => list.Clear();

    public void Dispose()
    {
        list.Remove(this);
        GC.SuppressFinalize(this);
    }

    private void Step()
    {
        if (isOver) return;
        var now = Time.TimeSinceStart;
        var left = targetTime - now;
        var s = left < 0f ? 0 : (int)MathF.Ceiling(left);
        if (s != curSecond)
        {
            curSecond = s;
            OnSecond?.Invoke(s);
        }
        if (now < targetTime) return;
        isOver = true;
        OnOver?.Invoke();
    }
}
