namespace ZQBasic.Common;

/// <summary>A stored string; null is a value of its own (and the default default).</summary>
public class SString : SBase
{
    private string? value;
    private string? def;

    public string? Value
    {
        get => value;
        set
        {
            if (string.Equals(this.value, value, StringComparison.Ordinal)) return;
            // A failed write (logged by the store) leaves the old value, so setting it again retries.
            if (!WriteValue(value)) return;
            this.value = value;
        }
    }

    public string? Def
    {
        get => def;
        set => def = value;
    }

    protected override void Read()
    {
        if (key is null || sb is null) return;
        value = sb.GetSrting(key, def);
    }

    protected override void Write() => WriteValue(value);

    /// <summary>True when the store took <paramref name="v"/>, or when this value is bound to no store yet.</summary>
    private bool WriteValue(string? v) => key is null || sb is null || sb.TrySetSrting(key, v);

    public override void Delete()
    {
        if (key is not null && sb is not null) sb.Delete(key);
        value = def;
    }
}
