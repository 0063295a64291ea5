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
            this.value = value;
            Write();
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

    protected override void Write()
    {
        if (key is null || sb is null) return;
        sb.SetFloat(key, value);
    }

    public override void Delete()
    {
        if (key is not null && sb is not null) sb.Delete(key);
        value = def;
    }
}
