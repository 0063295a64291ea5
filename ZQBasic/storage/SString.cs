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
            this.value = value;
            Write();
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

    protected override void Write()
    {
        if (key is null || sb is null) return;
        sb.SetSrting(key, value);
    }

    public override void Delete()
    {
        if (key is not null && sb is not null) sb.Delete(key);
        value = def;
    }
}
