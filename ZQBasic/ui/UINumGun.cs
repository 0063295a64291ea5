using Engine;

namespace ZQBasic.UI;

/// <summary>Rolls a number display from <see cref="startValue"/> to <see cref="endValue"/> over <see cref="time"/> seconds of game time.</summary>
public class UINumGun : Component
{
    public UINumBase? num;
    public float time;
    public int startValue;
    public int endValue;
    public float endTime;
    public bool open;

    /// <summary>Shows <paramref name="start"/> and prepares a roll; a <paramref name="time"/> of −1 keeps the current duration.</summary>
    public void SetData(int start, int end, float time)
    {
        startValue = start;
        endValue = end;
        if (time != -1f) this.time = time;
        if (Alive(num)) num.Value = start;
    }

    public void GunDong()
    {
        open = true;
        endTime = Time.TimeSinceStart + time;
    }

    protected override void Update()
    {
        if (!open) return;
        // No duration (or a broken one): nothing to roll through, show the end.
        if (!(time > 0f))
        {
            open = false;
            if (Alive(num)) num.Value = endValue;
            return;
        }
        var t = 1.0 - (endTime - (double)Time.TimeSinceStart) / time;
        if (t >= 1.0)
        {
            open = false;
            t = 1.0;
        }
        if (t < 0.0) t = 0.0;
        if (Alive(num)) num.Value = (int)(startValue + ((double)endValue - startValue) * t);
    }
}
