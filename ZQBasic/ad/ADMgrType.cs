namespace ZQBasic.AD;

/// <summary>
/// Ad network. The name is part of the manager, unit and configuration names; the number is
/// what the rule file and the statistics carry.
/// </summary>
public enum ADMgrType
{
    ADMOB = 0,
    AudienceNetwork = 1,
    Mintegral = 2,
    Union = 3,
    TopOn = 4,
    AD4399 = 5,
    IronSource = 6,
    EXTypeAD = 7,
    TencentAD = 8,
    JSAd = 9,
    Sunit = 10,
}
