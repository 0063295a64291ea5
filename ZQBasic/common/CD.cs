using Engine;

namespace ZQBasic.Common;

/// <summary>One cooldown on real time since start-up: the game's time scale does not slow it.</summary>
public class CD
{
    public Action? OnCDOver;
    private float time;
    private float startTime;
#pragma warning disable CS0169, IDE0044 // kept for callers that pass a current value; no operation reads it
    private float cur;
#pragma warning restore CS0169, IDE0044
    private bool isOver;

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>The duration in seconds.</summary>
    public float Duration => time;

    public bool IsOver => isOver;

    /// <summary>(Re)starts the cooldown; <paramref name="cur"/> has no effect.</summary>
    public void SetDate(float time, float cur)
    {
        this.time = time;
        startTime = Now;
        isOver = false;
    }

    /// <summary>Seconds left; negative once over.</summary>
    public float LeftTime => time - (Now - startTime);

    /// <summary>1 at the start falling to 0 and below; 0 for a zero duration.</summary>
    public float Percent => time == 0f ? 0f : LeftTime / time;

    public void Update()
    {
        if (isOver || Now - startTime < time) return;
        isOver = true;
        OnCDOver?.Invoke();
    }
}
