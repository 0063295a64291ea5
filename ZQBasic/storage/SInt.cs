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
            this.value = value;
            Write();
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

    protected override void Write()
    {
        if (key is null || sb is null) return;
        sb.SetInt(key, value);
    }

    public override void Delete()
    {
        if (key is not null && sb is not null) sb.Delete(key);
        value = def;
    }
}
