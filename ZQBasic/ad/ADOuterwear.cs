namespace ZQBasic.AD;

/// <summary>
/// A placement: ties the rule file's number for an ad entry to the unit its network manager
/// created, and gives the rules a play and a close that suit the unit's kind.
/// </summary>
public abstract class ADOuterwear
{
    /// <summary>The ad entry's number; -1 while a rule file is applied and this placement is not matched yet.</summary>
    public int Id;

    public ADCenter adcenter = null!;
    public ADMgr admgr = null!;
    public ADBase ADPlayer = null!;

    public string ADId => ADPlayer.Id;

    public ADType ADType => admgr.GetADType(ADId);

    public bool IsPlaying => ADPlayer.IsPlaying;

    public bool CanPlay => ADPlayer.CanPlay;

    public virtual void Init(ADBase ad) => ADPlayer = ad;

    public virtual void Play() => ADPlayer.Play();

    public virtual void Close() { }

    /// <summary>Marks the unit for removal.</summary>
    public virtual void OnUnload() => ADPlayer.Unload();

    /// <summary>The placement class of a kind, or null for <see cref="ADType.None"/>.</summary>
    public static ADOuterwear? ForKind(ADType type) => type switch
    {
        ADType.RewardedVideo => new ADOuterwear_RewardedVideo(),
        ADType.InterstitialVideo => new ADOuterwear_InterstitialVideo(),
        ADType.Interstitial => new ADOuterwear_Interstitial(),
        ADType.Native => new ADOuterwear_Native(),
        ADType.Banner => new ADOuterwear_Banner(),
        _ => null,
    };
}
