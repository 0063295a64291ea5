namespace ZQBasic.Common;

/// <summary>A stored 32-bit float.</summary>
public class SFloat : SBase
{
    private float value;
    private float def;

    public float Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            // A failed write (logged by the store) leaves the old value, so setting it again retries.
            if (!WriteValue(value)) return;
            this.value = value;
        }
    }

    public float Def
    {
        get => def;
        set => def = value;
    }

    // Values are meant to be initialised before use; an unbound one stays in memory only.
    protected override void Read()
    {
        if (key is null || sb is null) return;
        value = sb.GetFloat(key, def);
    }

    protected override void Write() => WriteValue(value);

    /// <summary>True when the store took <paramref name="v"/>, or when this value is bound to no store yet.</summary>
    private bool WriteValue(float v) => key is null || sb is null || sb.TrySetFloat(key, v);

    public override void Delete()
    {
        if (key is not null && sb is not null) sb.Delete(key);
        value = def;
    }
}
