using ZQBasic.Common;

/// <summary>The player's upgrade levels; they index the tuning tables.</summary>
public class PropertyLevel : SStruct
{
    [SDef(0)] public SInt moveSpeed = null!;
    [SDef(0)] public SInt getMoneySpeed = null!;
}
