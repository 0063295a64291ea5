namespace ZQBasic.Common;

/// <summary>An entry that loads nothing and is done on the <c>frame</c>-th time it is asked.</summary>
public class CacheWait : CacheBase
{
    private readonly int _frame;
    private int curframe;

    public CacheWait(string key, int frame) : base(key) => _frame = frame;

    public override bool IsDone
    {
        get
        {
            curframe++;
            return curframe >= _frame;
        }
    }

    public override int UnloadWait() => _frame;
}
