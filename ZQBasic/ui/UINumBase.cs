using Engine;

namespace ZQBasic.UI;

/// <summary>A component that shows a whole number.</summary>
public class UINumBase : Component
{
    public virtual long Value { get; set; }

    /// <summary>The decimal digits of <paramref name="num"/>, most significant first; [0] for 0.</summary>
    protected internal static List<long> splitNum(long num)
    {
        var list = new List<long>();
        splitNum(num, list);
        return list;
    }

    /// <summary>As <see cref="splitNum(long)"/>, into a list the caller reuses.</summary>
    protected internal static void splitNum(long num, List<long> into)
    {
        into.Clear();
        if (num == 0)
        {
            into.Add(0);
            return;
        }
        while (true)
        {
            into.Insert(0, num % 10);
            if (num >= -9 && num <= 9) return;
            num /= 10;
        }
    }
}
