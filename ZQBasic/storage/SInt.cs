namespace ZQBasic.Common;

/// <summary>A stored 32-bit integer.</summary>
public class SInt : SBase
{
    private int value;
    private int def;

    public int Value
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

    public int Def
    {
        get => def;
        set => def = value;
    }

    protected override void Read()
    {
        if (key is null || sb is null) return;
        value = sb.GetInt(key, def);
    }

    protected override void Write() => WriteValue(value);

    /// <summary>True when the store took <paramref name="v"/>, or when this value is bound to no store yet.</summary>
    private bool WriteValue(int v) => key is null || sb is null || sb.TrySetInt(key, v);

    public override void Delete()
    {
        if (key is not null && sb is not null) sb.Delete(key);
        value = def;
    }
}
