using ZQBasic.Common;

/// <summary>The settings window's stored switches.</summary>
public class SetWindowData : SStruct
{
    [SDef(1)] public SInt vioce = null!;
    [SDef(1)] public SInt vibration = null!;
}
